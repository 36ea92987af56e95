/*
 * Checks throwing, aiming and fuse of the grenade. The first half compares three views of one
 * flight: the velocity solved by GrenadeArc, the path drawn by PreviewArc and the body flown by
 * the physics; they have to agree, or a player would be shown the wrong landing place. The second
 * half follows the fuse from arming to the Detonated event and the removal of the object. Scenes
 * come from Thrower when a hand is needed, or from a lone grenade when only time matters.
 */
using System.Numerics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Scenes;
using Breachline.Kit.Weapons;

namespace Breachline.Kit.Tests.Weapons;

public class GrenadeTests : KitTest
{
    /// <summary>A thrower standing on the floor, slimmer than its hand's reach, throwing the real grenade template.</summary>
    static HeadlessHost Thrower(string extra = "", string throwerFields = "")
    {
        // The comma is written only when there are further fields, since JSON allows none after
        // the last one. The extra objects, by contrast, must bring their own leading comma.
        var comma = throwerFields.Length > 0 ? ", " : "";
        return Start($$$"""
            {"objects": [
              {{{WeaponScenes.Floor}}},
              {"id": "thrower", "components": [
                 {"type": "Health"},
                 {"type": "BoxVolume", "fields": {"Center": [0, 1, 0], "Size": [0.3, 2, 0.3]}},
                 {"type": "GrenadeThrower", "fields": {"GrenadeTemplate": {"template": "grenade"}, "ThrowSpeed": 14{{{comma}}}{{{throwerFields}}} }}]}
              {{{extra}}}
            ]}
            """);
    }

    [Theory]
    [InlineData(5f, false)]
    [InlineData(10f, false)]
    [InlineData(15f, false)]
    [InlineData(10f, true)]
    public void A_thrown_grenade_first_lands_where_the_preview_said(float distance, bool lob)
    {
        var host = Thrower(throwerFields: lob ? "\"Lob\": true" : "");
        var thrower = Object(host, "thrower").Find<GrenadeThrower>()!;
        host.Step();
        // Set at the height of the ball's centre when it touches the floor, so the target is a
        // point the path can really end at.
        var target = new Vector3(0.3f, 0.09f, distance);

        var velocity = thrower.VelocityToward(target);
        var path = new List<Vector3>();
        // True means that the path ended on something solid and not by running out of its 200
        // points. Its last point is then the predicted landing.
        Assert.True(thrower.PreviewArc(thrower.HandPosition, velocity, path, 200));
        var predicted = path[^1];
        Assert.True(Vector3.Distance(predicted, target) < 0.3f, $"the plan aimed at {target} but the path ends at {predicted}");

        var hand = thrower.HandPosition;
        var gravity = host.Scene.Physics.Gravity;
        var grenade = thrower.Throw(velocity)!;
        // Long enough that the grenade cannot go off before its first bounce, which would leave
        // nothing to measure.
        grenade.Fuse = 10f;
        Vector3? landed = null;
        // Only the first bounce is kept; later ones are further along and would not match the
        // preview.
        grenade.Bounced += (_, at, _) => landed ??= at;
        var thrownAt = host.Scene.Clock.PhysicsSteps;
        var worst = 0f;
        Assert.True(host.RunUntil(() =>
        {
            // Flight time is counted in physics steps since the throw, the clock the body moves
            // by, so ball and arc are compared at the same moment.
            var flown = (host.Scene.Clock.PhysicsSteps - thrownAt) * Clock.PhysicsStep;
            if (landed is null && flown <= 0.4f)
                worst = MathF.Max(worst, Vector3.Distance(grenade.Transform.Position, GrenadeArc.PointAt(hand, velocity, gravity, flown)));
            return landed.HasValue;
        }, 400), "the grenade never bounced");

        // From its first step the flight keeps to the arc within the stepping's own 2 cm (a throw that
        // skipped gravity for one step lags the fall by 4 cm here and lands 0.3 m long); the bounce
        // is seen up to a step of the fall late.
        Assert.True(worst < 0.03f, $"the flight strayed {worst} m from the arc in its first 0.4 s");
        Assert.True(Vector3.Distance(landed!.Value, predicted) < 0.25f, $"landed at {landed} instead of {predicted}");
        Assert.True(grenade.IsArmed);
        Assert.Same(Object(host, "thrower"), grenade.Attacker);
    }

