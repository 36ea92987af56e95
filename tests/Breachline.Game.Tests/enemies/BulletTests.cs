using System.Numerics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;
using static Breachline.Game.Tests.FightScene;

namespace Breachline.Game.Tests;

/// <summary>An enemy bullet's flight: what it hurts, what stops it, what it passes through, and when it is put away.</summary>
public sealed class BulletTests : GameTest
{
    static Template Bullet(string volume = "") => Template.FromJson("test_bullet", $$$"""
        {"object": {"name": "Test Bullet", "components": [
          {"type": "PhysicsBody", "fields": {"Kind": "Dynamic", "Mass": 0.4, "UseGravity": false} },
          {"type": "BulletForceAndDamage", "fields": {"bulletSpeed": 5, "damage": 1} },
          {"type": "Visual", "fields": {"Shape": "Capsule"} }{{{volume}}}]}}
        """);

    static BulletForceAndDamage Launch(HeadlessHost host, Template template, Vector3 from, Vector3 target, SceneObject? shooter = null)
    {
        var bullet = BulletPool.On(host.Scene.FindPath("bullets")!.Transform).Take(template, from, Quaternion.Identity)!;
        bullet.directionVector = target - from;
        bullet.Shooter = shooter;
        return bullet;
    }

    static readonly Vector3 From = new(0f, 1.3f, 10f);

    public static TheoryData<float, float, float> Muzzles => new()
    {
        // where the shooter stands (x, y, z); the player is at the origin
        { 0f, 0f, 10f },   // straight ahead, as the old fixed rotation happened to suit
        { 10f, 0f, 0.5f }, // beside him: the old rotation showed the tracer broadside
        { -6f, 0f, -6f },  // behind, to the left
        { 3f, 8f, 3f },    // on a roof: a steep shot downward
        { 0f, 12f, 0.3f }, // almost overhead
    };

    [Theory]
    [MemberData(nameof(Muzzles))]
    public void A_shots_bullet_lies_along_its_flight_when_sent_and_while_it_flies(float x, float y, float z)
    {
        var host = Fight(3, Enemy("e0"));
        host.Scene.FindPath("e0")!.Transform.Position = new Vector3(x, y, z);
        // The chest only, so the flight's line is known.
        Manager.characterShootingPoints = [Manager.characterShootingPoints![ChestBox]];
        host.Step();
        Fire(host, "e0")._fireOneBullet();
        var bullet = host.Scene.FindAll<BulletForceAndDamage>().Single(b => b.InFlight);
        Assert.True(AxisOffFlight(bullet) < 1f, $"the tracer shows {AxisOffFlight(bullet):0.#} degrees off its flight when sent");
        host.Step(3);
        Assert.True(bullet.InFlight);
        Assert.True(AxisOffFlight(bullet) < 1f, $"the tracer shows {AxisOffFlight(bullet):0.#} degrees off its flight in the air");
    }

    // The angle between the bullet's long axis (its capsule's, along local up) and its flight, either way along it.
    static float AxisOffFlight(BulletForceAndDamage bullet)
    {
        var axis = Vector3.Transform(Vector3.UnitY, bullet.Transform.Rotation);
        var flight = Vector3.Normalize(bullet.directionVector);
        return MathF.Acos(Math.Clamp(MathF.Abs(Vector3.Dot(axis, flight)), 0f, 1f)) * 180f / MathF.PI;
    }

    public static TheoryData<string, int, float, string> Flights => new()
    {
        // what stands near the line, aimed at box, damage the player takes, why
        { "", HeadBox, 1f, "a bullet's damage is its own, not scaled by the head's 5" },
        { Wall(5f), ChestBox, 0f, "a wall stops it" },
        { """{"id": "sensor", "position": [0, 1, 0], "components": [{"type": "CapsuleVolume", "fields": {"Trigger": true, "Radius": 1.5, "Height": 3} }]}""", ChestBox, 1f,
          "a standing point's sensor around the player lets it through" },
    };

    [Theory]
    [MemberData(nameof(Flights))]
    public void A_bullet_hurts_the_character_of_the_first_hit_box_it_meets_and_is_put_away_there(string obstacle, int box, float damage, string why)
    {
        var host = obstacle.Length > 0 ? Fight(3, obstacle) : Fight(3);
        var bullet = Launch(host, Bullet(), From, BoxCentre(box));
        Assert.True(host.RunUntil(() => !bullet.InFlight, 120), why);
        Assert.True(1000f - PlayerHealth(host).CurrentHealth == damage, $"{why}: took {1000f - PlayerHealth(host).CurrentHealth}");
        Assert.True(Vector3.Distance(bullet.Transform.Position, From) > 4f, $"{why}: it flew");
    }

    public static TheoryData<string> Volumes => new()
    {
        // the bullet's own volume: none (its path is traced) or a trigger that senses what it overlaps
        "",
        """, {"type": "SphereVolume", "fields": {"Radius": 0.1, "Trigger": true} }""",
    };

