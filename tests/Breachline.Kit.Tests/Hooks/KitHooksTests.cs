/*
 * Tests the boundary where the kit hands decisions to an installed IKitRules. RecordingRules
 * writes each hook call to a journal that the enemy's BrainProbe and Health listeners also write
 * to, so one list shows the order across all of them. Hits go through a HitBox or Health, while
 * gun, cover and turn hooks are raised directly through KitHooks. The tests flip switches on the
 * rules to scale, cap or refuse damage, or to throw, and then check what the kit kept. The
 * constructor must install the rules before a test runs, because the base class clears them.
 */
using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Physics;
using Breachline.Engine.Scenes;
using Breachline.Kit.Characters;
using Breachline.Kit.Hooks;

namespace Breachline.Kit.Tests.Hooks;

/// <summary>
/// A rule set standing in for the game's: it writes down every hook it hears with the data it
/// saw, and its switches make decisions the kit must honour.
/// </summary>
sealed class RecordingRules : IKitRules
{
    /// <summary>
    /// Owned by the test and shared with other writers, so entries from hooks and events interleave
    /// in the order they happened.
    /// </summary>
    public readonly List<string> Journal;
    public float DamageFactor = 1f;
    public bool KeepAlive, Throw;
    public int Headshots;
    public readonly List<HitInfo> Seen = new();

    public RecordingRules(List<string> journal) { Journal = journal; }

    /// <summary>
    /// Journals the amount before changing it, so the log shows what the kit passed in. With health
    /// 100, factor 2 turns 20 into 40, and KeepAlive cuts 500 to min(500, 99) = 99, leaving 1. The
    /// entry is written before a throw, so a failing rule still leaves a trace.
    /// </summary>
    public float WeighDamage(Health health, in HitInfo hit, float amount)
    {
        Journal.Add($"weigh {health.Owner.Name} {amount} at {health.CurrentHealth}");
        Seen.Add(hit);
        if (Throw) throw new InvalidOperationException("rule broke");
        amount *= DamageFactor;
        return KeepAlive ? MathF.Min(amount, health.CurrentHealth - 1f) : amount;
    }

    /// <summary>
    /// Ignores the Throw switch, so a throwing test reaches the damage rule. Hits already includes
    /// the current hit: the first one reads 1, which is what the headshot count relies on.
    /// </summary>
    public void HitBoxHit(HitBox box, in HitInfo hit)
    {
        Journal.Add($"hitbox {box.Owner.Name} hit {box.Hits} scale {hit.DamageScale} head {hit.IsHeadshot}");
        // The game's headshot rule: a head part counts once, on its first hit.
        if (hit.IsHeadshot && box.Hits == 1) Headshots++;
    }

    /// <summary>
    /// Writes its line before throwing, so a shot that fails here still appears in the journal. A
    /// miss has neither object nor hit box and is logged as "nothing" and "-".
    /// </summary>
    public void GunShot(Component gun, in ShotHit hit)
    {
        Journal.Add($"shot {gun.Owner.Name} at {hit.Object?.Name ?? "nothing"} box {hit.HitBox?.Owner.Name ?? "-"} {hit.Distance}");
        if (Throw) throw new InvalidOperationException("rule broke");
    }

    /// <summary>
    /// When throwing, it first changes the pose, so a test can tell whether a half-finished edit
    /// leaks out. Otherwise it sets four fields and leaves IsCornerAiming as it came.
    /// </summary>
    public void CoverPose(Component motor, ref CoverPose pose)
    {
        if (Throw) { pose.IsInCover = false; throw new InvalidOperationException("rule broke"); }
        pose.IsInCover = true;
        pose.CoverDirection = -1f;
        pose.CoverHeight = -0.7f;
        pose.HardCoverDirection = -1;
    }

