/*
 * Runs a Locomotion without a motor, calling its parts in the order a frame needs them. Step moves
 * the body from the input and gait, and Measure then works out the speed from how far the body has
 * really moved. Resync sets the position that measuring starts from. The last test adds a
 * navigation mesh and a PathAgent to cover runs along a path and how they are halted.
 */
using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Navigation;
using Breachline.Kit.Characters;

namespace Breachline.Kit.Tests.Characters;

public sealed class LocomotionTests : MotorPartTest
{
    /// <summary>One second of a frame loop as the motor runs it: crouch, move, measure.</summary>
    void Walk(Locomotion feet, bool crouch, bool aiming, int frames = 60)
    {
        for (var i = 0; i < frames; i++)
        {
            // The crouch is asked for again each frame and settled before Step, which needs the
            // gait to choose its speed. Measure comes last because it compares the position after
            // the move with the one before.
            if (crouch) feet.Crouch();
            feet.StepCrouch(allowed: true);
            feet.Step(Frame, aiming);
            feet.Measure(Frame);
        }
    }

    /// <summary>
    /// Running is 3.5 metres a second. Sprinting multiplies it by 1.6 to give 5.6, and crouching by
    /// 0.45 to give 1.575. Aiming turns a sprint back into a run.
    /// </summary>
    [Theory]
    // sprint input, crouch, aiming → metres in one second, sprinting, crouching
    [InlineData(false, false, false, 3.5f, false, false)]
    [InlineData(true, false, false, 5.6f, true, false)]
    [InlineData(true, false, true, 3.5f, false, false)]
    [InlineData(false, true, false, 1.575f, false, true)]
    // A crouch held from a standstill keeps the sprint from starting.
    [InlineData(true, true, false, 1.575f, false, true)]
    public void The_gait_sets_the_speed_and_the_states(bool sprint, bool crouch, bool aiming, float metres, bool sprinting, bool crouching)
    {
        var feet = new Locomotion(Body) { SprintInput = sprint };
        feet.Resync();
        feet.MoveInput = Vector3.UnitZ;
        Walk(feet, crouch, aiming);

        Assert.Equal(metres, Body.Transform.Position.Z, 0.01f);
        Assert.Equal(metres, feet.Speed, 0.01f);
        Assert.Equal(metres, feet.ForwardSpeed, 0.01f);
        Assert.Equal(sprinting, feet.IsSprinting);
        Assert.Equal(crouching, feet.IsCrouching);
    }

    [Fact]
    public void The_move_input_lies_on_the_ground_is_at_most_one_long_and_refuses_what_is_not_finite()
    {
        var feet = new Locomotion(Body);
        // The height is dropped first, which leaves (3, 0, 4) of length 5, and dividing by 5 gives
        // (0.6, 0, 0.8). Scaling before flattening would give a shorter vector.
        feet.MoveInput = new Vector3(3, 5, 4);
        Assert.Equal(new Vector3(0.6f, 0, 0.8f), feet.MoveInput);

        // One component that is not finite refuses the whole vector, and the previous input stays
        // in force.
        feet.MoveInput = new Vector3(float.NaN, 0, 1);
        Assert.Equal(new Vector3(0.6f, 0, 0.8f), feet.MoveInput);
        Assert.Contains(Log.Lines(LogLevel.Warn), l => l.Contains("refused move input"));

        feet.Stop();
        Assert.Equal(Vector3.Zero, feet.MoveInput);
    }

    [Fact]
    public void Whatever_moves_the_body_is_measured_until_the_feet_resync()
    {
        var feet = new Locomotion(Body);
        feet.Resync();
        // The body is moved from outside, not by Step. One metre in half a second is 2 metres a
        // second, and since the body faces +Z a move along X is all sideways.
        Body.Transform.Position = new Vector3(1, 0, 0);
        feet.Measure(0.5f);
        Assert.Equal(2f, feet.Speed, 0.001f);
        Assert.Equal(2f, feet.SideSpeed, 0.001f);

        Body.Transform.Position = new Vector3(5, 0, 0);
        // Resync takes the new position as the starting point, so the jump of 4 metres is not read
        // as 8 metres a second.
        feet.Resync();
        feet.Measure(0.5f);
        Assert.Equal(0f, feet.Speed);
    }

    [Fact]
    public void A_run_needs_a_path_agent_and_freezing_halts_one_someone_else_sent_off()
    {
        var feet = new Locomotion(Body);
        feet.RunTo(new Vector3(0, 0, 5));
        // The second call fails in the same way but must not log again, so a caller that repeats
        // it each frame does not flood the log.
        feet.RunTo(new Vector3(0, 0, 5));
        Assert.Single(Log.Lines(LogLevel.Error), l => l.Contains("needs a PathAgent"));
        Assert.False(feet.IsRunningPath);

        Scene.Navigation.Use(NavMesh.Build(new[] { new NavRectangle(Vector3.Zero, new Vector2(40, 40)) }));
        // The agent arrives after the feet were built and is sent off directly, not through RunTo.
        // Freeze must find it all the same and also drop the sprint input.
        var agent = Body.Owner.AddComponent<PathAgent>();
        agent.Destination = new Vector3(0, 0, 10);
        Host.Step();
        Assert.True(agent.IsMoving);
        feet.SprintInput = true;

        feet.Freeze();
        Assert.False(agent.IsMoving);
        Assert.False(feet.SprintInput);
    }
}
