/*
 * Runs the manager's scripted enemy actions against one enemy, e0, in a small JSON fight scene and
 * reads the results from animator parameters, the motor's enabled flag and the log. Scripted
 * builds the scene and steps it twice before a test acts, E0 and Animator look the enemy up again
 * through the scene, and FramesUntil turns a wait into a frame count that can be asserted. The
 * last theory leaves that scene and counts the grenades a soldier throws in a shipped level. Times
 * are in host steps, 60 to the second.
 */
using Breachline.Engine.Animations;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Scenes;
using Breachline.Kit.Characters;
using static Breachline.Game.Tests.FightScene;

namespace Breachline.Game.Tests;

/// <summary>The scripted actions a level designer binds to events: take cover, watched, reached a point, grenade throw.</summary>
public sealed class ScriptedEnemyTests : GameTest
{
    /// <summary>An enemy, a motor switched off as enemies have, and a HUD button bound to the watched action.</summary>
    static HeadlessHost Scripted(string controller = "Soldier", string extra = "")
    {
        // The argument refers to "e0", so the enemy built below must keep that id for the press to
        // reach it.
        var button = """
            {"id": "canvas", "components": [{"type": "UiRoot"}], "children": [
              {"id": "watch", "components": [
                {"type": "UiRect", "fields": {"AnchorMin": [0, 0], "AnchorMax": [0, 0], "Pivot": [0, 0], "Size": [200, 80], "Offset": [100, 500]} },
                {"type": "UiImage"},
                {"type": "UiButton", "fields": {"OnClick": [{"target": "gameplay", "component": "GameplayManager", "method": "test_watched", "arg": {"ref": "e0"} }]} }]}]}
            """;
        // The extra text is pasted straight behind the EnemyFire component, so each piece must
        // begin with its own comma.
        var host = Fight(3, Enemy("e0", extra: """, {"type": "Motor", "enabled": false}""" + extra), button);
        // The scene text gives every enemy the Soldier controller, so another one can only be put
        // in after loading; the two steps then run with it in place.
        host.Scene.FindPath("e0")!.Find<Animation>()!.Controller = controller;
        host.Step(2);
        return host;
    }

    static SceneObject E0(HeadlessHost host) => host.Scene.FindPath("e0")!;

    static Animation Animator(HeadlessHost host) => E0(host).Find<Animation>()!;

    /// <summary>
    /// Steps until the condition holds and returns the steps taken: 0 if it holds already, and the
    /// limit if it never does. A caller that expects fewer than 300 therefore fails on a hang
    /// instead of looping for ever.
    /// </summary>
    static int FramesUntil(HeadlessHost host, Func<bool> done, int most = 300)
    {
        var frames = 0;
        while (!done() && frames < most)
        {
            host.Step();
            frames++;
        }
        return frames;
    }

    [Fact]
    public void Taking_cover_sits_the_enemy_down_over_about_100_frames_once_per_attempt()
    {
        var host = Scripted();
        var animator = Animator(host);
        Manager.test_enemytakecover(E0(host));
        Assert.False(Fire(host, "e0").canTakeCover);
        // Rising from 0 to 1 in about 100 frames is roughly 0.01 a frame, and the range leaves a
        // little room on both sides.
        Assert.InRange(FramesUntil(host, () => animator.GetFloat("sitting") >= 1f), 98, 101);
        Assert.Equal("Crouch", animator.State);

        // The finished rise gets one more frame at 1 before the value is put back; a rise still
        // running could otherwise carry on from 0 and spoil the last check.
        host.Step();
        animator.Set("sitting", 0f);
        Manager.test_enemytakecover(E0(host));
        // A second rise would have brought the value to about 0.1 after ten frames, so exactly 0
        // shows that the spent permission blocked it.
        host.Step(10);
        Assert.Equal(0f, animator.GetFloat("sitting"));
    }

    [Fact]
    public void Taking_cover_while_already_sitting_only_spends_the_permission()
    {
        var host = Scripted();
        // 1.5 lies above the 1 where sitting down ends, so finding it unchanged rules out both a
        // further rise and a clamp to 1.
        Animator(host).Set("sitting", 1.5f);
        Manager.test_enemytakecover(E0(host));
        host.Step(5);
        Assert.False(Fire(host, "e0").canTakeCover);
        Assert.Equal(1.5f, Animator(host).GetFloat("sitting"));
    }

