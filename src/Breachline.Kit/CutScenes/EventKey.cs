using Breachline.Engine.Loading;

namespace Breachline.Kit.CutScenes;

/// <summary>At <see cref="Time"/> a cut-scene raises <see cref="Event"/>, whose bound calls the scene file lists.</summary>
[SceneRecord]
public sealed class EventKey
{
    public float Time;
    public SceneEvent Event = new();
}
