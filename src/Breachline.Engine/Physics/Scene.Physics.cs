namespace Breachline.Engine;

public sealed partial class Scene
{
    PhysicsWorld? physics;

    /// <summary>Rigid bodies, level geometry, triggers and the ray, sweep and overlap queries.</summary>
    public PhysicsWorld Physics => physics ??= AddService(new PhysicsWorld());
}
