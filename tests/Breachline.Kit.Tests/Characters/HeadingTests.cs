/*
 * Steps a Heading by hand on a body that has no motor and reads the resulting yaw from the body's
 * transform. A heading takes its direction from a stored look target first, then from the aim
 * point passed to Step, then from the travel direction. A look target brings its own turn speed
 * and stays set between steps, while aim and travel are passed in again on each call.
 */
using System.Numerics;
using Breachline.Kit.Characters;

namespace Breachline.Kit.Tests.Characters;

public sealed class HeadingTests : MotorPartTest
{
    static readonly Vector3 East = new(10, 0, 0), West = new(-10, 0, 0);

    [Theory]
    // look target, aim, travel → yaw after one second at 540 degrees a second (the look target turns at its own 45)
    [InlineData("east", "west", "none", 45f)]
    [InlineData("none", "west", "east", 270f)]
    [InlineData("none", "none", "east", 90f)]
    [InlineData("none", "none", "none", 0f)]
    public void The_look_target_wins_over_the_aim_and_the_aim_over_the_travel(string look, string aim, string travel, float yaw)
    {
        // The body starts at yaw 0, facing +Z. West is a quarter turn the short way, so it reads
        // 270 rather than -90.
        var heading = new Heading(Body);
        if (look == "east") heading.SetBodyLookTarget(East, 45f);
        Vector3? aimPoint = aim == "west" ? West : null;
        var travelDirection = travel == "east" ? Vector3.UnitX : Vector3.Zero;
        for (var i = 0; i < 60; i++) heading.Step(Frame, aimPoint, travelDirection);

        Assert.Equal(yaw, Body.Transform.EulerAngles.Y, 0.5f);
    }

    [Theory]
    [InlineData(float.NaN, 0f, 30f)]
    [InlineData(1f, 0f, -5f)]
    [InlineData(1f, 0f, float.PositiveInfinity)]
    public void A_refused_look_target_keeps_the_previous_one(float x, float z, float speed)
    {
        var heading = new Heading(Body);
        heading.SetBodyLookTarget(East, 30f);
        // The first row spoils the point and the other two the speed. A refusal must leave both
        // stored values alone, not just the bad one.
        heading.SetBodyLookTarget(new Vector3(x, 0, z), speed);

        Assert.Equal(East, heading.BodyLookTarget);
        Assert.Equal(30f, heading.BodyTurnSpeed);
        Assert.Contains(Errors(), l => l.Contains("SetBodyLookTarget refused"));
    }

    [Fact]
    public void A_point_straight_above_gives_no_heading_and_the_body_keeps_its_own()
    {
        var heading = new Heading(Body);
        // With x and z both 0 the flat direction has no length, so there is no yaw to turn to.
        heading.SetBodyLookTarget(new Vector3(0, 5, 0), 90f);
        heading.Step(1f, null, Vector3.Zero);
        Assert.Equal(0f, Body.Transform.EulerAngles.Y);
    }
}