    /// <summary>
    /// Replaces the turn instead of adding to it. Input (2, 1) with speeds (10, 4), time scale 1
    /// and zoom 0.5 gives 2 × 10 × 0.5 = 10 and -(1 × 4 × 0.5) = -2. The throwing path first writes
    /// 999 as a partial edit that must not survive.
    /// </summary>
    public void TouchTurn(Component input, ref TurnStep turn)
    {
        if (Throw) { turn.Horizontal = 999f; throw new InvalidOperationException("rule broke"); }
        turn.Horizontal = turn.InputX * turn.HorizontalSpeed * turn.TimeScale * turn.ZoomScale;
        turn.Vertical = -turn.InputY * turn.VerticalSpeed * turn.TimeScale * turn.ZoomScale;
    }
}

public sealed class KitHooksTests : KitTest
{
    /// <summary>
    /// The damage scales sit around the headshot limit: 5 and 6 count as head, 4.9 does not, and
    /// body keeps the default of 1. Died is bound in the scene text to BrainProbe.Ping, so the
    /// journal shows content-bound listeners beside those added in code.
    /// </summary>
    const string Stage = """
    {"objects": [
      {"id": "enemy", "tag": "Enemy", "components": [
        {"type": "Health", "fields": {"MaxHealth": 100, "Died": [{"target": "enemy", "component": "BrainProbe", "method": "Ping"}]}},
        {"type": "BrainProbe"}],
       "children": [
        {"id": "head", "components": [{"type": "SphereVolume"}, {"type": "HitBox", "fields": {"DamageScale": 5}}]},
        {"id": "helmet", "components": [{"type": "SphereVolume"}, {"type": "HitBox", "fields": {"DamageScale": 6}}]},
        {"id": "neck", "components": [{"type": "SphereVolume"}, {"type": "HitBox", "fields": {"DamageScale": 4.9}}]},
        {"id": "body", "components": [{"type": "SphereVolume"}, {"type": "HitBox"}]}]},
      {"id": "shooter", "tag": "Player", "components": [{"type": "Health"}, {"type": "BrainProbe"}]}
    ]}
    """;

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the journal, rules and scene
    /// start fresh each time.
    /// </summary>
    readonly List<string> journal = new();
    readonly RecordingRules rules;
    readonly HeadlessHost host;
    /// <summary>
    /// The listener reads this when damage arrives, so a test can set it after the constructor has
    /// run.
    /// </summary>
    bool healOnDamage;

    public KitHooksTests()
    {
        rules = new RecordingRules(journal);
        KitHooks.Rules = rules;
        host = Start(Stage);
        var enemy = Object(host, "enemy");
        enemy.Find<BrainProbe>()!.Journal = journal;
        // Code hears a hit and a death where content does: on the health's own events.
        var health = enemy.Find<Health>()!;
        // Healing inside Damaged runs before death is decided: 500 damage takes health to -400,
        // the listener sets it to 5, and the enemy lives.
        health.Damaged.AddListener(() =>
        {
            journal.Add($"damaged {health.Owner.Tag} {health.LastHit.Damage} now {health.CurrentHealth}");
            if (healOnDamage) health.CurrentHealth = 5f;
        });
        health.Died.AddListener(() => journal.Add($"died {health.Owner.Tag} by {health.LastHit.Attacker?.Name}"));
    }

    HitBox Box(string name) => Object(host, "enemy/" + name).Find<HitBox>()!;
    Health EnemyHealth => Object(host, "enemy").Find<Health>()!;
    /// <summary>
    /// Builds a hit with a fixed point and a -Z direction. It names no hit box; the box that takes
    /// the hit has to fill that in.
    /// </summary>
    HitInfo From(string attacker) => new(Object(host, attacker), new Vector3(0, 1.7f, 0), -Vector3.UnitZ);

