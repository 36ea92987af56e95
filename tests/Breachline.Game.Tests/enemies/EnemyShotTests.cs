/*
 * Fires enemy shots at a player with three hit boxes and reads the result from health, the log and
 * the Manager. A shot does harm in two parts: a ray that takes the gun damage times the box's
 * scale at once, and a bullet that arrives later and takes 1. The tests part the two by reading
 * health before any further step, or by stepping on until the bullets have landed. Most call
 * _fireOneBullet directly; the first lets startFiring run the loop.
 */
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Hosting;
using Breachline.Kit.Characters;
using static Breachline.Game.Tests.FightScene;

namespace Breachline.Game.Tests;

/// <summary>One enemy shot: which hit box it aims at, what its ray hurts, where the blood shows, and what it skips.</summary>
public sealed class EnemyShotTests : GameTest
{
    const float GunDamage = 5f;

    /// <summary>
    /// Counts shots by the line each one writes to the log, so a rise between two frames marks the
    /// frame a shot left in.
    /// </summary>
    static int BulletFires() => Log.Lines().Count(l => l == "Bullet Fire");

    [Fact]
    public void Each_loop_shot_hurts_the_hit_box_it_drew_by_the_gun_damage_times_that_box_scale_at_once()
    {
        var host = Fight(11, Enemy("e0", gun: ", \"fireRate\": 0.5"));
        var player = PlayerHealth(host);
        var fire = Fire(host, "e0");
        host.Step();
        fire.startFiring();
        var drawn = new HashSet<int>();
        var instant = 0f;
        // Steps one frame at a time so that a health drop can be pinned to the shot of that frame.
        // Frames without a shot are passed over, and that is where earlier bullets land.
        while (BulletFires() < 12)
        {
            var before = player.CurrentHealth;
            var shots = BulletFires();
            host.Step();
            if (BulletFires() == shots) continue;
            // Bullets land 0.4 s after their shot, never in a shot's frame, so this drop is the ray's alone.
            Assert.Equal(GunDamage * Scales[fire.characterHittingPointIndex], before - player.CurrentHealth, 3);
            instant += before - player.CurrentHealth;
            drawn.Add(fire.characterHittingPointIndex);
        }
        // The set has no order of its own, so it is sorted; the box indexes rise from chest to arm
        // to head. Twelve shots must have drawn all three.
        Assert.Equal([ChestBox, ArmBox, HeadBox], drawn.Order());
        // Put to sleep, the enemy fires no more; the bullets already on their way fly on.
        fire.Owner.IsActive = false;
        host.StepSeconds(1f);
        // Each bullet then adds its own damage of 1, unscaled.
        Assert.Equal(1000f - instant - 12f, player.CurrentHealth, 3);
    }

    public static TheoryData<string, string, string, float> Blocked => new()
    {
        // what stands in the way, enemy fire fields, why, damage of one shot and its bullet
        { Wall(5f), "", "a wall takes the ray and the bullet", 0f },
        { "", ", \"characterLayerMask\": 0", "a mask with no layer: no instant damage, the bullet still hurts", 1f },
    };

    [Theory]
    [MemberData(nameof(Blocked))]
    public void A_shot_whose_ray_meets_no_hit_box_deals_no_instant_damage(string obstacle, string fire, string why, float damage)
    {
        // An empty obstacle is left out, since it is not an object the scene could load.
        var objects = obstacle.Length > 0 ? new[] { Enemy("e0", fire: fire), obstacle } : new[] { Enemy("e0", fire: fire) };
        var host = Fight(3, objects);
        var player = PlayerHealth(host);
        host.Step();
        Fire(host, "e0")._fireOneBullet();
        // Read before any step, so just the ray could have done harm by now; the bullet's share
        // shows after the 1.5 s below.
        Assert.True(player.CurrentHealth == 1000f, why);
        host.StepSeconds(1.5f);
        Assert.True(1000f - player.CurrentHealth == damage, $"{why}: took {1000f - player.CurrentHealth}");
        // Manager.enemy names the shooter when a ray strikes a hit box. It stays null here even in
        // the row where the bullet hurts the player.
        Assert.Null(Manager.enemy);
    }

    [Fact]
    public void A_ray_aimed_at_one_box_that_meets_another_first_uses_the_one_it_met_while_blood_shows_at_the_aimed_one()
    {
        // A shield box of scale 2 right in front of the chest, in the way of shots at it only.
        var shield = """{"id": "shield", "position": [0, 1.3, 0.5], "components": [{"type": "BoxVolume", "fields": {"Size": [0.3, 0.3, 0.05], "Layer": 9}}, {"type": "HitBox", "fields": {"DamageScale": 2}}, {"type": "Health", "fields": {"MaxHealth": 1}}]}""";
        // The shield has a Health of its own, but the damage is expected on the guard above it,
        // whose 1000 can be measured.
        var host = Fight(5, Enemy("e0"), $$$"""{"id": "guard", "components": [{"type": "Health", "fields": {"MaxHealth": 1000} }], "children": [{{{shield}}}]}""");
        var guard = host.Scene.FindPath("guard")!.Find<Health>()!;
        var player = PlayerHealth(host);
        var fire = Fire(host, "e0");
        host.Step();
        // The aimed box is drawn anew for each shot, so this fires until the chest comes up.
        // Health is refilled before each try, leaving the last shot's damage alone, and no frame
        // is stepped, so no bullet lands in between.
        do
        {
            guard.CurrentHealth = player.CurrentHealth = 1000f;
            fire._fireOneBullet();
        } while (fire.characterHittingPointIndex != ChestBox);

        // The scale of the box that was met counts, not the chest's: 5 · 2 = 10, leaving 990.
        Assert.Equal(1000f - GunDamage * 2f, guard.CurrentHealth, 3);
        Assert.Equal(1000f, player.CurrentHealth);
        Assert.Same(fire.Owner, Manager.enemy);
        Near(BoxCentre(ChestBox), Manager.bloodParticle!.Transform.Position);
    }

