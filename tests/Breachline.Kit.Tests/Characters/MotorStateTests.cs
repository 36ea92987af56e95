/*
 * Tests a Motor in a full character scene, where the host's steps turn its inputs into movement,
 * states and animation parameters. Input and path runs share the same running and sprinting
 * speeds, and the animation receives them as shares of the running speed. Death can come through
 * Health or a direct OnDead call, and it stops movement, turning and any agent on the body.
 * Switching the motor off stops its steps but not its reaction to death.
 */
using System.Numerics;
using Breachline.Engine.Navigation;
using Breachline.Kit.Characters;
using Breachline.Kit.Rigs;
using Breachline.Kit.Tests.Control;

namespace Breachline.Kit.Tests.Characters;

public sealed class MotorStateTests : ControlTest
{
    [Fact]
    public void The_crouch_input_lasts_one_frame_and_is_refused_while_sprinting()
    {
        var host = Start(Character());
        var motor = MotorOf(host);
        var anim = AnimationOf(host);

        // Asking again before each step keeps the crouch up for three frames. The first step
        // without a request ends it.
        for (var i = 0; i < 3; i++)
        {
            motor.Crouch();
            host.Step();
            Assert.True(motor.IsCrouching);
            Assert.True(anim.GetBool(KitParameters.Crouch));
        }
        host.Step();
        Assert.False(motor.IsCrouching);
        Assert.False(anim.GetBool(KitParameters.Crouch));

        // The sprint is already under way when the crouch is asked for, so the sprint wins. The
        // order matters: a crouch held from a standstill keeps a sprint from starting instead.
        motor.SprintInput = true;
        motor.MoveInput = Vector3.UnitZ;
        host.Step();
        Assert.True(motor.IsSprinting);
        motor.Crouch();
        host.Step();
        Assert.False(motor.IsCrouching);
    }

    /// <summary>
    /// The shares are relative to the running speed of 3.5: sprinting is 5.6 / 3.5 = 1.6, and
    /// crouching is 0.45. The input's length scales the speed too, so half input gives 0.5.
    /// </summary>
    public static TheoryData<string, Action<Motor>, float, float, bool, bool, bool> Moving => new()
    {
        // name, setup, Speed share, MovementZ share, IsSprinting, IsCrouching, Death
        { "standing", _ => { }, 0f, 0f, false, false, false },
        { "running forward", m => m.MoveInput = Vector3.UnitZ, 1f, 1f, false, false, false },
        { "half input", m => m.MoveInput = Vector3.UnitZ * 0.5f, 0.5f, 0.5f, false, false, false },
        { "sprinting", m => { m.SprintInput = true; m.MoveInput = Vector3.UnitZ; }, 1.6f, 1.6f, true, false, false },
        { "crouch-walking", m => { m.Crouch(); m.MoveInput = Vector3.UnitZ; }, 0.45f, 0.45f, false, true, false },
        { "dead", m => { m.MoveInput = Vector3.UnitZ; m.OnDead(); }, 0f, 0f, false, false, true },
    };

    [Theory]
    [MemberData(nameof(Moving))]
    public void Animation_parameters_follow_the_motor(string name, Action<Motor> setup, float speedShare, float forwardShare, bool sprinting, bool crouching, bool dead)
    {
        var host = Start(Character());
        var motor = MotorOf(host);
        var anim = AnimationOf(host);
        // Two idle steps let the character settle before the start position is read, so the dead
        // row can compare positions exactly.
        host.Step(2);
        var start = motor.Transform.Position;

        setup(motor);
        host.Step();
        // A crouch request lasts one frame. Without this second one the character would stand up
        // in the step whose values are read.
        if (crouching) motor.Crouch();
        host.Step();

        Assert.True(Math.Abs(speedShare - anim.GetFloat(MotorParameters.Speed)) < 0.02f, $"{name}: Speed {anim.GetFloat(MotorParameters.Speed)}");
        Assert.Equal(forwardShare, anim.GetFloat(MotorParameters.MovementZ), 0.02f);
        // Speed is a share of the running speed, while MoveSpeed carries the same value in metres
        // a second, for example 1.6 * 3.5 = 5.6.
        Assert.Equal(speedShare * motor.RunSpeed, anim.GetFloat(KitParameters.MoveSpeed), 0.05f);
        Assert.Equal(sprinting, anim.GetBool(MotorParameters.IsSprinting));
        Assert.Equal(crouching, anim.GetBool(KitParameters.Crouch));
        Assert.Equal(dead, anim.GetBool(KitParameters.Death));
        Assert.Equal(!dead, anim.GetBool(MotorParameters.IsArmed));
        Assert.Equal(1, anim.GetInt(MotorParameters.Weapon));
        // The dead row sets a move input before OnDead, so an unchanged position shows that death
        // overrides the input.
        if (dead) Assert.Equal(start, motor.Transform.Position);
    }

