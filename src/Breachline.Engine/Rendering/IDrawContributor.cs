namespace Breachline.Engine.Rendering;

/// <summary>
/// Something outside the scene's visuals that adds to each frame's draw list (particle systems):
/// it registers with <see cref="DrawListBuilder.AddContributor"/> and is called after the visuals
/// are written, every frame, so it must not allocate either.
/// </summary>
public interface IDrawContributor
{
    void Contribute(DrawList list);
}