    [Fact]
    public void A_killing_head_hit_raises_every_hook_and_event_in_order_with_its_data()
    {
        // 25 × 5 = 125 against 100 health leaves -25, as health is not clamped at zero. The
        // expected list puts the hit box hook first, then the damage rule, then Damaged, and the
        // content-bound ping before the code listener on Died.
        Box("head").TakeHit(25f, From("shooter"));

        Assert.Equal(new[]
        {
            "hitbox head hit 1 scale 5 head True",
            "weigh enemy 125 at 100",
            "damaged Enemy 125 now -25",
            "ping",
            "died Enemy by shooter",
        }, journal);
        var seen = Assert.Single(rules.Seen);
        Assert.Same(Box("head"), seen.HitBox);
        Assert.True(seen.IsHeadshot);
        Assert.Equal(new Vector3(0, 1.7f, 0), seen.Point);
        Assert.Equal(-Vector3.UnitZ, seen.Direction);
    }

    [Fact]
    public void Hits_on_the_dead_reach_the_hit_box_hook_but_raise_no_damage()
    {
        // Kills through Health directly, so the body box has no hits yet and its next one is
        // logged as hit 1. Clearing the journal drops the lines of this kill.
        EnemyHealth.DealDamage(100f, From("shooter"));
        journal.Clear();

        Box("body").TakeHit(10f, From("shooter"));

        Assert.Equal(new[] { "hitbox body hit 1 scale 1 head False" }, journal);
    }

    [Fact]
    public void Head_parts_give_the_rules_what_they_need_to_count_one_headshot_each()
    {
        // Three head hits count once and the helmet adds one, which makes 2; the neck adds none.
        for (var i = 0; i < 3; i++) Box("head").TakeHit(1f, From("shooter"));
        Box("helmet").TakeHit(1f, From("shooter"));
        Box("neck").TakeHit(1f, From("shooter"));
        Box("neck").TakeHit(1f, From("shooter"));

        Assert.Equal(2, rules.Headshots);
        Assert.False(Box("neck").IsHead);
    }

    /// <summary>
    /// The rows cover doubled damage (100 - 40 = 60), fully absorbed damage, a rule that leaves 1
    /// health, a listener that heals to 5, and an unhindered kill at 100 - 500 = -400. Only the
    /// last may raise Died.
    /// </summary>
    [Theory]
    [InlineData(2f, false, false, 20f, 60f, false)]
    [InlineData(0f, false, false, 20f, 100f, false)]
    [InlineData(1f, true, false, 500f, 1f, false)]
    [InlineData(1f, false, true, 500f, 5f, false)]
    [InlineData(1f, false, false, 500f, -400f, true)]
    public void The_rules_decisions_take_effect(float factor, bool keepAlive, bool heal, float damage, float left, bool dies)
    {
        rules.DamageFactor = factor;
        rules.KeepAlive = keepAlive;
        healOnDamage = heal;

        Box("body").TakeHit(damage, From("shooter"));

        Assert.Equal(left, EnemyHealth.CurrentHealth, 3);
        Assert.Equal(dies, EnemyHealth.IsDead);
        Assert.Equal(dies, journal.Contains("ping"));
        Assert.Equal(dies, journal.Any(l => l.StartsWith("died")));
    }

    [Fact]
    public void An_absorbed_hit_is_not_reported_as_damage()
    {
        rules.DamageFactor = 0f;

        // The return value says whether damage was dealt, so a hit weighed down to zero gives
        // false.
        Assert.False(EnemyHealth.DealDamage(30f, From("shooter")));

        Assert.DoesNotContain(journal, l => l.StartsWith("damaged"));
    }

    [Fact]
    public void A_throwing_rule_is_logged_and_the_step_goes_on_as_the_kit_would()
    {
        // With the rule failing, the kit falls back to the unweighed amount: 100 - 30 = 70.
        rules.Throw = true;

        Box("body").TakeHit(30f, From("shooter"));

        Assert.Equal(70f, EnemyHealth.CurrentHealth);
        Assert.Contains(journal, l => l.StartsWith("damaged Enemy 30"));
        Assert.Contains(Log.Lines(LogLevel.Error), l => l.Contains("enemy: Health.damage rule threw InvalidOperationException: rule broke"));
    }

