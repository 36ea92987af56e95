/*
 * Tests how a Motor handles cover and grenades inside a full character scene. Cover flags set on
 * the motor become a pose, pass through the replaceable rules in KitHooks, and are written to the
 * animation during a step. A grenade goes from taken to ready, through a wind-up to leaving the
 * hand, and then through a recovery before the gun may fire again. The second class follows the
 * grenade count through the same states.
 */
using System.Numerics;
using Breachline.Engine.Physics;
using Breachline.Kit.Characters;
using Breachline.Kit.Hooks;
using Breachline.Kit.Rigs;
using Breachline.Kit.Tests.Control;
using Breachline.Kit.Weapons;

namespace Breachline.Kit.Tests.Characters;

public sealed class MotorCoverAndGrenadeTests : ControlTest
{
    /// <summary>
    /// The side gives the sign: left is -1 and right is 1, with the height at 0.7 times that.
    /// Corner aiming keeps the character in cover but clears both tall flags, and the left flag
    /// also needs the left side. In the last row cover mode is off, so the corner aim is ignored
    /// and all values fall to false or 0.
    /// </summary>
    [Theory]
    // mode, right, corner aim → IsCornerAiming, IsInCover, IsInTallLeftCover, IsInTallCoverBack, CoverDirection, CoverHeight, HardCoverDirection
    [InlineData(true, false, false, false, true, true, true, -1f, -0.7f, -1)]
    [InlineData(true, true, false, false, true, false, true, 1f, 0.7f, 1)]
    [InlineData(true, true, true, true, true, false, false, 1f, 0.7f, 1)]
    [InlineData(true, false, true, true, true, false, false, -1f, -0.7f, -1)]
    [InlineData(false, false, true, false, false, false, false, 0f, 0f, 0)]
    public void Cover_flags_drive_the_cover_parameters(bool mode, bool right, bool corner,
        bool cornerAiming, bool inCover, bool tallLeft, bool tallBack, float direction, float height, int hard)
    {
        var rules = new CoverAndTurnRules();
        // KitHooks.Rules is static, so the motor picks up these rules without being handed them.
        // The call count at the end shows that the pose really went through the hook.
        KitHooks.Rules = rules;
        var host = Start(Character());
        var motor = MotorOf(host);
        motor.PlayerCoverMode = mode;
        motor.CoverRight = right;
        motor.CornerAiming = corner;
        host.Step();

        var anim = AnimationOf(host);
        Assert.Equal(cornerAiming, anim.GetBool(KitParameters.CornerAim));
        Assert.Equal(inCover, anim.GetBool(KitParameters.Cover));
        Assert.Equal(tallLeft, anim.GetBool(MotorParameters.IsInTallLeftCover));
        Assert.Equal(tallBack, anim.GetBool(MotorParameters.IsInTallCoverBack));
        Assert.Equal(direction, anim.GetFloat(KitParameters.CoverSide));
        Assert.Equal(height, anim.GetFloat(MotorParameters.CoverHeight), 0.0001f);
        Assert.Equal(hard, anim.GetInt(MotorParameters.HardCoverDirection));
        Assert.True(rules.CoverCalls >= 1);
    }

    [Fact]
    public void The_cover_hook_sees_the_motors_pose_and_what_it_returns_is_written()
    {
        var seen = new List<CoverPose>();
        KitHooks.Rules = new CoverAndTurnRules
        {
            SeenCover = seen.Add,
            Cover = p => p with { IsInTallCoverBack = true, CoverHeight = 0.25f },
        };
        var host = Start(Character());
        var motor = MotorOf(host);
        motor.PlayerCoverMode = true;
        motor.CornerAiming = true;
        host.Step();

        // The hook receives the motor's own pose, before the override. LastCoverPose holds what
        // the hook returned.
        Assert.False(seen[^1].IsInTallCoverBack);
        Assert.True(AnimationOf(host).GetBool(MotorParameters.IsInTallCoverBack));
        Assert.Equal(0.25f, AnimationOf(host).GetFloat(MotorParameters.CoverHeight));
        Assert.Equal(0.25f, motor.LastCoverPose.CoverHeight);
    }

