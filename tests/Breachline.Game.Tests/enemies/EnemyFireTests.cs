/*
 * Drives enemies through EnemyFire and the health, animation and sound components around it, in a
 * headless fight, and checks what the scene holds afterwards. Cases build the scene from text,
 * step it so that the components can start, act on an enemy and then step on by frames or seconds.
 * Shots are observed in three ways: by the log line that BulletFires counts, by the player's
 * health and by the voices playing. TreeProbe is called from a behaviour tree's first action, so
 * its count tells how often the tree began.
 */
using Breachline.Engine.Animations;
using Breachline.Engine.Audio;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Scenes;
using Breachline.Engine.Storage;
using Breachline.Kit.AI;
using Breachline.Kit.Characters;
using Breachline.TestSupport;
using static Breachline.Game.Tests.FightScene;

namespace Breachline.Game.Tests;

/// <summary>Counts how often a behaviour tree started over from its root.</summary>
public sealed class TreeProbe : Component
{
    public int Starts;

    /// <summary>
    /// The scene text calls this by name, as "TreeProbe.begin", so renaming it means changing that
    /// text too.
    /// </summary>
    public void begin() => Starts++;
}

/// <summary>When and how an enemy fires, crouches, speaks, dies and answers the player's death.</summary>
public sealed class EnemyFireTests : GameTest
{
    /// <summary>
    /// Compares whole lines, so the logged text must be exactly this. The count is a running total,
    /// not the shots since the last call.
    /// </summary>
    static int BulletFires() => Log.Lines().Count(l => l == "Bullet Fire");

    static Health EnemyHealth(HeadlessHost host, string id) => host.Scene.FindPath(id)!.Find<Health>()!;

    static Animation Animator(HeadlessHost host, string id) => host.Scene.FindPath(id)!.Find<Animation>()!;

    [Fact]
    public void Start_firing_twice_runs_one_loop_whose_shots_come_one_fire_rate_apart_and_sets_state_each_time()
    {
        var host = Fight(3, Enemy("e0"));
        var fire = Fire(host, "e0");
        var animator = Animator(host, "e0");
        host.Step();
        fire.startFiring();
        // Cleared by hand, so the 1 read below can only come from the second call.
        animator.Set("state", 0);
        fire.startFiring();
        Assert.Equal(1, animator.GetInt("state"));
        // The first shot comes a full fire rate after the start, here 1 s: none at 0.98 s, one at
        // 1.02 s, two at 2.02 s. A second loop would double these counts.
        host.StepSeconds(0.98f);
        Assert.Equal(0, BulletFires());
        host.StepSeconds(0.04f);
        Assert.Equal(1, BulletFires());
        host.StepSeconds(1f);
        Assert.Equal(2, BulletFires());
    }

    [Fact]
    public void An_enemy_below_1_health_starts_no_loop_but_still_takes_the_firing_state()
    {
        var host = Fight(3, Enemy("e0"));
        var fire = Fire(host, "e0");
        host.Step();
        // Half a point is above zero but under 1, the least health that lets the loop start.
        EnemyHealth(host, "e0").CurrentHealth = 0.5f;
        fire.startFiring();
        Assert.Null(fire.firingIE);
        Assert.Equal(1, Animator(host, "e0").GetInt("state"));
        host.StepSeconds(2f);
        Assert.Equal(0, BulletFires());
    }

    [Fact]
    public void An_enemy_without_a_gun_takes_the_firing_state_fires_nothing_and_says_why_once()
    {
        var host = Fight(3, Enemy("e0", fire: ", \"weaponDetail\": null"));
        var fire = Fire(host, "e0");
        host.Step();
        fire.startFiring();
        // The second call shows that the error is not logged again with each attempt.
        fire.startFiring();
        Assert.Equal(1, Animator(host, "e0").GetInt("state"));
        Assert.Null(fire.firingIE);
        host.StepSeconds(2f);
        Assert.Equal(0, BulletFires());
        Assert.Equal(1000f, PlayerHealth(host).CurrentHealth);
        Assert.Single(Log.Lines(LogLevel.Error), l => l.Contains("e0: EnemyFire has no weaponDetail; startFiring() sets its firing state but fires no shot", StringComparison.Ordinal));
    }