    [Fact]
    public void Gun_shot_hook_passes_what_the_ray_struck_and_survives_a_throwing_rule()
    {
        var gun = Object(host, "shooter").Find<BrainProbe>()!;
        var volume = Object(host, "enemy/body").Find<Volume>()!;
        // Only the volume and hit box are set, yet the journal expects the name "body", so
        // ShotHit.Object has to come from them.
        var hit = new ShotHit { Volume = volume, HitBox = HitBox.Of(volume), Point = Vector3.One, Distance = 12.5f, Damage = 20f };

        KitHooks.RaiseGunShot(gun, hit);
        KitHooks.RaiseGunShot(gun, new ShotHit { Distance = 50f });
        rules.Throw = true;
        KitHooks.RaiseGunShot(gun, hit);

        Assert.Equal(new[] { "shot shooter at body box body 12.5", "shot shooter at nothing box - 50", "shot shooter at body box body 12.5" }, journal);
        Assert.Contains(Log.Lines(LogLevel.Error), l => l.Contains("gun shot rule threw"));
    }

    [Fact]
    public void Cover_and_touch_turn_rules_overwrite_the_step_or_leave_it_whole_when_they_throw()
    {
        var motor = Object(host, "shooter").Find<BrainProbe>()!;
        var pose = new CoverPose { IsInCover = false, CoverDirection = 1f, CoverHeight = 0.7f, HardCoverDirection = 1, IsCornerAiming = true };
        // Horizontal and Vertical start at 7, a value the rule cannot produce from these inputs,
        // so a hook that does nothing would be noticed.
        var turn = new TurnStep { InputX = 2f, InputY = 1f, HorizontalSpeed = 10f, VerticalSpeed = 4f, TimeScale = 1f, ZoomScale = 0.5f, Horizontal = 7f, Vertical = 7f };

        KitHooks.RaiseCoverPose(motor, ref pose);
        KitHooks.RaiseTouchTurn(motor, ref turn);

        Assert.Equal(new CoverPose { IsInCover = true, CoverDirection = -1f, CoverHeight = -0.7f, HardCoverDirection = -1, IsCornerAiming = true }, pose);
        Assert.Equal((10f, -2f), (turn.Horizontal, turn.Vertical));

        turn.TimeScale = 0f;
        KitHooks.RaiseTouchTurn(motor, ref turn);
        // The rule negates its vertical product, so a zero time scale gives negative zero;
        // negating it again compares plain zeros.
        Assert.Equal((0f, 0f), (turn.Horizontal, -turn.Vertical));

        rules.Throw = true;
        // Keeps the values from before the throwing calls. The rule sets IsInCover to false and
        // Horizontal to 999 before it throws, so equality shows that partial edits are discarded.
        var before = (pose, turn);
        KitHooks.RaiseCoverPose(motor, ref pose);
        KitHooks.RaiseTouchTurn(motor, ref turn);
        Assert.Equal(before, (pose, turn));
    }

    [Fact]
    public void Without_installed_rules_the_kit_keeps_its_own_values()
    {
        // Undoes the constructor's installation; the scene and its listeners stay as they are.
        KitHooks.Rules = null;
        var motor = Object(host, "shooter").Find<BrainProbe>()!;
        var pose = new CoverPose { CoverDirection = 1f };
        var turn = new TurnStep { Horizontal = 3f };

        KitHooks.RaiseCoverPose(motor, ref pose);
        KitHooks.RaiseTouchTurn(motor, ref turn);
        // The hit box still scales damage without rules: 10 × 5 = 50, leaving 50.
        Box("head").TakeHit(10f, From("shooter"));

        Assert.Equal(1f, pose.CoverDirection);
        Assert.Equal(3f, turn.Horizontal);
        Assert.Equal(50f, EnemyHealth.CurrentHealth);
        // No rule heard anything; the health's own event is raised as ever.
        Assert.Equal(new[] { "damaged Enemy 50 now 50" }, journal);
    }
}
