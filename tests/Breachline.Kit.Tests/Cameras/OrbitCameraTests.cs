/*
 * Checks the orbit camera in a scene with a hero at the origin and, in some tests, a wall behind
 * him. The tests cover turning and its limits, the floor and wall checks, zoom and scripted looks.
 * They set fields or call the camera's methods, step the host, and read back the angles, the
 * distance and the camera object's transform. Turns change the angles at once, but the transform
 * follows only when the host steps, so position and rotation are read after a step.
 */
using System.Numerics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Physics;
using Breachline.Engine.Rendering;
using Breachline.Engine.Scenes;
using Breachline.Kit.Cameras;

namespace Breachline.Kit.Tests.Cameras;

public sealed class OrbitCameraTests : KitTest
{
    // The hero stands at the origin; unobstructed, the camera sits at (0.5, 1.6, -3) looking along +Z.
    // The floor clearance is off here: its own test sets it.
    const string Stage = """
    {"objects": [
      {"id": "hero", "components": [{"type": "CapsuleVolume"}]},
      {"id": "camera", "components": [
        {"type": "ViewCamera", "fields": {"FieldOfView": 10}},
        {"type": "OrbitCamera", "fields": {"Target": {"ref": "hero"}, "Distance": 3, "ShoulderOffset": [0.5, 0, 0],
          "PivotHeight": 1.6, "Yaw": 0, "Pitch": 0, "MinPitch": -40, "MaxPitch": 60, "FloorClearance": -10, "CollisionRadius": 0.2,
          "FieldOfView": 60, "ZoomFieldOfView": 30, "ZoomDistance": 1, "ZoomTime": 0.2, "ReturnSpeed": 6}}]}
      WALL
    ]}
    """;

    /// <summary>
    /// WALL stands after the last object of the list, so a wall's text must begin with a comma; an
    /// empty text leaves valid JSON.
    /// </summary>
    static HeadlessHost LoadWith(string wall = "") => Start(Stage.Replace("WALL", wall));

    static OrbitCamera Orbit(HeadlessHost host) => Object(host, "camera").Find<OrbitCamera>()!;

    /// <summary>
    /// Yaw wraps into 0 to 360, so 350 + 20 gives 10 and 0 - 30 gives 330. Pitch stops at -40 and
    /// 60. Yaw limits may cross zero: with -30 to 90, a turn to -50 stops at -30, which reads as
    /// 330. A turn from 10 by 200 stops at 90, the end it was heading for.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 30f, 10f, false, 0f, 0f, 30f, 10f)]
    [InlineData(350f, 0f, 20f, 0f, false, 0f, 0f, 10f, 0f)]
    [InlineData(0f, 0f, -30f, 0f, false, 0f, 0f, 330f, 0f)]
    [InlineData(0f, 50f, 0f, 100f, false, 0f, 0f, 0f, 60f)]
    [InlineData(0f, 0f, 0f, -100f, false, 0f, 0f, 0f, -40f)]
    [InlineData(90f, 0f, 100f, 0f, true, 18f, 138f, 138f, 0f)]
    [InlineData(90f, 0f, -100f, 0f, true, 18f, 138f, 18f, 0f)]
    [InlineData(0f, 0f, -50f, 0f, true, -30f, 90f, 330f, 0f)]
    [InlineData(10f, 0f, 200f, 0f, true, -30f, 90f, 90f, 0f)]
    [InlineData(100f, 0f, 5f, 0f, true, 18f, 138f, 105f, 0f)]
    public void Turns_add_to_the_angles_and_stay_within_the_limits(
        float yaw, float pitch, float addYaw, float addPitch, bool limitYaw, float minYaw, float maxYaw, float wantYaw, float wantPitch)
    {
        var host = LoadWith();
        var orbit = Orbit(host);
        orbit.SetAngles(yaw, pitch);
        if (limitYaw) orbit.SetYawLimits(minYaw, maxYaw);

        orbit.AddTurn(addYaw, addPitch);

        // The angles are checked before any step because AddTurn applies them itself; the rotation
        // below needs the step.
        Near(wantYaw, orbit.Yaw);
        Near(wantPitch, orbit.Pitch);
        host.Step();
        Near(wantYaw, Transform.ToEuler(Object(host, "camera").Transform.Rotation).Y, 0.01f);
    }