    [Fact]
    public void A_button_bound_to_the_watched_action_sets_its_three_parameters()
    {
        var host = Scripted();
        // Pressing goes through the OnClick binding in the scene text, so this covers the lookup
        // of the method by name and the passing of e0 as well as the action itself.
        Assert.True(host.Press("canvas/watch"));
        var animator = Animator(host);
        Assert.Equal(2, animator.GetInt("state"));
        Assert.Equal(0f, animator.GetFloat("weapontype_for_run"));
        Assert.Equal(1f, animator.GetFloat("state_for_run"));
    }

    /// <summary>
    /// From 0 the sit-down takes ten frames, about 0.1 each; from 1 there is nothing to wait for,
    /// so all three messages are logged within the call. The first message still shows
    /// state_for_run at 1 because it is written before the reset.
    /// </summary>
    public static TheoryData<float, int, string> Reaches => new()
    {
        // sitting at the call, frames until the reset, first of the three messages (as the log keeps
        // it: one line, its line breaks escaped)
        { 0f, 10, @"State: 0\nsitting: 0\nweaponType: 0\nstate_for_run: 1\nweapontype_for_run: 0" },
        { 1f, 0, @"State: 0\nsitting: 1\nweaponType: 0\nstate_for_run: 1\nweapontype_for_run: 0" },
    };