    [Fact]
    public void Behind_the_players_cover_the_gun_is_held_until_aiming_round_the_corner()
    {
        var host = Start(Character());
        var motor = MotorOf(host);
        motor.PlayerCoverMode = true;
        // No step runs between the flags and these checks, so CanFire must follow the flags at
        // once and not wait for a frame.
        Assert.False(motor.CanFire);
        motor.CornerAiming = true;
        Assert.True(motor.CanFire);
    }

    [Fact]
    public void Take_cancel_and_throw_step_through_the_grenade_states()
    {
        // The short times fix the schedule: the grenade leaves the hand 0.2 seconds after the
        // throw, and the throw ends 0.3 seconds after that.
        var host = Start(Character(motorFields: ", \"ThrowWindUp\": 0.2, \"ThrowRecovery\": 0.3"));
        var motor = MotorOf(host);
        var anim = AnimationOf(host);
        // A throw with no grenade taken is refused.
        Assert.False(motor.ThrowGrenade(Vector3.UnitZ));

        motor.TakeGrenade();
        Assert.True(motor.IsReadyToThrow);
        Assert.True(motor.HasGrenadeInHand);
        Assert.False(motor.CanFire);
        // Cancelling a grenade that is merely ready puts it away and frees the gun at once.
        motor.CancelGrenade();
        Assert.False(motor.IsReadyToThrow);
        Assert.False(motor.HasGrenadeInHand);
        Assert.True(motor.CanFire);

        motor.TakeGrenade();
        // The motor's own state changes on the call, but the animation parameters are written
        // during a step, so one is needed before reading them.
        host.Step();
        Assert.True(anim.GetBool(KitParameters.GrenadeInHand));
        Assert.False(anim.GetBool(MotorParameters.IsArmed));
        Assert.True(motor.ThrowGrenade(new Vector3(0, 4, 8)));
        // Once the throw has begun the grenade is no longer ready, but it stays in the hand for
        // the wind-up.
        Assert.False(motor.IsReadyToThrow);
        Assert.True(motor.HasGrenadeInHand);
        // Too late to cancel: the throw is under way and must carry on.
        motor.CancelGrenade();
        Assert.True(motor.IsThrowing);

        // Just past the wind-up of 0.2 seconds, so the grenade has left the hand while the
        // recovery still runs.
        host.StepSeconds(0.21f);
        var thrown = motor.LastThrownGrenade;
        Assert.NotNull(thrown);
        Assert.False(motor.HasGrenadeInHand);
        Assert.True(thrown!.Find<Grenade>()!.IsArmed);
        Assert.Equal(Object(host, "hero"), thrown.Find<Grenade>()!.Attacker);
        // The throw asked for 8 along Z. The looser bound of 7 allows for some loss during the
        // steps since the release.
        Assert.True(thrown.Find<PhysicsBody>()!.Velocity.Z > 7f);

        // 0.21 + 0.3 = 0.51 seconds, just past the full 0.5 of wind-up and recovery.
        host.StepSeconds(0.3f);
        Assert.False(motor.IsThrowing);
        Assert.True(motor.CanFire);
        // The character scene has a third weapon slot that holds no gun and logs an error for it.
        // That line is expected here and any other error is not.
        Assert.DoesNotContain(Errors(), l => !l.Contains("weapon slot 3"));
    }

    [Fact]
    public void Death_lets_go_of_a_grenade_without_throwing_it()
    {
        var host = Start(Character());
        var motor = MotorOf(host);
        motor.TakeGrenade();
        // The grenade is ready but not thrown when the hero dies, so the hand must empty without a
        // thrown object appearing.
        Object(host, "hero").Find<Health>()!.DealDamage(1000f);
        host.StepSeconds(1f);

        Assert.False(motor.HasGrenadeInHand);
        Assert.Null(motor.LastThrownGrenade);
        // A dead character cannot take another grenade.
        motor.TakeGrenade();
        Assert.False(motor.IsReadyToThrow);
    }
}