    /// <summary>
    /// Looking up swings the camera down below the pivot. In the first case the height is 1.6 - 3
    /// sin(angle), so a clearance of 0.3 stops it at about 25.7 degrees. Zoomed in, the last case
    /// has a distance of 2 instead of 4 and can go on to about 40.5.
    /// </summary>
    [Theory]
    // distance, pivot height, shoulder lift, clearance, zoomed in (to half the distance)
    [InlineData(3f, 1.6f, 0f, 0.3f, false)]
    [InlineData(3.4f, 1.6f, 0.15f, 0.3f, false)]
    [InlineData(6f, 1.2f, 0.3f, 0.5f, false)]
    [InlineData(4f, 1.6f, 0f, 0.3f, true)]
    public void Looking_up_as_far_as_it_goes_keeps_the_camera_above_the_characters_floor(
        float distance, float pivotHeight, float lift, float clearance, bool zoomed)
    {
        var host = LoadWith();
        var orbit = Orbit(host);
        orbit.Distance = distance;
        orbit.PivotHeight = pivotHeight;
        orbit.ShoulderOffset = new Vector3(0.5f, lift, 0f);
        orbit.FloorClearance = clearance;
        // The pitch limit is moved almost straight up so that the floor, not the limit, stops the
        // turn.
        orbit.MinPitch = -89f;
        orbit.ZoomDistance = distance / 2f;
        // With no zoom time the zoomed case is at its full zoom after a single step.
        orbit.ZoomTime = 0f;
        orbit.Zoomed = zoomed;
        host.Step();

        orbit.AddTurn(0f, -200f);
        host.Step();
        Near(clearance, Object(host, "camera").Transform.Position.Y, 0.01f);
        Assert.True(orbit.Pitch > -89f);

        // Looking down is not held back.
        orbit.AddTurn(0f, 200f);
        host.Step();
        // 60 is the stage's MaxPitch, so only the ordinary limit holds the view on the way down.
        Near(60f, orbit.Pitch);
    }

    [Fact]
    public void Angles_written_directly_are_held_at_the_next_late_step_and_place_the_camera_around_the_pivot()
    {
        var host = LoadWith();
        var orbit = Orbit(host);
        // These writes go round AddTurn, so the values are out of range until the step brings them
        // in: 450 becomes 90, and 80 is cut to the new limit of 0.
        orbit.Yaw = 450f;
        orbit.Pitch = 80f;
        orbit.MaxPitch = 0f;

        host.Step();

        Near(90f, orbit.Yaw);
        Near(0f, orbit.Pitch);
        var camera = Object(host, "camera").Transform;
        // Yaw 90 looks along +X: "behind" is -X and the right shoulder is -Z.
        Near(new Vector3(-3f, 1.6f, -0.5f), camera.Position);
        Near(Vector3.UnitX, camera.Forward);
        Near(camera.Position, orbit.AimRay.Origin);
        Near(Vector3.UnitX, orbit.AimRay.Direction);
        // The ViewCamera is loaded with 10, so 60 proves that the orbit camera writes its own
        // field of view to it.
        Near(60f, Object(host, "camera").Find<ViewCamera>()!.FieldOfView);
    }

    /// <summary>
    /// Only the plain box blocks the camera. A box on a layer outside SolidLayers, a trigger and a
    /// box with a kinematic body are all ignored, so there the camera keeps its full distance.
    /// </summary>
    [Theory]
    [InlineData("""{"type": "BoxVolume", "fields": {"Size": [6, 6, 0.2]}}""", true)]
    [InlineData("""{"type": "BoxVolume", "fields": {"Size": [6, 6, 0.2], "Layer": 3}}""", false)]
    [InlineData("""{"type": "BoxVolume", "fields": {"Size": [6, 6, 0.2], "Trigger": true}}""", false)]
    [InlineData("""{"type": "BoxVolume", "fields": {"Size": [6, 6, 0.2]}}, {"type": "PhysicsBody", "fields": {"Kind": "Kinematic"}}""", false)]
    public void A_solid_wall_between_pivot_and_camera_pulls_it_in_front_of_the_wall(string wallComponents, bool pulled)
    {
        var host = LoadWith($$""", {"id": "wall", "position": [0, 1.6, -1.5], "components": [{{wallComponents}}]}""");
        var orbit = Orbit(host);
        orbit.SolidLayers = 1;

        host.Step(2);

        var position = Object(host, "camera").Transform.Position;
        if (!pulled)
        {
            Near(new Vector3(0.5f, 1.6f, -3f), position);
            return;
        }
        // The wall's near face is at z = -1.4; the camera's sphere stays on the pivot's side of it.
        Assert.True(position.Z > -1.4f + 0.2f - 0.01f, $"camera at {position} is in or behind the wall");
        // The sphere's centre should rest near z = -1.2, which is the wall's face plus the radius
        // of 0.2. This bound catches a camera pulled in too far.
        Assert.True(position.Z < -1.0f, $"camera at {position} came in further than the wall asks");
        Assert.True(orbit.CurrentDistance < 1.5f);
        var inside = new List<Volume>();
        // The probe is a little smaller than the camera's own sphere, so merely touching the wall
        // doesn't count as being inside it.
        Assert.Equal(0, host.Scene.Physics.QuerySphere(position, 0.15f, inside, 1));
    }

