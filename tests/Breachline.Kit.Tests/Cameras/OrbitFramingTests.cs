using System.Numerics;
using Breachline.Engine.Hosting;
using Breachline.Kit.Cameras;

namespace Breachline.Kit.Tests.Cameras;

/// <summary>The orbit camera's shoulder, its place in a narrow alley, and the kick and shake that leave the aim where it was.</summary>
public sealed class OrbitFramingTests : KitTest
{
    // The hero at the origin; unobstructed the camera sits 0.5 right of the pivot (1.6 up) and 3 back, looking along +Z.
    const string Stage = """
    {"objects": [
      {"id": "hero", "components": [{"type": "CapsuleVolume"}]},
      {"id": "camera", "components": [
        {"type": "ViewCamera", "fields": {"FieldOfView": 60}},
        {"type": "OrbitCamera", "fields": {"Target": {"ref": "hero"}, "Distance": 3, "ShoulderOffset": [0.5, 0, 0],
          "PivotHeight": 1.6, "Yaw": 0, "Pitch": 0, "FloorClearance": -10, "CollisionRadius": 0.2, "SideSwapTime": 0.3}}]}
      WALLS
    ]}
    """;

    static HeadlessHost LoadWith(string walls = "") => Start(Stage.Replace("WALLS", walls));

    static OrbitCamera Orbit(HeadlessHost host) => Object(host, "camera").Find<OrbitCamera>()!;

    [Fact]
    public void The_camera_swings_over_the_other_shoulder_when_asked_and_the_aim_stays_parallel()
    {
        var host = LoadWith();
        var orbit = Orbit(host);
        host.Step(2);
        Near(new Vector3(0.5f, 1.6f, -3f), Object(host, "camera").Transform.Position);
        orbit.ShoulderSide = -1f;
        host.Step(3);
        var midway = Object(host, "camera").Transform.Position.X;
        Assert.InRange(midway, -0.45f, 0.45f);
        host.StepSeconds(0.4f);
        Near(new Vector3(-0.5f, 1.6f, -3f), Object(host, "camera").Transform.Position);
        Assert.Equal(-1f, orbit.CurrentSide);
        Near(Vector3.UnitZ, orbit.AimRay.Direction);
    }

    // An alley 1.4 m wide with the hero 0.3 m from its right wall: on the right shoulder the camera
    // would sit inside the wall, so it looks over the left one, and a wall right behind keeps it
    // beside the hero rather than pulling it onto his head.
    [Theory]
    [InlineData(false, -0.5f)]
    [InlineData(true, -0.5f)]
    public void In_a_narrow_alley_the_camera_keeps_beside_the_character_on_the_side_with_room(bool wallBehind, float expectedX)
    {
        var walls = """
          , {"id": "right", "position": [0.55, 1.5, 0], "components": [{"type": "BoxVolume", "fields": {"Size": [0.2, 3, 20]}}]}
          , {"id": "left", "position": [-1.15, 1.5, 0], "components": [{"type": "BoxVolume", "fields": {"Size": [0.2, 3, 20]}}]}
        """;
        if (wallBehind) walls += """, {"id": "back", "position": [0, 1.5, -1.2], "components": [{"type": "BoxVolume", "fields": {"Size": [3, 3, 0.2]}}]}""";
        var host = LoadWith(walls);
        var orbit = Orbit(host);
        host.StepSeconds(0.6f);
        var position = Object(host, "camera").Transform.Position;
        Assert.True(orbit.CurrentSide < 0f, $"the camera stayed over the blocked shoulder ({orbit.CurrentSide})");
        Assert.InRange(position.X, expectedX - 0.05f, expectedX + 0.05f);
        // The pivot (the head) is off the aim ray by the shoulder's width, however near the camera came.
        var ray = orbit.AimRay;
        var toPivot = orbit.Pivot - ray.Origin;
        var off = (toPivot - Vector3.Dot(toPivot, ray.Direction) * ray.Direction).Length();
        Assert.True(off > 0.45f, $"the head is {off} m off the aim");
        if (wallBehind) Assert.True(position.Z > -1.1f + 0.2f - 0.01f && position.Z < -0.7f, $"camera at {position}");
    }

    [Fact]
    public void A_kick_lifts_the_view_and_settles_back_to_the_aim_and_a_shake_runs_out()
    {
        var host = LoadWith();
        var orbit = Orbit(host);
        host.Step(2);
        var aim = orbit.AimRay.Direction;
        orbit.Kick(1f);
        host.Step();
        Assert.True(orbit.AimRay.Direction.Y > aim.Y + 0.005f, "the kick did not lift the view");
        Assert.Equal(0f, orbit.Pitch);
        host.StepSeconds(1f);
        Assert.Equal(0f, orbit.ViewOffset);
        Near(aim, orbit.AimRay.Direction);

        orbit.Shake(1f);
        host.Step(3);
        Assert.True(orbit.ViewOffset > 0f);
        host.StepSeconds(orbit.ShakeTime + 0.05f);
        Assert.Equal(0f, orbit.ViewOffset);
        Near(aim, orbit.AimRay.Direction);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(0f)]
    public void A_kick_or_shake_of_no_usable_size_does_nothing(float amount)
    {
        var host = LoadWith();
        var orbit = Orbit(host);
        host.Step(2);
        orbit.Kick(amount);
        orbit.Shake(amount);
        host.Step();
        Assert.Equal(0f, orbit.ViewOffset);
    }
}