    [Theory]
    [MemberData(nameof(Reaches))]
    public void Reaching_a_point_sits_down_then_resets_the_run_and_logs_the_parameters_three_times(float sitting, int frames, string first)
    {
        var host = Scripted();
        var animator = Animator(host);
        animator.Set("sitting", sitting);
        // Set to 1 beforehand so that the reset to 0 can be seen.
        animator.Set("state_for_run", 1f);
        Manager.test_reachedPoint(E0(host));
        // The third message marks the end of the sequence, so the wait counts messages and not
        // parameter values.
        Assert.Equal(frames, FramesUntil(host, () => Log.Lines().Count(l => l.StartsWith("State: ", StringComparison.Ordinal)) == 3));
        var messages = Log.Lines().Where(l => l.StartsWith("State: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(first, messages[0]);
        Assert.EndsWith(@"state_for_run: 0\nweapontype_for_run: 0", messages[2]);
        // The escaped line break belongs to the match: without it, a value such as 0.5 would pass
        // as 0.
        Assert.Contains(@"sitting: 0\n", messages[2]);
        Assert.Equal(0f, animator.GetFloat("sitting"));
        Assert.Equal(0f, animator.GetFloat("state_for_run"));
    }

    [Fact]
    public void Sitting_loops_end_on_a_controller_without_the_parameter()
    {
        // With no sitting parameter to climb to 1, a loop that waited only for that value would
        // never end, and the waits below would return 300 and fail.
        var host = Scripted(controller: "Bob");
        var routines = host.Scene.Routines;
        // Counted before either action starts, so a return to this number means that both routines
        // have ended.
        var before = routines.Count;
        Manager.test_enemytakecover(E0(host));
        Manager.test_reachedPoint(E0(host));
        Assert.Equal(11, FramesUntil(host, () => Log.Lines().Count(l => l.StartsWith("State: ", StringComparison.Ordinal)) == 3));
        // The reached-point routine is over after 11 frames; the slower take-cover one runs on for
        // about another hundred.
        Assert.InRange(FramesUntil(host, () => routines.Count == before), 95, 115);
    }

    [Fact]
    public void Two_throws_half_a_second_apart_keep_the_motor_on_until_a_second_after_the_first()
    {
        // The first throw, at 0 s, switches the motor off at 1 s although a second throw came at
        // 0.5 s: it is on at 0.98 s and off at 1.02 s. Switched on again by hand, it is off once
        // more by 1.52 s, because the second throw's own second ended at 1.5 s.
        var host = Scripted();
        var motor = E0(host).Find<Motor>()!;
        Manager.test_throwGrenade(E0(host));
        Assert.True(motor.Enabled);
        host.StepSeconds(0.5f);
        Manager.test_throwGrenade(E0(host));
        host.StepSeconds(0.48f);
        Assert.True(motor.Enabled);
        host.StepSeconds(0.04f);
        Assert.False(motor.Enabled);
        motor.Enabled = true;
        host.StepSeconds(0.5f);
        Assert.False(motor.Enabled);
    }

    [Fact]
    public void A_scripted_throw_leaves_a_dead_enemy_s_motor_on()
    {
        var host = Scripted();
        var motor = E0(host).Find<Motor>()!;
        Manager.test_throwGrenade(E0(host));
        E0(host).Find<Health>()!.DealDamage(1000f);
        // 1.5 s is well past the second after which a living thrower's motor goes off, so a motor
        // still on shows that death prevented the switch-off.
        host.StepSeconds(1.5f);
        Assert.True(motor.Enabled);
    }

    public static TheoryData<string, string, string> Missing => new()
    {
        // action, what the enemy lacks, the error
        { "take cover", "nothing: none is given", "You didn't pass enemy as parameter" },
        { "watched", "nothing: none is given", "You didn't pass enemy as parameter" },
        { "reached point", "nothing: none is given", "You didn't pass enemy as parameter" },
        { "throw", "nothing: none is given", "You didn't pass enemy as parameter" },
        { "take cover", "EnemyFire", "e0 has no EnemyFire in function test_enemytakecover()" },
        { "watched", "Animation", "e0 has no Animation in function test_watched()" },
        { "reached point", "Animation", "e0 has no Animation in function test_reachedPoint()" },
        { "throw", "Motor", "e0 has no Motor in function test_throwGrenade()" },
    };

    [Theory]
    [MemberData(nameof(Missing))]
    public void An_action_without_its_enemy_or_the_part_it_drives_logs_which_and_does_nothing(string action, string lacks, string error)
    {
        var host = Scripted();
        var enemy = E0(host);
        // Only the three component names select a part to remove. Any other text gives null, and
        // the action is then called with no enemy at all.
        Type? part = lacks switch { "EnemyFire" => typeof(EnemyFire), "Animation" => typeof(Animation), "Motor" => typeof(Motor), _ => null };
        if (part != null) enemy.RemoveComponent(enemy.Find(part)!);
        var given = part is null ? null : enemy;
        // The throw is the default case, so a mistyped action in the data would run as a throw.
        switch (action)
        {
            case "take cover": Manager.test_enemytakecover(given); break;
            case "watched": Manager.test_watched(given); break;
            case "reached point": Manager.test_reachedPoint(given); break;
            default: Manager.test_throwGrenade(given); break;
        }
        host.Step(3);
        // Comparing the whole list demands exactly one error, so a routine that started anyway and
        // logged during the three steps would fail the test.
        Assert.Equal([error], Errors());
    }
    public static TheoryData<int, string> ThrowersWhenFirstHit => new()
    {
        // level, the soldier whose level notes say he answers his first hit with a grenade
        { 2, "Container Rifleman" },
        { 3, "Grenadier" },
    };

    [Theory]
    [MemberData(nameof(ThrowersWhenFirstHit))]
    public void A_soldier_scripted_to_throw_when_first_hit_throws_once_however_often_he_is_hit(int levelNo, string name)
    {
        var host = ShippedLevels.Start(levelNo, 5);
        // The search takes in inactive soldiers, since this one may not have been activated yet,
        // and Single fails if the name is missing or shared.
        var soldier = host.Scene.FindAll<EnemyFire>(true).Single(f => f.Owner.Name == name);
        soldier.Owner.IsActive = true;
        host.Step(12);
        var health = soldier.Owner.Find<Health>()!;
        // A grenade exists for many frames and is found again in each, so a set is needed to count
        // it once.
        var thrown = new HashSet<Breachline.Kit.Weapons.Grenade>();
        void Watch(float seconds)
        {
            // 0.7 s makes 42 steps. Looking after each step also catches a grenade that is gone
            // before the wait ends.
            for (var f = 0; f < seconds * 60f; f++)
            {
                host.Step();
                foreach (var grenade in host.Scene.FindAll<Breachline.Kit.Weapons.Grenade>()) thrown.Add(grenade);
            }
        }
        // Four hits, the last a killing burst, as a player's rifle lands them.
        for (var hit = 0; hit < 3; hit++)
        {
            Assert.True(health.DealDamage(10f));
            Watch(0.7f);
        }
        // One point more than the health left kills him whatever the earlier hits took, and the
        // longer watch would reveal a throw made on dying.
        Assert.True(health.DealDamage(health.CurrentHealth + 1f));
        Watch(2f);
        Assert.Single(thrown);
    }
}