    /// <summary>
    /// A wait ends on a frame, so 0.01 s costs a whole frame of 1/60 s: the pistol's 0.01 s and 0.4
    /// s make 1 + 24 = 25 frames.
    /// </summary>
    public static TheoryData<string, bool, bool, int> SingleShots => new()
    {
        // weapon, EnemyAnimation present, crouched after a hit, frames at 60 a second from fire() to the hit
        { "Rifle", true, false, 2 },   // 0.01 s to the pose, 0.01 s to the shot
        { "Pistol", true, false, 25 }, // 0.01 s, then 0.4 s
        { "Rifle", true, true, 31 },   // stands up for 0.5 s first
        { "Rifle", false, false, 1 },  // no poses: the shot alone, 0.01 s on
    };

    [Theory]
    [MemberData(nameof(SingleShots))]
    public void A_single_shot_hits_after_its_pose_delay(string weapon, bool animation, bool crouched, int frames)
    {
        var host = Fight(3, Enemy("e0", weapon: weapon, animation: animation), Sounds);
        // With a single shooting point left, the shot has only the chest to aim at.
        Manager.characterShootingPoints = [Manager.characterShootingPoints![ChestBox]];
        var player = PlayerHealth(host);
        var fire = Fire(host, "e0");
        host.Step(2);
        if (crouched) fire.enemyAnimationScript!.isCrouchedAfterHit = true;
        fire.fire();
        var taken = 0;
        // If no hit comes, the loop gives up at 60 frames, a count that no row expects, so the
        // test fails instead of hanging.
        while (player.CurrentHealth == 1000f && taken < 60)
        {
            host.Step();
            taken++;
        }
        Assert.Equal(frames, taken);
        if (!animation) return;
        Assert.True(fire.enemyAnimationScript!.isFiring);
        Assert.True(Animator(host, "e0").GetBool("IsUsingWeapon"));
        Assert.Contains(host.Scene.Audio.Voices.ToArray(), v => v.Clip.Name == "rifle_shot");
    }

    public static TheoryData<bool, bool, bool> Crouches => new()
    {
        // told to crouch when hit, standing when hit, crouched after the hit
        { false, true, false },
        { true, true, true },
        { true, false, true },
    };

    [Theory]
    [MemberData(nameof(Crouches))]
    public void A_hit_crouches_a_standing_enemy_only_while_it_is_told_to(bool told, bool standing, bool crouchedAfter)
    {
        var host = Fight(3, Enemy("e0"));
        var fire = Fire(host, "e0");
        host.Step(2);
        var anim = fire.enemyAnimationScript!;
        if (told) fire.startCroutchAfterHit();
        // Crouched by a call and not by a hit: the hit below finds the enemy already down and must
        // leave isCrouchedAfterHit unset.
        if (!standing) anim.crouchWithWeapon();
        EnemyHealth(host, "e0").DealDamage(10f);
        Assert.Equal(crouchedAfter, !anim.isStand);
        Assert.Equal(crouchedAfter, Animator(host, "e0").GetBool("IsCrouching"));
        // Only a standing enemy is marked as made to crouch by a hit.
        Assert.Equal(told && standing, anim.isCrouchedAfterHit);
        fire.stopCroutchAfterHit();
        Assert.False(fire.croutchOnFire);
    }

    [Fact]
    public void Two_killing_shots_in_one_frame_report_one_death_remove_the_tree_at_once_and_the_body_10_s_later()
    {
        // The Motor starts disabled, so finding it enabled later shows that the death did it. The
        // 100 s wait keeps the tree busy until then.
        var tree = """, {"type": "Motor", "enabled": false}, {"type": "BehaviourTree", "fields": {"Root": {"Kind": "Wait", "Seconds": 100} } }""";
        var host = Fight(3, Enemy("e0", extra: tree));
        var enemy = host.Scene.FindPath("e0")!;
        var health = EnemyHealth(host, "e0");
        host.Step();
        health.DealDamage(health.CurrentHealth);
        // This hit lands in the same frame on health already spent; a death reported for each hit
        // would bring the total to 2.
        health.DealDamage(50f);
        Assert.Equal(1, Manager.totalKilledEnemies);
        Assert.Null(enemy.Find<BehaviourTree>());
        Assert.True(enemy.Find<Motor>()!.Enabled);
        // 9.9 s and then 0.2 s more bracket the 10 s after which the body goes.
        host.StepSeconds(9.9f);
        Assert.True(enemy.IsAlive());
        host.StepSeconds(0.2f);
        Assert.False(enemy.IsAlive());
    }

