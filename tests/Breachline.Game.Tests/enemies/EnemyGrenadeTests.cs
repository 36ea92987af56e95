/*
 * Checks the enemies' grenades in two ways: bare EnemyFire and EnemyGrenadeProjectile objects for
 * the arithmetic, and a fight scene stepped frame by frame for the flights. The scene tests build
 * a host with Fight, step it, call throwEnemyGrenade or let the projectile set off by itself, and
 * poll with RunUntil until the grenade appears, lands or is gone. The player stands at the world's
 * origin, so the flat length of a position is its distance from the player. Changes to Manager
 * come after Fight and before the first step.
 */
using System.Numerics;
using Breachline.Engine.Physics;
using Breachline.Engine.Scenes;
using Breachline.Kit.Weapons;
using static Breachline.Game.Tests.FightScene;

namespace Breachline.Game.Tests;

/// <summary>The enemies' grenades: the strength of a throw, where a thrown grenade comes down, and the fixed-arc flight.</summary>
public sealed class EnemyGrenadeTests : GameTest
{
    /// <summary>
    /// The strengths fit d·√(4.9 / (cos²a · (d·tan a + 1))), with d the distance to the player and
    /// a the angle. For d = 10 at 45 degrees that is 10·√(4.9 / (0.5 · 11)) = 9.44.
    /// </summary>
    public static TheoryData<float, float, float, float, string> Throws => new()
    {
        // thrower at (x, y) from the player's feet, strongest throw allowed, expected strength, why
        { 10f, 0f, 50f, 9.44f, "10 units away on the same level: 45 degrees" },
        { 20f, 0f, 50f, 14.92f, "20 units away: about 26.57 degrees" },
        { 5f, 0f, 50f, 7.46f, "5 units away: about 63.43 degrees" },
        { 0f, -10f, 50f, 22.14f, "the player straight above: 0 degrees and d times the root of 4.9" },
        { 0f, -30f, 50f, 50f, "straight above and far: held to the strongest throw" },
        { 0f, -30f, 80f, 66.41f, "a level that allows stronger throws" },
        { 0f, 0f, 50f, 5f, "thrower and player in one place: no angle, the fallback strength" },
    };