    [Fact]
    public void A_run_along_the_nav_mesh_moves_at_the_running_speed_and_death_stops_it()
    {
        var host = Start(Character());
        var motor = MotorOf(host);
        motor.RunTo(new Vector3(0, 0, 20));
        host.StepSeconds(1f);

        Assert.True(motor.IsRunningPath);
        // One second at 3.5 metres a second, with some tolerance for the agent getting under way.
        Assert.Equal(3.5f, motor.Transform.Position.Z, 0.2f);
        Assert.Equal(1f, AnimationOf(host).GetFloat(MotorParameters.Speed), 0.02f);
        // MovementInput reads 1 although MoveInput was not set, so a path run looks like full
        // input to the animation.
        Assert.Equal(1f, AnimationOf(host).GetFloat(MotorParameters.MovementInput));

        // The sprint input also applies to a run already in progress. The second leg adds 5.6
        // metres, for about 9.1 in all.
        motor.SprintInput = true;
        host.StepSeconds(1f);
        Assert.Equal(3.5f + 5.6f, motor.Transform.Position.Z, 0.3f);

        Object(host, "hero").Find<Health>()!.DealDamage(500f);
        // The position is read one step after the death, so the check covers what happens once the
        // stop has taken effect.
        host.Step();
        var where = motor.Transform.Position;
        host.StepSeconds(1f);
        Assert.Equal(where, motor.Transform.Position);
        Assert.False(motor.IsRunningPath);
        Assert.True(motor.IsDead);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_death_stops_the_motor_in_the_same_step_whether_or_not_it_is_switched_on(bool enabled)
    {
        var host = Start(Character());
        var motor = MotorOf(host);
        motor.Enabled = enabled;
        host.Step();

        // No step follows before the check. Death must reach the motor within the DealDamage call,
        // even when the motor is disabled and gets no steps of its own.
        Object(host, "hero").Find<Health>()!.DealDamage(500f);

        Assert.True(motor.IsDead);
    }

    [Fact]
    public void A_dead_body_is_neither_turned_toward_its_look_target_nor_walked_on_by_its_agent()
    {
        var host = Start(Character());
        var motor = MotorOf(host);
        var agent = Object(host, "hero").Find<PathAgent>()!;
        // A quarter turn at 90 degrees a second takes a full second. The hero dies after one
        // frame, so most of the turn is still to come and a body that kept turning would show it.
        motor.SetBodyLookTarget(new Vector3(10, 0, 0), 90f);
        // The destination is set on the agent itself, not through RunTo, so the motor has to stop
        // a run it did not start.
        agent.Destination = new Vector3(0, 0, 20);
        host.Step();
        Assert.True(agent.IsMoving);

        Object(host, "hero").Find<Health>()!.DealDamage(500f);
        host.Step();
        var where = motor.Transform.Position;
        var heading = motor.Transform.EulerAngles.Y;
        host.StepSeconds(1f);

        Assert.False(agent.IsMoving);
        Assert.Equal(where, motor.Transform.Position);
        Assert.Equal(heading, motor.Transform.EulerAngles.Y);
    }

    [Fact]
    public void Direct_input_keeps_to_the_nav_mesh_and_turns_the_body_toward_travel()
    {
        var host = Start(Character());
        var motor = MotorOf(host);
        motor.MoveInput = new Vector3(1, 0, 0);
        // 20 seconds at 3.5 metres a second would cover 70 metres, far past the edge of the mesh
        // at 30. The body must stop within the last metre before it.
        host.StepSeconds(20f);

        Assert.True(motor.Transform.Position.X <= 30f);
        Assert.True(motor.Transform.Position.X > 29f);
        // With no look target or aim set, the body faces its travel: +X is yaw 90.
        Assert.Equal(90f, motor.Transform.EulerAngles.Y, 0.5f);
    }

    [Fact]
    public void A_disabled_motor_leaves_the_body_and_the_animation_alone()
    {
        var host = Start(Character());
        var motor = MotorOf(host);
        var anim = AnimationOf(host);
        motor.Enabled = false;
        // These values differ from the 0 a standing motor would write, so they survive only if the
        // motor writes nothing during the ten steps.
        anim.Set(MotorParameters.Speed, 1f);
        anim.Set(MotorParameters.MovementZ, 0.3f);
        motor.MoveInput = Vector3.UnitZ;
        host.Step(10);

        Assert.Equal(Vector3.Zero, motor.Transform.Position);
        Assert.Equal(1f, anim.GetFloat(MotorParameters.Speed));
        Assert.Equal(0.3f, anim.GetFloat(MotorParameters.MovementZ));
    }
}
