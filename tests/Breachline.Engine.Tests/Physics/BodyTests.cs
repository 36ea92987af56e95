/*
 * Checks how physics bodies move: resting and sleeping, blasts, pushes, kinematic shoving,
 * gravity, and recovery from non-finite values. Scenes are built in code with the fixture's Box,
 * Sphere and Body helpers on the inherited Host. Most tests then advance whole frames, while those
 * that need exact figures call PhysicsStep directly, because a frame need not contain a physics
 * step. Expected values are worked out from mass, impulse and free fall.
 */
using System.Numerics;
using Breachline.Engine.Data;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Physics;
using Breachline.Engine.Scenes;
using static Breachline.Engine.Tests.Physics.PhysicsFixture;

namespace Breachline.Engine.Tests.Physics;

public class BodyTests : EngineTest
{
    [Fact]
    public void Boxes_dropped_on_a_floor_come_to_rest_on_it_and_fall_asleep()
    {
        var host = Host;
        var s = host.Scene;
        // One metre thick and centred at -0.5, so the top face is at y = 0 and a unit box rests
        // with its centre at 0.5. It gets no PhysicsBody and so stays put as level geometry.
        Box(s, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var loose = Body(Box(s, "Loose", new Vector3(4, 3, 0), Vector3.One));
        var tilted = Body(Box(s, "Tilted", new Vector3(-4, 2, 0), Vector3.One));
        tilted.Transform.EulerAngles = new Vector3(30, 0, 20);
        var bottom = Body(Box(s, "Bottom", new Vector3(0, 1, 0), Vector3.One), mass: 2f);
        var top = Body(Box(s, "Top", new Vector3(0.1f, 3, 0), Vector3.One));

        host.StepSeconds(6f);

        Assert.Equal(0.5f, loose.Transform.Position.Y, 1);
        Assert.Equal(0.5f, tilted.Transform.Position.Y, 1);
        Assert.Equal(0.5f, bottom.Transform.Position.Y, 1);
        // The upper box sits on the lower one's top face at y = 1, half its own height above it.
        // The 0.1 m sideways offset is not enough to topple it.
        Assert.Equal(1.5f, top.Transform.Position.Y, 1);
        // A tilted box lands on a face: its up axis ends parallel to one of the world axes.
        var up = tilted.Transform.Up;
        Assert.True(MathF.Max(MathF.Abs(up.X), MathF.Max(MathF.Abs(up.Y), MathF.Abs(up.Z))) > 0.99f, $"up {up}");
        Assert.True(loose.IsSleeping && bottom.IsSleeping, "resting bodies sleep");
        Assert.True(loose.Velocity.Length() < 0.05f);
    }

    /// <summary>
    /// Columns are distance, lift and expected speed. The rows at 5 and 7 m cover the edge of the
    /// radius and beyond it, where the push is zero and must not turn negative.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 4f)]
    [InlineData(2.5f, 0f, 2.5f)]
    [InlineData(4f, 0f, 1f)]
    [InlineData(5f, 0f, 0f)]
    [InlineData(7f, 0f, 0f)]
    [InlineData(2.5f, 2.5f, 2.5f)]
    public void A_blast_pushes_less_the_further_away_a_body_is(float distance, float lift, float expectedSpeed)
    {
        var host = Host;
        var body = Body(Sphere(host.Scene, "Dummie", new Vector3(distance, 0, 0), 0.3f), mass: 2f, gravity: false);

        // Power 10 over radius 5 on 2 kg: speed 5 · (1 − d/5).
        var impulse = body.PushFromBlast(10f, Vector3.Zero, 5f, lift);

        // An impulse is mass times the change of speed, hence the factor of 2 kg on a body that
        // started at rest.
        Assert.Equal(expectedSpeed * 2f, impulse.Length(), 3);
        Assert.Equal(expectedSpeed, body.Velocity.Length(), 3);
        // Outside the blast there is no motion and so no direction to check.
        if (expectedSpeed == 0f) return;
        Assert.True(body.Velocity.X > 0f, "pushed away from the centre");
        // Lift tilts the direction as if the centre lay 2.5 m lower, giving 45 degrees here, but
        // the falloff still uses the true distance: 5 · (1 − 2.5/5) = 2.5. Measuring from the
        // lowered centre, about 3.54 m away, would give only about 1.46.
        if (lift > 0f) Assert.Equal(new Vector3(1, 1, 0) / MathF.Sqrt(2f) * expectedSpeed, body.Velocity);
        else Assert.Equal(0f, body.Velocity.Y, 4);
    }

    [Fact]
    public void Push_and_steady_push_change_motion_by_impulse_and_force_over_mass()
    {
        var host = Host;
        var a = Body(Sphere(host.Scene, "A", new Vector3(0, 10, 0), 0.5f), mass: 4f, gravity: false);
        var b = Body(Sphere(host.Scene, "B", new Vector3(10, 10, 0), 0.5f), mass: 4f, gravity: false);
        host.Step();

        a.Push(new Vector3(8, 0, 0));
        // An impulse of 8 on 4 kg adds 2 m/s, and it shows in Velocity at once, before any step.
        Assert.Equal(new Vector3(2, 0, 0), a.Velocity);

        // 40 N on 4 kg for one second of steps: 10 m/s.
        for (var i = 0; i < 50; i++)
        {
            b.PushSteadily(new Vector3(0, 0, 40));
            // Stepping physics directly pairs one force with one step. Frames are shorter than a
            // physics step, so host.Step would not keep that pairing.
            host.Scene.Physics.PhysicsStep(Clock.PhysicsStep);
        }
        Assert.Equal(10f, b.Velocity.Z, 0);
    }

    [Fact]
    public void A_kinematic_mover_shoves_a_dynamic_body_and_a_body_without_gravity_floats()
    {
        var host = Host;
        Box(host.Scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        // Raised by 0.1 m so that its underside clears the floor and it touches only the crate.
        var pusher = Body(Box(host.Scene, "Pusher", new Vector3(-2, 0.6f, 0), new Vector3(1, 1, 1)), BodyKind.Kinematic);
        var crate = Body(Box(host.Scene, "Crate", new Vector3(0, 0.5f, 0), Vector3.One));
        var balloon = Body(Sphere(host.Scene, "Balloon", new Vector3(5, 3, 5), 0.5f), gravity: false);
        host.StepSeconds(0.5f);

        for (var i = 1; i <= 90; i++)
        {
            // Moves the pusher from x = -2 to x = 2 in 90 small moves. Its front face ends at 2.5,
            // so a crate kept fully ahead of it would be centred near 3; the check at 2.4 leaves
            // room for some overlap.
            pusher.Transform.Position = new Vector3(-2 + 4f * i / 90, 0.6f, 0);
            host.Step();
        }

        Assert.True(crate.Transform.Position.X > 2.4f, $"crate at {crate.Transform.Position}");
        Assert.Equal(2f, pusher.Transform.Position.X, 3);
        Assert.Equal(3f, balloon.Transform.Position.Y, 3);
    }

    [Fact]
    public void Non_finite_motion_is_refused_and_reported()
    {
        var host = Host;
        var body = Body(Sphere(host.Scene, "Ball", new Vector3(0, 5, 0), 0.5f), gravity: false);
        body.Velocity = new Vector3(1, 0, 0);

        // All three calls carry a value that is not finite. They must leave the good velocity set
        // above untouched and log one error each, which is the count of 3 below.
        body.Velocity = new Vector3(float.NaN, 0, 0);
        body.Push(new Vector3(0, float.PositiveInfinity, 0));
        body.PushFromBlast(float.NaN, Vector3.Zero, 5f);
        host.Step(5);

        Assert.Equal(new Vector3(1, 0, 0), body.Velocity);
        Assert.True(Numbers.IsFinite(body.Transform.Position));
        Assert.Equal(3, Log.Lines(LogLevel.Error).Count(l => l.Contains("Ball")));
    }

    [Fact]
    public void Motion_that_turns_non_finite_inside_the_simulation_is_caught_and_the_body_put_back()
    {
        var host = Host;
        var body = Body(Sphere(host.Scene, "Ball", new Vector3(0, 5, 0), 0.5f), gravity: false);
        host.Step(2);

        // Writes to the simulation's own body, past the checks in the component's setters, to
        // imitate a solver that produced NaN. The steps before it give the body a finite pose to
        // return to.
        body.Rigid!.Velocity = new Jitter2.LinearMath.JVector(float.NaN, 0, 0);
        host.Step(3);

        Assert.Equal(new Vector3(0, 5, 0), body.Transform.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Contains(Log.Lines(LogLevel.Error), l => l.Contains("Ball") && l.Contains("non-finite"));
    }

    [Fact]
    public void Switching_a_body_from_kinematic_to_dynamic_lets_it_fall()
    {
        var host = Host;
        var body = Body(Sphere(host.Scene, "Bone", new Vector3(0, 5, 0), 0.2f), BodyKind.Kinematic);
        host.StepSeconds(0.5f);
        Assert.Equal(5f, body.Transform.Position.Y, 4);

        body.Kind = BodyKind.Dynamic;
        host.StepSeconds(0.5f);

        // Falling 1 m from rest in half a second takes a steady 8 m/s², so passing y = 4 needs
        // close to full gravity for the whole time.
        Assert.True(body.Transform.Position.Y < 4f, $"bone at {body.Transform.Position}");
    }

    public enum GravityStart { Spawned, MadeDynamic, GravityTurnedOn }

    [Theory]
    [InlineData(GravityStart.Spawned)]
    [InlineData(GravityStart.MadeDynamic)]
    [InlineData(GravityStart.GravityTurnedOn)]
    public void A_body_feels_gravity_from_its_first_step(GravityStart how)
    {
        var host = Host;
        host.Step();
        PhysicsBody body;
        if (how == GravityStart.Spawned) body = Body(Sphere(host.Scene, "Ball", new Vector3(0, 50, 0), 0.2f));
        else
        {
            // Each late start lacks one thing: MadeDynamic has gravity but is kinematic,
            // GravityTurnedOn is dynamic without gravity. Both must hang still for 0.2 s; the two
            // assignments after that bring them to the same state, one of them repeating what is
            // already set.
            body = Body(Sphere(host.Scene, "Ball", new Vector3(0, 50, 0), 0.2f),
                how == GravityStart.MadeDynamic ? BodyKind.Kinematic : BodyKind.Dynamic, gravity: how != GravityStart.GravityTurnedOn);
            host.StepSeconds(0.2f);
            Assert.Equal(50f, body.Transform.Position.Y, 4);
            body.Kind = BodyKind.Dynamic;
            body.UseGravity = true;
        }
        var g = -host.Scene.Physics.Gravity.Y;

        host.Scene.Physics.PhysicsStep(Clock.PhysicsStep);
        // One step of gravity must be there in full; a body that picked it up a step late would
        // still read 0.
        Assert.Equal(-g * Clock.PhysicsStep, body.Velocity.Y, 4);

        // Counting from 1 adds 24 steps to the one above: 25 steps of 0.02 s make the half second.
        for (var i = 1; i < 25; i++) host.Scene.Physics.PhysicsStep(Clock.PhysicsStep);
        // Half a second of fall: the free-fall speed, and the drop within the stepping's own error.
        Assert.Equal(-g * 0.5f, body.Velocity.Y, 3);
        // The float last argument is a tolerance in metres, unlike the whole numbers elsewhere,
        // which count decimal places.
        Assert.Equal(0.5f * g * 0.25f, 50f - body.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void A_volume_on_a_child_object_moves_with_the_body_above_it()
    {
        var host = Host;
        Box(host.Scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var root = host.Scene.CreateObject("Cart");
        root.Transform.Position = new Vector3(0, 3, 0);
        var body = root.AddComponent<PhysicsBody>();
        var wheel = host.Scene.CreateObject("Wheel", root.Transform);
        wheel.Transform.LocalPosition = new Vector3(0, -1, 0);
        // The root has no volume of its own, so the sphere 1 m below it carries the cart: it rests
        // with its centre at 0.5 and the root at 1.5.
        wheel.AddComponent<SphereVolume>().Radius = 0.5f;

        host.StepSeconds(3f);

        // The volume finds its body on an ancestor, not on its own object.
        Assert.Same(body, wheel.Find<SphereVolume>()!.Body);
        Assert.Equal(0.5f, wheel.Transform.Position.Y, 1);
        Assert.Equal(1.5f, root.Transform.Position.Y, 1);
    }
}
