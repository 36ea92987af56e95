namespace Breachline.Engine;

public sealed partial class Scene
{
    DrawListBuilder? drawing;

    /// <summary>Builds the draw list the window host reads at the end of every frame.</summary>
    public DrawListBuilder Drawing => drawing ??= AddService(new DrawListBuilder());
}