/// <summary>
/// Checks the count kept by the motor's grenade hand: taking needs at least one left or an
/// unlimited supply, and the count drops when a grenade leaves the hand, not when it is taken.
/// </summary>
public sealed class GrenadeSupplyTests : ControlTest
{
    /// <summary>
    /// A character's grenades, from a start count through inputs a frame apart: "take", "cancel",
    /// "throw" (a ready grenade, then long enough for it to leave the hand), "add" (a pickup),
    /// "die". Each row: start count, inputs → count, grenades thrown, whether one is ready.
    /// </summary>
    [Theory]
    [InlineData(2, "take throw", 1, 1, false)]
    [InlineData(2, "take throw take throw", 0, 2, false)]
    [InlineData(2, "take throw take throw take throw", 0, 2, false)]
    [InlineData(1, "take cancel", 1, 0, false)]
    [InlineData(1, "take", 1, 0, true)]
    [InlineData(0, "take", 0, 0, false)]
    [InlineData(0, "take throw", 0, 0, false)]
    [InlineData(0, "add take throw", 0, 1, false)]
    [InlineData(1, "take throw add add", 2, 1, false)]
    // A grenade let go of in a death is not thrown, and not spent.
    [InlineData(1, "take die", 1, 0, false)]
    // A hand that never runs out stays so, pickups or not.
    [InlineData(GrenadeHand.Unlimited, "take throw take throw add take throw", GrenadeHand.Unlimited, 3, false)]
    public void Only_a_grenade_that_leaves_the_hand_is_spent_and_none_is_taken_once_they_are(int start, string inputs, int count, int thrown, bool ready)
    {
        var host = Start(Character(motorFields: ", \"ThrowWindUp\": 0.2, \"ThrowRecovery\": 0.3"));
        var motor = MotorOf(host);
        // The count is set after the scene has started, replacing whatever the character began
        // with. With 2 and three rounds of "take throw", the count goes 2, 1, 0, and the third
        // take is refused, so its throw has nothing to release.
        motor.Grenades.Count = start;
        foreach (var input in inputs.Split(' '))
        {
            switch (input)
            {
                case "take": motor.TakeGrenade(); break;
                case "cancel": motor.CancelGrenade(); break;
                case "throw":
                    motor.ThrowGrenade(new Vector3(0, 4, 8));
                    // Longer than wind-up and recovery together, 0.5 seconds, so the next "take"
                    // does not fall inside a throw.
                    host.StepSeconds(0.6f);
                    break;
                case "add": motor.Grenades.Add(1); break;
                case "die": Object(host, "hero").Find<Health>()!.DealDamage(1000f); break;
                // A misspelt input fails the row instead of being skipped.
                default: throw new ArgumentException(input);
            }
            host.Step();
        }

        Assert.Equal(count, motor.Grenades.Count);
        Assert.Equal(thrown, motor.Grenades.Thrown);
        Assert.Equal(ready, motor.IsReadyToThrow);
        Assert.False(motor.IsThrowing);
    }

    [Fact]
    public void The_last_grenade_counts_until_it_leaves_the_hand()
    {
        var host = Start(Character(motorFields: ", \"ThrowWindUp\": 0.2, \"ThrowRecovery\": 0.3"));
        var motor = MotorOf(host);
        motor.Grenades.Count = 1;
        motor.TakeGrenade();
        Assert.True(motor.ThrowGrenade(new Vector3(0, 4, 8)));
        // Halfway through the wind-up of 0.2 seconds the grenade is still in the hand, so it still
        // counts.
        host.StepSeconds(0.1f);
        Assert.Equal(1, motor.Grenades.Count);
        Assert.True(motor.Grenades.HasGrenadeLeft);
        // 0.25 seconds in all, past the wind-up. The count drops with the release, while the
        // recovery is still running.
        host.StepSeconds(0.15f);
        Assert.NotNull(motor.LastThrownGrenade);
        Assert.Equal(0, motor.Grenades.Count);
        Assert.False(motor.Grenades.HasGrenadeLeft);
    }
}