    [Fact]
    public void The_player_s_death_reaches_every_awake_enemy_and_none_asleep()
    {
        var host = Fight(3, Enemy("a", x: -2f), Enemy("b", x: 2f), Enemy("sleeper", x: 4f, active: false));
        host.Step(2);
        Fire(host, "a").startFiring();
        Fire(host, "b").startFiring();
        var sleeper = host.Scene.FindPath("sleeper")!;

        Manager.characterDied();

        foreach (var id in new[] { "a", "b" })
        {
            Assert.Null(Fire(host, id).firingIE);
            Assert.True(Animator(host, id).IsFired("win"), $"{id} cheers");
        }
        Assert.True(Manager.isGameoverPopupShown);
        // The enemies that heard the death have stopped listening, and the sleeper does not listen
        // while inactive, so nothing may be left on this count, which belongs to the type and not
        // to one manager.
        Assert.Equal(0, GameplayManager.CharacterKilledListenerCount);
        Assert.False(sleeper.IsActive);
        // Longer than the 1 s before a loop's first shot, so a loop that survived would show in
        // the log.
        host.StepSeconds(2f);
        Assert.Equal(0, BulletFires());
        // Woken later, the sleeper listens again: it never heard the death.
        sleeper.IsActive = true;
        Assert.Equal(1, GameplayManager.CharacterKilledListenerCount);
    }

    public static TheoryData<string> DeadActs => new() { "fire", "throw", "loop after its wait", "shot after its pose" };

    [Theory]
    [MemberData(nameof(DeadActs))]
    public void A_dead_enemy_shoots_and_throws_nothing(string act)
    {
        var host = Fight(3, Enemy("e0", weapon: "Pistol"));
        var fire = Fire(host, "e0");
        var health = EnemyHealth(host, "e0");
        host.Step(2);
        if (act == "loop after its wait") fire.startFiring();
        if (act == "shot after its pose") fire.fire();
        // At 0.2 s both early acts are still pending: the pistol's shot is due about 0.41 s after
        // fire(), the loop's first after 1 s. The 1.5 s that follow the death outlast both.
        host.StepSeconds(0.2f);
        // Crouched by a hit, a living enemy's shot would first stand it up; a dead one stays down.
        fire.croutchForcefully();
        health.CurrentHealth = 0f;
        // These two acts begin only after the death, while the other two began before it.
        if (act == "fire") fire.fire();
        if (act == "throw") fire.throwEnemyGrenade();
        host.StepSeconds(1.5f);
        Assert.Equal(1000f, PlayerHealth(host).CurrentHealth);
        Assert.Null(host.Scene.FindPath("Enemy Grenade"));
        Assert.Equal(0, BulletFires());
        Assert.False(fire.enemyAnimationScript!.isStand);
    }

    public static TheoryData<int> SleepAfter => new() { 0, 1 };

    [Theory]
    [MemberData(nameof(SleepAfter))]
    public void An_enemy_put_to_sleep_in_its_first_frames_gets_its_sources_and_start_pose_when_it_wakes(int frames)
    {
        var host = Fight(3, Enemy("e0"), Sounds);
        var enemy = host.Scene.FindPath("e0")!;
        // Zero frames put the enemy to sleep before its first step, one frame just after it. Setup
        // not finished by then has to be made good on waking, and the ten frames asleep give any
        // short delay time to run out.
        host.Step(frames);
        enemy.IsActive = false;
        host.Step(10);
        enemy.IsActive = true;
        host.Step(2);
        var fire = Fire(host, "e0");
        Assert.Equal("enemy_vocal", fire.asEnemy!.Clip);
        Assert.Equal("rifle_shot", fire.asFire!.Clip);
        Assert.Same(host.Scene.FindPath("e0/fire audio source"), fire.asFire.Owner);
        Assert.Equal(2, fire.enemyAnimationScript!.a_weaponType);
        Assert.Equal(2, Animator(host, "e0").GetInt("WeaponType"));
        Assert.True(fire.vocalPlayed);
        Assert.Contains(host.Scene.Audio.Voices.ToArray(), v => v.Clip.Name == "enemy_vocal");
    }

    [Fact]
    public void The_firing_loop_starts_again_after_a_sleep_and_the_tree_starts_over()
    {
        // The 100 s wait keeps the sequence from finishing and starting over by itself, so the two
        // starts expected are the first run and the one after waking.
        var tree = """, {"type": "TreeProbe"}, {"type": "BehaviourTree", "fields": {"Root": {"Kind": "Sequence", "Children": [{"Kind": "Action", "Method": "TreeProbe.begin"}, {"Kind": "Wait", "Seconds": 100}]} } }""";
        var host = Fight(3, Enemy("e0", extra: tree));
        var enemy = host.Scene.FindPath("e0")!;
        var fire = Fire(host, "e0");
        host.Step(2);
        fire.startFiring();
        enemy.IsActive = false;
        host.Step();
        enemy.IsActive = true;
        host.Step();
        // Exactly one shot must follow within 1.1 s: a leftover mark of the old loop would block
        // this call and give none, while an old loop still running beside the new one would give
        // two.
        fire.startFiring();
        host.StepSeconds(1.1f);
        Assert.Equal(1, BulletFires());
        Assert.Equal(2, enemy.Find<TreeProbe>()!.Starts);
    }

