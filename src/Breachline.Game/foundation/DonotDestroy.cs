using Breachline.Engine.Scenes;

namespace Halvecor;

/// <summary>Makes its object, with everything below it, survive later scene loads.</summary>
public sealed class DonotDestroy : Component
{
    protected override void OnStarted() => Scene.KeepAcrossLoads(Owner);
}
