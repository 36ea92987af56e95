/*
 * Checks that physics joints hold their anchor, stop at their limits, keep joined bodies from
 * colliding, and come apart and rejoin with their body. Bar builds the hanging bar that the limit
 * and rejoin tests share; the other tests place two overlapping boxes and join them. TestedPairs
 * plugs into the simulation's narrow phase to show which pairs get that far. Joints connect during
 * stepping, so a test steps the host before it relies on a new connection.
 */
using System.Numerics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Physics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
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
        // The anchor is in the bar's own space: its centre is at x = 1, so -1 lands on the world
        // origin. With no ConnectedBody set, the bar is held to the world.
        joint.Anchor = new Vector3(-1, 0, 0);
        // The hinge turns about Z, so gravity swings the bar in the XY plane. The cone opens
        // around X, the bar's resting direction. With limits of 30 degrees throughout, both kinds
        // should droop by the same amount.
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
        // Right points along the bar, so its downward part is the sine of the droop: a Y of -0.5
        // gives 30 degrees. The range allows 4 degrees of give in the limit.
        var droop = MathF.Asin(-along.Y) * 180f / MathF.PI;
        Assert.InRange(droop, 26f, 34f);
        if (kind == JointKind.Hinge)
        {
            // Only the size is compared, so the check does not depend on which way the hinge
            // counts as positive.
            Assert.InRange(MathF.Abs(joint.HingeAngle), 26f, 34f);
            Assert.Equal(0f, along.Z, 2);
        }
    }

    [Fact]
    public void Joined_bodies_do_not_push_each_other_apart()
    {
        var host = Host;
        var upper = Body(Box(host.Scene, "Upper", new Vector3(0, 1, 0), Vector3.One), gravity: false);
        // The boxes overlap by 0.4 m, from y = 0.5 to 0.9, and the anchor at 0.3 above this centre
        // falls in the middle, at 0.7. If they still collided they would be forced toward 1 m
        // apart instead of staying at 0.6.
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
        // Disabling the body disconnects the joint at once, with no step between; reconnecting is
        // given two frames.
        Assert.False(joint.IsConnected);
        bar.Enabled = true;
        host.Step(2);
        Assert.True(joint.IsConnected);
    }

    [Fact]
    public void Joined_bones_and_triggers_never_reach_the_narrow_phase_while_other_overlaps_do()
    {
        var host = Host;
        Body(Box(host.Scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4)), BodyKind.Static);
        var upper = Body(Box(host.Scene, "Upper", new Vector3(0, 1.3f, 0), Vector3.One), gravity: false);
        var lower = Body(Box(host.Scene, "Lower", new Vector3(0, 0.5f, 0), Vector3.One));
        // The trigger overlaps the other three boxes, so any pair it let through would be
        // recorded.
        Box(host.Scene, "Zone", new Vector3(0, 0.5f, 0), new Vector3(2, 2, 2), trigger: true);
        var tested = new TestedPairs();
        host.Scene.Physics.Jitter.NarrowPhaseFilter = tested;

        // The bones overlap before the joint is made, so their pair is already known to the broad phase.
        host.Step(3);
        Assert.Contains(("Lower", "Upper"), tested.Pairs);
        var joint = lower.Owner.AddComponent<PhysicsJoint>();
        joint.ConnectedBody = upper;
        joint.Anchor = new Vector3(0, 0.4f, 0);
        joint.Axis = Vector3.UnitY;
        host.Step();
        // Drops the pairs seen before the joint took effect, so what follows reflects only the
        // joined state.
        tested.Pairs.Clear();
        host.Step(30);

        Assert.True(joint.IsConnected);
        Assert.DoesNotContain(("Lower", "Upper"), tested.Pairs);
        Assert.DoesNotContain(tested.Pairs, p => p.A == "Zone" || p.B == "Zone");
        // The control: lower rests on the floor, so this pair shows that the recorder still sees
        // contacts and that the absences above mean something.
        Assert.Contains(("Floor", "Lower"), tested.Pairs);

        // Parted, the bones meet again.
        joint.Enabled = false;
        host.Step(3);
        Assert.Contains(("Lower", "Upper"), tested.Pairs);
    }

    /// <summary>Records the pairs of objects whose shapes the narrow phase tested, names in order.</summary>
    sealed class TestedPairs : INarrowPhaseFilter
    {
        public readonly HashSet<(string A, string B)> Pairs = new();

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            // Both shapes must come from engine volumes; any other shape would fail the cast.
            var a = ((IVolumeShape)shapeA).Volume.Owner.Name;
            var b = ((IVolumeShape)shapeB).Volume.Owner.Name;
            // Ordinal order makes one entry of a pair whichever way round it arrives, so
            // expectations must name the lower first, as in ("Lower", "Upper").
            Pairs.Add(string.CompareOrdinal(a, b) < 0 ? (a, b) : (b, a));
            // Accepting the contact leaves the simulation to run as it would without the recorder.
            return true;
        }
    }
}