    public static TheoryData<string, bool, float> Obstacles => new()
    {
        // Nothing in the way: down onto the floor, far ahead.
        { "", true, 10f },
        // A wall 4 m ahead stops the path at its face, the ball's radius short of it.
        { """, {"id": "wall", "position": [0, 1.5, 4.25], "components": [{"type": "BoxVolume", "fields": {"Size": [6, 3, 0.5]}}]}""", true, 3.9f },
        // A trigger does not stop it.
        { """, {"id": "zone", "position": [0, 1.5, 4.25], "components": [{"type": "BoxVolume", "fields": {"Size": [6, 3, 0.5], "Trigger": true}}]}""", true, 10f },
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void The_preview_stops_at_the_first_solid_volume(string obstacle, bool landed, float endZ)
    {
        var host = Thrower(obstacle);
        var thrower = Object(host, "thrower").Find<GrenadeThrower>()!;
        host.Step();
        // The throw is the same in every row, so a different end of the path can only come from
        // the obstacle.
        var velocity = thrower.VelocityToward(new Vector3(0.3f, 0.09f, 10f));

        var path = new List<Vector3>();
        Assert.Equal(landed, thrower.PreviewArc(thrower.HandPosition, velocity, path, 200));
        // The wall's face is at 4.25 - 0.25 = 4.0, and the path follows the ball's centre, so it
        // ends about 3.9.
        Assert.InRange(path[^1].Z, endZ - 0.15f, endZ + 0.15f);
        Assert.Equal(thrower.HandPosition, path[0]);
    }

    [Fact]
    public void The_preview_passes_through_the_throwers_own_body_and_keeps_to_its_point_budget()
    {
        var host = Thrower();
        var thrower = Object(host, "thrower").Find<GrenadeThrower>()!;
        host.Step();
        var path = new List<Vector3>();

        // Thrown from inside its own box, backwards through it: only the floor ends the path.
        Assert.True(thrower.PreviewArc(new Vector3(0, 1, 0), new Vector3(0, 2, -6), path, 200));
        Assert.InRange(path[^1].Y, 0.05f, 0.15f);

        // Five points are too few to bring a rising throw down, so the answer is false. The path
        // is still filled up to the budget and can be drawn.
        Assert.False(thrower.PreviewArc(thrower.HandPosition, new Vector3(0, 5, 10), path, 5));
        Assert.Equal(5, path.Count);
    }

    [Theory]
    [InlineData(10f, 0f)]
    [InlineData(12f, 3f)]
    [InlineData(6f, -1.5f)]
    public void The_solved_velocity_reaches_the_point_and_far_points_are_refused(float across, float up)
    {
        var gravity = new Vector3(0, -9.81f, 0);
        var origin = new Vector3(1, 1.5f, 2);
        // The factors 0.6 and 0.8 form a direction of length 1, so the target is exactly "across"
        // metres away on the ground, and off both axes.
        var target = origin + new Vector3(across * 0.6f, up, across * 0.8f);

        // A point within reach has a flat and a high arc. Both must keep the full speed of 14 and
        // pass through the target.
        foreach (var lob in new[] { false, true })
        {
            Assert.True(GrenadeArc.TrySolve(origin, target, 14f, gravity, out var v, lob));
            Assert.Equal(14f, v.Length(), 3);
            var horizontal = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
            // Without drag the horizontal speed is constant, so distance divided by it gives the
            // moment of arrival.
            var arrives = GrenadeArc.PointAt(origin, v, gravity, across / horizontal);
            Assert.True(Vector3.Distance(arrives, target) < 1e-2f, $"lob {lob} arrives at {arrives}, not {target}");
        }
        // On level ground 14 m/s carries at most 14 * 14 / 9.81, about 20 m, so 40 m is refused.
        // The velocity handed out is still usable: it points up at 45 degrees, the longest throw
        // in that direction.
        Assert.False(GrenadeArc.TrySolve(origin, origin + new Vector3(0, 0, 40), 14f, gravity, out var far));
        Assert.Equal(45f, MathF.Asin(far.Y / far.Length()) * 180f / MathF.PI, 2);
    }

    [Fact]
    public void The_fuse_burns_in_scaled_time_after_its_delay_and_freezes_while_paused()
    {
        var host = Start($$$"""{"objects": [{{{WeaponScenes.Grenade("g", new Vector3(0, 1, 0), "\"Fuse\": 2")}}}]}""");
        var grenade = Object(host, "g").Find<Grenade>()!;
        var went = 0;
        grenade.Detonated += (_, _) => went++;
        host.Step();
        Assert.False(grenade.IsArmed);
        // Three seconds exceed the 2 s fuse, which proves that an unarmed grenade does not burn.
        host.StepSeconds(3f);
        Assert.Equal(0, went);

        grenade.Arm(null, 0.5f);
        host.Scene.Clock.Scale = 0f;
        host.StepSeconds(10f);
        // The delay of 0.5 s is added to the 2 s fuse, and ten seconds at scale 0 take nothing off
        // it.
        Assert.Equal(2.5f, grenade.TimeLeft, 3);
        host.Scene.Clock.Scale = 1f;
        // After 2.4 of the 2.5 s it must still be whole; the next 0.15 s carry it past the end.
        // The narrow gap catches a fuse that starts without its delay.
        host.StepSeconds(2.4f);
        Assert.Equal(0, went);
        host.StepSeconds(0.15f);
        Assert.Equal(1, went);
        host.Step();
        Assert.True(grenade.Owner.IsDestroyed);
    }

    [Fact]
    public void A_grenade_set_to_arm_on_start_goes_off_by_itself_once()
    {
        var host = Start($$$"""{"objects": [{{{WeaponScenes.Grenade("g", new Vector3(0, 1, 0), "\"Fuse\": 0.5, \"ArmOnStart\": true")}}}]}""");
        var grenade = Object(host, "g").Find<Grenade>()!;
        var went = 0;
        grenade.Detonated += (_, _) => went++;
        host.StepSeconds(0.6f);
        // A second call on a spent grenade must do nothing. It comes before the next step, and the
        // count of one shows that Detonated was not raised again.
        grenade.Explode();
        host.Step();
        Assert.Equal(1, went);
        Assert.True(grenade.Owner.IsDestroyed);
    }
}
