using Breachline.Engine.Scenes;

namespace Halvecor;

/// <summary>Removes its object a set time after each enable; the first destroy to fall due wins.</summary>
public sealed class DestroyAfter : Component
{
    /// <summary>Scaled seconds from enabling to destruction.</summary>
    public float destroyAfter = 0.5f;

    protected override void OnEnabled() => Scene.Destroy(Owner, destroyAfter);
}