    [Theory]
    [MemberData(nameof(Throws))]
    public void The_strength_of_a_throw_lands_it_one_unit_lower_at_the_player_s_distance(float x, float y, float most, float expected, string why)
    {
        var thrower = new Vector3(x, y, 0f);
        var player = Vector3.Zero;
        // The angle is measured at the thrower, between the line to a point 10 units above the
        // player and the line to the player's feet.
        var above = player + new Vector3(0f, 10f, 0f);
        var to = above - thrower;
        var down = player - thrower;
        // Rounding can push the cosine just past 1, where Acos gives NaN, hence the clamp. In the
        // last row down has no length: 0/0 is NaN, Clamp lets it through, and the method has to
        // fall back to 5.
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(to, down) / (to.Length() * down.Length()), -1f, 1f)) * 180f / MathF.PI;
        var fire = new EnemyFire { MaxThrowStrength = most };
        var strength = fire.forceRequiredToThrow(player, thrower, angle);
        Assert.True(Math.Abs(strength - expected) < 0.01, $"{why}: {strength}");
    }

    [Fact]
    public void A_throw_the_formula_blows_up_on_is_held_to_the_strongest_throw()
    {
        // At 135 degrees a throw one unit long all but divides by zero.
        var strength = new EnemyFire().forceRequiredToThrow(new Vector3(1f, 0f, 0f), Vector3.Zero, 135f);
        // Here d·tan a + 1 is 1·(−1) + 1, zero but for rounding. The test sets no
        // MaxThrowStrength, so 50 is the default limit.
        Assert.Equal(50.0, strength);
    }

    [Fact]
    public void A_thrown_grenade_comes_down_by_the_player_and_goes_off_there()
    {
        var host = Fight(3, Enemy("e0", z: 10f));
        host.Step(2);
        Fire(host, "e0").throwEnemyGrenade();
        // The grenade need not exist when throwEnemyGrenade returns, so the test allows it up to
        // 60 frames to appear.
        Assert.True(host.RunUntil(() => host.Scene.FindPath("Enemy Grenade") != null, 60));
        var grenade = host.Scene.FindPath("Enemy Grenade")!;
        Assert.Same(host.Scene.FindPath("e0")!, grenade.Find<Grenade>()!.Attacker);
        var apex = 0f;
        // The left side runs in every polled frame and keeps the highest point so far. Asking for
        // more than 1 unit of it stops a grenade that never rose from counting as landed.
        Assert.True(host.RunUntil(() => (apex = MathF.Max(apex, grenade.Transform.Position.Y)) > 1f && grenade.Transform.Position.Y < 0.15f, 240));
        var landed = grenade.Transform.Position with { Y = 0f };
        Assert.True(landed.Length() < 2f, $"landed at {landed}, apex {apex}");
        Assert.True(host.RunUntil(() => !grenade.IsAlive(), 240));
        Assert.True(PlayerHealth(host).CurrentHealth < 1000f);
    }

    [Fact]
    public void A_throw_from_ten_units_straight_above_the_player_goes_straight_up_at_the_fallback_strength()
    {
        // The enemy faces -Z, so its hand 0.6 in front of it is exactly ten units above the player's feet.
        var host = Fight(3, Enemy("e0", z: 0.6f, fire: ", \"ThrowOffset\": [0, 0, 0.6]"));
        var enemy = host.Scene.FindPath("e0")!;
        // This puts the hand on the very point the throw's angle is measured to, so that line has
        // no length and the angle is undefined.
        enemy.Transform.Position = new Vector3(0f, 10f, 0.6f);
        host.Step(2);
        Fire(host, "e0").throwEnemyGrenade();
        Assert.True(host.RunUntil(() => host.Scene.FindPath("Enemy Grenade") != null, 60));
        var body = host.Scene.FindPath("Enemy Grenade")!.Find<PhysicsBody>()!;
        host.Step();
        // The fallback strength is 5; the bound of 4 leaves room for what gravity has taken by
        // now. An infinite speed would pass the bound alone, so finiteness is checked too.
        Assert.True(float.IsFinite(body.Velocity.Y) && body.Velocity.Y > 4f, $"velocity {body.Velocity}");
        Assert.True(MathF.Abs(body.Velocity.X) + MathF.Abs(body.Velocity.Z) < 1e-3f, $"velocity {body.Velocity}");
        Assert.Empty(Errors());
    }

    public static TheoryData<string, string> BadThrows => new()
    {
        { """, "enemy_grenade": null""", "e0: EnemyFire throws, but the GameplayManager has no enemy_grenade; nothing is thrown" },
        { """, "character": null""", "e0: EnemyFire throws, but there is no player to aim at; nothing is thrown" },
    };

    [Theory]
    [MemberData(nameof(BadThrows))]
    public void A_throw_the_level_cannot_serve_is_logged_and_nothing_flies(string managerFields, string error)
    {
        var host = Fight(3, Enemy("e0"));
        // The row's text is not loaded as scene data: it just picks which Manager field is
        // emptied.
        if (managerFields.Contains("enemy_grenade")) Manager.enemy_grenade = null;
        else Manager.character = null;
        host.Step(2);
        Fire(host, "e0").throwEnemyGrenade();
        host.StepSeconds(1f);
        Assert.Null(host.Scene.FindPath("Enemy Grenade"));
        Assert.Equal([error], Errors());
    }

    /// <summary>
    /// Step 9 is 405 degrees and must land where step 1 does, at 2·cos 45° = 1.41421 on both axes.
    /// </summary>
    public static TheoryData<int, float, float> Points => new()
    {
        // step of 45 degrees, expected x and y
        { 1, 1.41421f, 1.41421f },
        { 2, 0f, 2f },
        { 9, 1.41421f, 1.41421f },
        { 4, -2f, 0f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Find_point_turns_the_radius_by_whole_steps_of_45_degrees_about_z(int step, float x, float y) =>
        Near(new Vector3(x, y, 0f), new EnemyGrenadeProjectile().FindPoint(Vector3.Zero, 2f, step), 1e-4f);

    /// <summary>
    /// The invariant culture keeps the number valid JSON on any machine. The spaces between closing
    /// braces keep three of them from meeting, which this raw string would take for the end of a
    /// hole.
    /// </summary>
    static string Projectile(float speed) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $$$"""
        {"id": "g", "position": [0, 1, 12], "components": [
          {"type": "Grenade", "fields": {"Fuse": 20} }, {"type": "PhysicsBody", "fields": {"Mass": 1} },
          {"type": "SphereVolume", "fields": {"Radius": 0.09} }, {"type": "EnemyGrenadeProjectile", "fields": {"speed": {{{speed}}}} }]}
        """);

    /// <summary>
    /// The time limits are 8 units of arc over the speed, plus 0.1 s: 8/3 s at speed 3, and 8 s for
    /// −1, which is thus flown at one unit a second. The fuse is the 20 set in Projectile plus the
    /// speed, so −1 leaves 19.
    /// </summary>
    public static TheoryData<float, float, float> Flights => new()
    {
        // speed, seconds the flight may take at most, fuse afterwards
        { 3f, 8f / 3f + 0.1f, 23f },
        { -1f, 8.1f, 19f },
        // 8 units of the arc in one frame: the frame steps past the end and lands it on the target.
        { 480f, 0.05f, 500f },
    };

    [Theory]
    [MemberData(nameof(Flights))]
    public void The_arc_flight_ends_on_a_point_2_units_beside_the_player_at_the_grenade_s_height(float speed, float seconds, float fuse)
    {
        var host = Fight(7, Projectile(speed));
        var grenade = host.Scene.FindPath("g")!;
        var flight = grenade.Find<EnemyGrenadeProjectile>()!;
        host.Step();
        var target = flight.targetPosition;
        // The player's x plus 2·cos(45°·k), the player's z, the grenade's own height.
        Assert.Equal(1f, target.Y, 3);
        Assert.Equal(0f, target.Z, 3);
        Assert.Contains(MathF.Round(MathF.Abs(target.X), 3), new[] { 0f, 1.414f, 2f });
        Assert.Equal(fuse, grenade.Find<Grenade>()!.Fuse, 3);
        var top = 0f;
        // The grenade starts at height 1, so the first condition holds at once; it is there to
        // record the top of the arc in each polled frame.
        Assert.True(host.RunUntil(() => (top = MathF.Max(top, grenade.Transform.Position.Y)) > 0f && Vector3.Distance(grenade.Transform.Position, target) <= 0.15f,
            (int)MathF.Ceiling(seconds * 60f)), $"at {grenade.Transform.Position}");
        // At 480 the whole arc fits in one frame, so no high point is ever seen.
        if (speed < 100f) Assert.True(top > 3.5f, $"the arc rose only to {top}");
        // The flight is over: the grenade drops where it ended instead of flying the arc again.
        host.StepSeconds(0.5f);
        // Height is left out, because the grenade has been falling for half a second.
        var drift = grenade.Transform.Position - target;
        Assert.True(new Vector2(drift.X, drift.Z).Length() < 0.3f, $"at {grenade.Transform.Position}");
    }

    [Fact]
    public void An_arc_flight_with_no_player_is_logged_and_the_grenade_falls()
    {
        var host = Fight(7, Projectile(3f));
        Manager.character = null;
        host.Step();
        Assert.Equal(["g: EnemyGrenadeProjectile has no player to fly toward; it falls where it is"], Errors());
        // The speed is not added to the fuse when there is no flight.
        Assert.Equal(20f, host.Scene.FindPath("g")!.Find<Grenade>()!.Fuse);
    }
}
