using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;

namespace Breachline.Kit.CutScenes;

/// <summary>At <see cref="Time"/> a cut-scene switches <see cref="Target"/> on or off (a view, a prop, an actor).</summary>
[SceneRecord]
public sealed class ActivationKey
{
    public float Time;
    public SceneObject? Target;
    public bool Active = true;
}