    [Fact]
    public void An_empty_list_of_voices_leaves_the_voice_without_a_clip_and_the_gun_with_its_own()
    {
        var sounds = """{"id": "sound", "components": [{"type": "SoundManager", "fields": {"EnemyGunFire": "pistol_shot", "enemiesVocals": []} }, {"type": "SoundListener"}]}""";
        var host = Fight(3, Enemy("e0"), sounds);
        host.Step(3);
        var fire = Fire(host, "e0");
        Assert.Equal("", fire.asEnemy!.Clip);
        Assert.Equal("pistol_shot", fire.asFire!.Clip);
        // The flag records that the voice had its turn, not that a sound was heard: it is set even
        // though there was no clip to play.
        Assert.True(fire.vocalPlayed);
        Assert.Empty(host.Scene.Audio.Voices.ToArray());
        Assert.DoesNotContain(Log.Lines(LogLevel.Warn), l => l.Contains("SoundEmitter"));
    }

    [Fact]
    public void A_second_stand_up_plays_no_voice()
    {
        var host = Fight(3, Enemy("e0"), Sounds);
        host.Step(2);
        Assert.Single(host.Scene.Audio.Voices.ToArray(), v => v.Clip.Name == "enemy_vocal");
        // Gives the first voice time to end, so an enemy_vocal found after standing up again would
        // be a new one.
        host.StepSeconds(3f);
        Fire(host, "e0").enemyAnimationScript!.standWithWeapon();
        Assert.DoesNotContain(host.Scene.Audio.Voices.ToArray(), v => v.Clip.Name == "enemy_vocal");
    }

    public static TheoryData<string, bool, bool, bool> Switches => new()
    {
        // which switch is off, the stored "ee" and "me", the enemy's gunfire heard
        { "none", true, true, true },
        { "effects", false, true, false },
        { "music", true, false, true },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Enemy_sounds_obey_the_effects_switch(string off, bool effects, bool music, bool heard)
    {
        var store = new KeyValueStore(null);
        // The switches are stored as the texts "true" and "false", and before the host is built,
        // so the scene finds them when it loads.
        store.SetString("ee", effects ? "true" : "false");
        store.SetString("me", music ? "true" : "false");
        var host = TestHosts.Track(new HeadlessHost(3, store));
        // LoadText returns the load errors, or null when there are none.
        Assert.Null(host.LoadText("Fight", FightScene.Json(Enemy("e0", z: 3f), Sounds)));
        host.Step(2);
        Fire(host, "e0").fire();
        host.Step(2);
        // The shot has a voice in each row, even with effects off; the switch shows only in its
        // volume.
        var shot = Assert.Single(host.Scene.Audio.Voices.ToArray(), v => v.Clip.Name == "rifle_shot");
        Assert.True(heard == shot.Volume > 0f, $"switched off: {off}; volume {shot.Volume}");
        Assert.Equal(SoundChannel.Effects, shot.Channel);
    }
    [Theory]
    // the gun's own report, the weapon the soldier holds, the clip heard
    [InlineData("", "Rifle", "rifle_shot")]
    [InlineData("\"ShotClip\": \"pistol_shot\"", "Pistol", "pistol_shot")]
    public void Each_round_of_a_burst_is_its_own_report_and_a_pistol_sounds_like_a_pistol(string gun, string weapon, string clip)
    {
        using var host = new HeadlessHost(3);
        Assert.Null(host.LoadText("Fight", FightScene.Json(Enemy("e0", z: 3f, weapon: weapon, gun: gun), Sounds)));
        host.Step(2);
        var fire = Fire(host, "e0");
        // Three rounds 0.1 s apart: each one's report still rings when the next goes off.
        for (var round = 0; round < 3; round++)
        {
            fire.fire();
            // Six frames are the 0.1 s between rounds; the last round needs only the two in which
            // its report starts.
            host.Step(round < 2 ? 6 : 2);
        }
        var reports = host.Scene.Audio.Voices.ToArray().Where(v => v.Clip.Name == clip).ToList();
        Assert.Equal(3, reports.Count);
        // Three different ids mean three voices ringing together; a round that took over the voice
        // of the one before would leave fewer.
        Assert.Equal(3, reports.Select(v => v.Id).Distinct().Count());
    }
}
