using System.Numerics;
using System.Reflection;
using Breachline.Engine.Physics;
using static Breachline.Engine.Tests.Physics.PhysicsFixture;

namespace Breachline.Engine.Tests.Physics;

/// <summary>A disposed host frees its physics at once, and whatever still holds a body, volume or joint stays safe to use.</summary>
public class PhysicsDisposalTests : EngineTest
{
    [Fact]
    public void Disposing_the_host_lets_every_body_volume_and_joint_go_and_later_physics_does_nothing()
    {
        var host = Start();
        var physics = host.Scene.Physics;
        Box(host.Scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var crateBox = Box(host.Scene, "Crate", new Vector3(0, 2, 0), Vector3.One);
        var crate = Body(crateBox);
        var hinge = crate.Owner.AddComponent<PhysicsJoint>();
        host.Step(5);
        Assert.Equal((2, 1), (physics.VolumeCount, physics.BodyCount));
        Assert.True(hinge.IsConnected);

        host.Dispose();

        // The library's own buffers go now, not whenever a finalizer runs; the library is the
        // engine's alone, so its world is read here through reflection.
        var world = typeof(PhysicsWorld).GetField("world", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(physics)!;
        Assert.True((bool)world.GetType().GetProperty("IsDisposed")!.GetValue(world)!);
        Assert.Equal((0, 0), (physics.VolumeCount, physics.BodyCount));
        Assert.Null(crateBox.Body);
        Assert.False(hinge.IsConnected);
        Assert.False(crate.IsSleeping);
        crate.Push(Vector3.UnitY);
        Assert.Equal(Vector3.Zero, crate.Velocity);
        Assert.False(physics.CastRay(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, out _));

        var late = Body(Box(host.Scene, "Late", new Vector3(3, 2, 0), Vector3.One));
        host.Step(3);
        Assert.Equal((0, 0), (physics.VolumeCount, physics.BodyCount));
        Assert.Equal(new Vector3(3, 2, 0), late.Transform.Position);
        host.Dispose();
        Assert.Empty(Errors());
    }
}
