/*
 * Checks the body look target through a whole Motor, with the host running the frames. Setting a
 * target stores a point and a turn speed, and later steps turn the body toward it in scaled time
 * until it faces the point or the target is cleared. Invalid values leave the stored target as it
 * was.
 */
using System.Numerics;
using Breachline.Engine.Scenes;
using Breachline.Kit.Characters;

namespace Breachline.Kit.Tests.Characters;

public sealed class MotorBodyLookTests : KitTest
{
    [Theory]
    [InlineData(10f, 0f, 1f, 30f)]
    [InlineData(10f, 0f, 5f, 90f)]
    [InlineData(-10f, 0f, 1f, 330f)]
    [InlineData(-0.01f, -10f, 10f, 180.06f)]
    [InlineData(0f, 10f, 2f, 0f)]
    public void The_body_turns_the_short_way_at_its_speed_and_stops_on_the_target(float x, float z, float seconds, float expectedYaw)
    {
        // The body starts at yaw 0. At 30 degrees a second, 5 seconds allow 150 degrees but the
        // turn ends at 90. The point to the left lies at 270, so the short way runs down through
        // 330. The point almost behind lies at 180.06, also reached by turning left.
        var motor = Make<Motor>("Body");
        motor.SetBodyLookTarget(new Vector3(x, 3f, z), 30f);

        Host.Step((int)MathF.Round(seconds * 60f));

        Assert.Equal(expectedYaw, motor.Transform.EulerAngles.Y, 0.1f);
        // The target is 3 units up, yet the body must stay upright and turn about the vertical
        // axis alone.
        Assert.Equal(0f, motor.Transform.EulerAngles.X, 0.01f);
    }

    [Fact]
    public void The_body_holds_still_while_paused_and_after_the_target_is_cleared()
    {
        var motor = Make<Motor>("Body");
        motor.SetBodyLookTarget(new Vector3(10, 0, 0), 30f);
        Scene.Clock.Scale = 0f;
        Host.Step(60);
        Assert.Equal(0f, motor.Transform.EulerAngles.Y, 0.01f);

        Scene.Clock.Scale = 1f;
        // One second at 30 degrees a second reaches 30 of the 90 degrees. The second after
        // clearing must add nothing.
        Host.Step(60);
        motor.ClearBodyLookTarget();
        Host.Step(60);

        Assert.Equal(30f, motor.Transform.EulerAngles.Y, 0.1f);
        Assert.Null(motor.BodyLookTarget);
    }

    [Theory]
    [InlineData(float.NaN, 30f)]
    [InlineData(1f, float.PositiveInfinity)]
    [InlineData(1f, -5f)]
    public void A_point_or_speed_that_is_no_number_is_refused_and_the_last_target_stays(float x, float speed)
    {
        var motor = Make<Motor>("Body");
        motor.SetBodyLookTarget(new Vector3(0, 0, 5), 30f);

        motor.SetBodyLookTarget(new Vector3(x, 0, 0), speed);
        // A step runs after the refusal, so a bad value that had got through would also have had
        // its chance to upset the turn. Exactly one error is expected, and it names the body.
        Host.Step();

        Assert.Equal(new Vector3(0, 0, 5), motor.BodyLookTarget);
        Assert.Equal(30f, motor.BodyTurnSpeed);
        Assert.Contains("Body", Assert.Single(Errors()));
    }
}