    [Fact]
    public void Once_the_wall_is_gone_the_camera_eases_back_out_instead_of_jumping()
    {
        var host = LoadWith(""", {"id": "wall", "position": [0, 1.6, -1.5], "components": [{"type": "BoxVolume", "fields": {"Size": [6, 6, 0.2]}}]}""");
        var orbit = Orbit(host);
        host.Step(2);
        var pulledIn = orbit.CurrentDistance;

        Object(host, "wall").IsActive = false;
        host.Step();

        Assert.True(orbit.CurrentDistance > pulledIn, "the camera did not start back out");
        // ReturnSpeed is 6 units a second, so one step may add at most 6 times the frame time; the
        // small extra term absorbs rounding.
        Assert.True(orbit.CurrentDistance <= pulledIn + 6f * Frame + 1e-4f, "the camera jumped back out");
        // From about 1.2 back to 3 takes some 0.3 s at that speed, so a full second is plenty.
        host.StepSeconds(1f);
        Near(new Vector3(0.5f, 1.6f, -3f), Object(host, "camera").Transform.Position);
    }

    [Fact]
    public void Zoom_blends_field_of_view_and_distance_over_the_zoom_time_and_back()
    {
        var host = LoadWith();
        var orbit = Orbit(host);
        var view = Object(host, "camera").Find<ViewCamera>()!;
        host.Step();
        Near(60f, view.FieldOfView);

        orbit.Zoomed = true;
        // Six steps are half of the 0.2 s zoom, so both values must have left their start without
        // reaching their end.
        host.Step(6);
        Assert.InRange(view.FieldOfView, 30.5f, 59.5f);
        Assert.InRange(orbit.CurrentDistance, 1.1f, 2.95f);

        // 13 steps in all, one more than the zoom needs.
        host.Step(7);
        Near(30f, view.FieldOfView);
        Near(1f, orbit.ZoomAmount);
        Near(new Vector3(0.5f, 1.6f, -1f), Object(host, "camera").Transform.Position);

        orbit.Zoomed = false;
        host.Step(13);
        Near(60f, view.FieldOfView);
        Near(new Vector3(0.5f, 1.6f, -3f), Object(host, "camera").Transform.Position);
    }

    [Fact]
    public void Look_at_point_turns_smoothly_in_scaled_time_and_ends_facing_the_point_from_where_it_started()
    {
        var host = LoadWith();
        var orbit = Orbit(host);
        host.Step();
        var start = Object(host, "camera").Transform.Position;
        // Seen from the camera's start, the point lies 10 along +X and about 1.76 lower, which is
        // yaw 90 and pitch 10, as looking down is positive.
        var enemy = start + new Vector3(10f, -10f * MathF.Tan(10f * MathF.PI / 180f), 0f);

        orbit.LookAtPoint(enemy, 0.5f);
        // The look has been asked for, but with the clock stopped it must not turn at all.
        host.Scene.Clock.Scale = 0f;
        host.Step(10);
        Near(0f, orbit.Yaw);

        host.Scene.Clock.Scale = 1f;
        host.Step(15);
        Assert.InRange(orbit.Yaw, 10f, 80f);
        Assert.True(orbit.IsLooking);

        host.Step(20);
        Assert.False(orbit.IsLooking);
        // The camera swings round the pivot while it turns, yet the final angles are those
        // measured from its starting place.
        Near(90f, orbit.Yaw, 0.01f);
        Near(10f, orbit.Pitch, 0.01f);
    }

    [Fact]
    public void A_player_turn_interrupts_a_scripted_look()
    {
        var host = LoadWith();
        var orbit = Orbit(host);
        host.Step();
        orbit.LookAtPoint(new Vector3(10f, 1.6f, 0f), 1f);
        host.Step(5);

        // A turn of zero, as from an idle stick, must not end the look; only a real turn does.
        orbit.AddTurn(0f, 0f);
        Assert.True(orbit.IsLooking);
        orbit.AddTurn(-2f, 0f);
        // Taken after the turn, so any later change would mean the look went on steering.
        var yaw = orbit.Yaw;
        host.Step(30);

        Assert.False(orbit.IsLooking);
        Near(yaw, orbit.Yaw);
    }
}