    public static TheoryData<string?, string> NoTargets => new()
    {
        { null, "the list is not built yet" },
        { "[]", "the list is empty" },
    };

    [Theory]
    [MemberData(nameof(NoTargets))]
    public void No_shot_leaves_while_the_player_has_no_hit_boxes_to_aim_at(string? list, string why)
    {
        var host = Fight(3, Enemy("e0"));
        // The row's text matters just for being null or not; any other value gives an empty list.
        Manager.characterShootingPoints = list is null ? null : [];
        host.Step();
        Fire(host, "e0")._fireOneBullet();
        host.StepSeconds(1f);
        Assert.True(PlayerHealth(host).CurrentHealth == 1000f, why);
        // The pool component is absent, so the shot stopped before a bullet was asked for. Having
        // no target is not an error either.
        Assert.Null(host.Scene.FindPath("bullets")!.Find<BulletPool>());
        Assert.Empty(Errors());
    }

    [Fact]
    public void A_shooting_point_removed_from_the_level_is_logged_once_with_the_enemy_and_skipped()
    {
        var host = Fight(3, Enemy("e0"));
        host.Step();
        var chest = Manager.characterShootingPoints![ChestBox];
        // With the chest as the sole entry, both shots have to draw index 0, the one named in the
        // error.
        Manager.characterShootingPoints = [chest];
        host.Scene.Destroy(chest.Owner);
        host.Step();
        var fire = Fire(host, "e0");
        fire._fireOneBullet();
        fire._fireOneBullet();
        host.StepSeconds(1f);
        Assert.Equal(1000f, PlayerHealth(host).CurrentHealth);
        // The log line is cut from the enemy's name on, so what stands before it does not matter.
        // Two shots give one line.
        Assert.Equal(["e0: EnemyFire aims at shooting point 0, which is gone; the shot is skipped"], Errors().Select(l => l[(l.IndexOf("e0:", StringComparison.Ordinal))..]));
    }

    /// <summary>
    /// The chest's scale is 1, so two shots take 2 · 5 = 10. No frame is stepped after them, which
    /// keeps the bullets' own damage out of the sum.
    /// </summary>
    public static TheoryData<string, string, string, float, bool> MissingParts => new()
    {
        // enemy fire fields, gun fields, expected error, damage of two shots, a bullet flies
        { ", \"weaponDetail\": null", "", "EnemyFire has no weaponDetail; its shots are skipped", 0f, false },
        { "", ", \"gunNosel\": null", "EnemyFire has a weaponDetail without gunNosel; its shots are skipped", 0f, false },
        { "", ", \"bullet\": null", "EnemyFire has a weaponDetail without bullet; its shots fly no bullet", 2 * GunDamage, false },
        { "", ", \"fireParticals\": null", "EnemyFire has a weaponDetail without fireParticals; its shots show no flash", 2 * GunDamage, true },
    };

    [Theory]
    [MemberData(nameof(MissingParts))]
    public void A_missing_part_of_the_gun_is_logged_once_and_only_what_needs_it_is_skipped(string fire, string gun, string error, float damage, bool bullet)
    {
        var host = Fight(3, Enemy("e0", fire: fire, gun: gun));
        // One hit box only, so each shot's damage is known.
        Manager.characterShootingPoints = [Manager.characterShootingPoints![ChestBox]];
        host.Step();
        var enemy = Fire(host, "e0");
        enemy._fireOneBullet();
        enemy._fireOneBullet();
        Assert.Equal(1000f - damage, PlayerHealth(host).CurrentHealth, 3);
        // A pool that was never made gives null, and null > 0 is false, so it counts as no bullet.
        Assert.Equal(bullet, host.Scene.FindPath("bullets")!.Find<BulletPool>()?.Made > 0);
        Assert.Equal([$"e0: {error}"], Errors());
    }

    [Fact]
    public void The_flash_shows_for_0_4_s_from_the_first_of_two_shots_0_2_s_apart()
    {
        var host = Fight(3, Enemy("e0"));
        var flash = host.Scene.FindPath("e0/Gun/Flash")!;
        var fire = Fire(host, "e0");
        host.Step();
        fire._fireOneBullet();
        var first = host.Scene.Clock.Now;
        Assert.True(flash.IsActive);
        host.StepSeconds(0.2f);
        fire._fireOneBullet();
        Assert.True(host.RunUntil(() => !flash.IsActive, 60));
        // A second shot that restarted the timer would put the flash out at 0.6 s. The margin of
        // one and a half frames covers the stepping.
        Near(0.4f, (float)(host.Scene.Clock.Now - first), 1.5f * HeadlessHost.FrameTime);
    }
}