    [Theory]
    [MemberData(nameof(Volumes))]
    public void A_bullet_passes_through_its_shooter_s_own_parts(string volume)
    {
        // The muzzle lies inside the shooter's hand box, as a gun held close does.
        var shooter = """{"id": "shooter", "position": [0, 1.3, 10], "components": [{"type": "BoxVolume", "fields": {"Size": [0.5, 0.5, 0.5], "Layer": 9} }, {"type": "HitBox"}, {"type": "Health"}]}""";
        var host = Fight(3, $$$"""{"id": "soldier", "components": [{"type": "Health"}], "children": [{{{shooter}}}]}""");
        var bullet = Launch(host, Bullet(volume), From, BoxCentre(ChestBox), host.Scene.FindPath("soldier"));
        Assert.True(host.RunUntil(() => !bullet.InFlight, 120));
        Assert.Equal(999f, PlayerHealth(host).CurrentHealth);
        Assert.Equal(100f, host.Scene.FindPath("soldier")!.Find<Kit.Characters.Health>()!.CurrentHealth);
    }

    [Fact]
    public void A_bullet_that_meets_nothing_is_put_away_after_5_s_and_flies_again_from_the_pool()
    {
        var host = Fight(3);
        var template = Bullet();
        var bullet = Launch(host, template, From, From + new Vector3(0f, 20f, 0f));
        host.StepSeconds(4.9f);
        Assert.True(bullet.InFlight);
        host.StepSeconds(0.2f);
        Assert.False(bullet.InFlight);
        var again = Launch(host, template, From, BoxCentre(ChestBox));
        Assert.Same(bullet, again);
        Assert.True(host.RunUntil(() => !again.InFlight, 120));
        Assert.Equal(999f, PlayerHealth(host).CurrentHealth);
        Assert.Equal(1, BulletPool.On(host.Scene.FindPath("bullets")!.Transform).Made);
    }

    [Fact]
    public void A_bullet_taken_again_right_after_its_last_flight_flies_true_to_its_new_target()
    {
        var host = Fight(3, Wall(5f));
        var template = Bullet();
        // Its first flight goes far to the side and ends on the wall.
        var bullet = Launch(host, template, From with { X = 3f }, new Vector3(-3f, 1.3f, 5f));
        Assert.True(host.RunUntil(() => !bullet.InFlight, 120));
        host.Scene.FindPath("wall")!.IsActive = false;
        var again = Launch(host, template, From, BoxCentre(ChestBox));
        Assert.Same(bullet, again);
        Assert.True(host.RunUntil(() => !again.InFlight, 120));
        Assert.Equal(999f, PlayerHealth(host).CurrentHealth);
    }

    [Fact]
    public void Two_hit_boxes_entered_in_one_step_put_a_bullet_away_once_and_hurt_once()
    {
        var host = Fight(3);
        var template = Bullet(""", {"type": "SphereVolume", "fields": {"Radius": 0.6, "Trigger": true} }""");
        // Launched between the chest and the arm, it overlaps both at once: two entries in its first step.
        var between = (BoxCentre(ChestBox) + BoxCentre(ArmBox)) / 2f;
        var bullet = Launch(host, template, between, BoxCentre(ChestBox));
        host.Step(3);
        Assert.False(bullet.InFlight);
        Assert.Equal(999f, PlayerHealth(host).CurrentHealth);
        // Put away once, the pool holds it once: the next two bullets are two.
        var first = Launch(host, template, From, From + Vector3.UnitY);
        var second = Launch(host, template, From, From + Vector3.UnitY);
        Assert.NotSame(first, second);
    }

    public static TheoryData<Vector3, bool, int, string> Passes => new()
    {
        // where the bullet is aimed (from the head, at (0, 2, 0)), effects on, whizzes per flight, why
        { new Vector3(1f, 0f, 0f), true, 1, "a metre past the head: heard once, not on every step near it" },
        { Vector3.Zero, true, 0, "into the head: a hit, not a near miss" },
        { new Vector3(4f, 0f, 0f), true, 0, "four metres off: too far to hear" },
        { new Vector3(1f, 0f, 0f), false, 0, "the effects switched off" },
        // Past the ears of the listener at the origin, two metres from the head.
        { new Vector3(1f, -1.7f, 0f), true, 1, "a metre past the listener" },
    };

    [Theory]
    [MemberData(nameof(Passes))]
    public void A_bullet_that_passes_close_by_the_player_without_a_hit_whizzes_once(Vector3 fromHead, bool effects, int whizzes, string why)
    {
        var host = Fight(3, Sounds);
        host.Step();
        SoundManager.Instance!.BulletWhizz = "bullet_whizz";
        SoundManager.Instance.effectsEnabled!.Value = effects;
        var template = Bullet();
        var seen = new HashSet<long>();
        for (var flight = 1; flight <= 2; flight++)
        {
            // The pooled bullet again on the second flight: each flight may whizz once.
            var bullet = Launch(host, template, From, BoxCentre(HeadBox) + fromHead);
            host.RunUntil(() =>
            {
                foreach (var v in host.Scene.Audio.Voices)
                    if (v.Clip.Name == "bullet_whizz") seen.Add(v.Id);
                return !bullet.InFlight;
            }, 6 * 60);
            Assert.False(bullet.InFlight, why);
            Assert.True(whizzes * flight == seen.Count, $"{why}: flight {flight} heard {seen.Count}");
        }
        Assert.Equal(fromHead == Vector3.Zero ? 998f : 1000f, PlayerHealth(host).CurrentHealth);
    }
}
