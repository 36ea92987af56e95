using System.Numerics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Physics;
using static Breachline.Engine.Tests.Physics.PhysicsFixture;

namespace Breachline.Engine.Tests.Physics;

public class JointTests : EngineTest
{
    /// <summary>A 2 m bar lying along +X from the origin, held to the world at the origin.</summary>
    (HeadlessHost host, PhysicsBody bar, PhysicsJoint joint) Bar(JointKind kind)
    {
        var host = Host;
        var box = Box(host.Scene, "Bar", new Vector3(1, 0, 0), new Vector3(2, 0.2f, 0.2f));
        var bar = Body(box);
        var joint = box.Owner.AddComponent<PhysicsJoint>();
        joint.Kind = kind;
        joint.Anchor = new Vector3(-1, 0, 0);
        joint.Axis = kind == JointKind.Hinge ? Vector3.UnitZ : Vector3.UnitX;
        joint.MinAngle = -30f;
        joint.MaxAngle = 30f;
        joint.ConeAngle = 30f;
        return (host, bar, joint);
    }

    [Theory]
    [InlineData(JointKind.Hinge)]
    [InlineData(JointKind.Cone)]
    public void A_joint_holds_its_anchor_and_stops_the_swing_at_its_limit(JointKind kind)
    {
        var (host, bar, joint) = Bar(kind);

        host.StepSeconds(3f);

        Assert.True(joint.IsConnected);
        var anchor = bar.Transform.TransformPoint(new Vector3(-1, 0, 0));
        Assert.True(anchor.Length() < 0.05f, $"anchor drifted to {anchor}");
        var along = bar.Transform.Right;
        var droop = MathF.Asin(-along.Y) * 180f / MathF.PI;
        Assert.InRange(droop, 26f, 34f);
        if (kind == JointKind.Hinge)
        {
            Assert.InRange(MathF.Abs(joint.HingeAngle), 26f, 34f);
            Assert.Equal(0f, along.Z, 2);
        }
    }

    [Fact]
    public void Joined_bodies_do_not_push_each_other_apart()
    {
        var host = Host;
        var upper = Body(Box(host.Scene, "Upper", new Vector3(0, 1, 0), Vector3.One), gravity: false);
        var lower = Body(Box(host.Scene, "Lower", new Vector3(0, 0.4f, 0), Vector3.One), gravity: false);
        var joint = lower.Owner.AddComponent<PhysicsJoint>();
        joint.ConnectedBody = upper;
        joint.Anchor = new Vector3(0, 0.3f, 0);
        joint.Axis = Vector3.UnitY;

        host.StepSeconds(1f);

        Assert.Equal(0.6f, Vector3.Distance(upper.Transform.Position, lower.Transform.Position), 2);
        Assert.True(upper.Velocity.Length() < 0.01f);
    }

    [Fact]
    public void A_joint_comes_apart_with_its_body_and_rejoins_when_it_returns()
    {
        var (host, bar, joint) = Bar(JointKind.Hinge);
        host.Step(2);
        Assert.True(joint.IsConnected);

        bar.Enabled = false;
        Assert.False(joint.IsConnected);
        bar.Enabled = true;
        host.Step(2);
        Assert.True(joint.IsConnected);
    }
}
