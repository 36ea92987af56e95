namespace Breachline.Engine;

public sealed partial class Scene
{
    NavMeshService? navigation;

    /// <summary>The walkable surface and path queries, made on first use.</summary>
    public NavMeshService Navigation => navigation ??= AddService(new NavMeshService());
}
