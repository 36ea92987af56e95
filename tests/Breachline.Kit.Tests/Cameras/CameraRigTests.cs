/*
 * Runs the camera rig in a small JSON scene and checks which view holds the camera and how the
 * camera travels to it. The tests switch scene objects on and off, step the host, then compare
 * position, facing and field of view with each view's own values. Step counts follow from the
 * blend times at 60 steps to the second: 0.5 s is 30 steps, and a test usually takes one more so
 * that the blend is surely over. The stage is loaded anew by each test, with the view objects
 * inactive, so the orbit camera drives until a test activates one.
 */
using System.Numerics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Rendering;
using Breachline.Kit.Cameras;

namespace Breachline.Kit.Tests.Cameras;

public sealed class CameraRigTests : KitTest
{
    /// <summary>
    /// With the hero at the origin, a pivot 1.6 up, no shoulder offset and yaw and pitch 0, the
    /// orbit camera sits 3 behind along -Z.
    /// </summary>
    static readonly Vector3 OrbitSpot = new(0f, 1.6f, -3f);
    static readonly Vector3 ApproachSpot = new(10f, 5f, 0f);
    static readonly Vector3 CloseupSpot = new(0f, 2f, 5f);

    /// <summary>
    /// Each view has its own priority and blend time, and the expected spots and step counts in the
    /// tests are worked out from these numbers. "approach" and "rival" share priority 1 on purpose,
    /// for the tie test. Both "rival" and "dolly" have a blend time of 0, so they cut at once.
    /// </summary>
    const string Stage = """
    {"objects": [
      {"id": "hero"},
      {"id": "camera", "components": [
        {"type": "ViewCamera"},
        {"type": "OrbitCamera", "fields": {"Target": {"ref": "hero"}, "Distance": 3, "ShoulderOffset": [0, 0, 0],
          "PivotHeight": 1.6, "Yaw": 0, "Pitch": 0, "CollisionRadius": 0, "FieldOfView": 60}},
        {"type": "CameraRig", "fields": {"ReturnBlendTime": 0.4}}]},
      {"id": "approach", "active": false, "position": [10, 5, 0], "rotation": [0, 270, 0],
       "components": [{"type": "CameraView", "fields": {"FieldOfView": 40, "Priority": 1, "BlendTime": 0.5}}]},
      {"id": "closeup", "active": false, "position": [0, 2, 5], "rotation": [0, 180, 0],
       "components": [{"type": "CameraView", "fields": {"FieldOfView": 20, "Priority": 5, "BlendTime": 0.2}}]},
      {"id": "rival", "active": false, "position": [0, 9, 0],
       "components": [{"type": "CameraView", "fields": {"Priority": 1, "BlendTime": 0}}]},
      {"id": "dolly", "active": false,
       "components": [{"type": "CameraView", "fields": {"Priority": 9, "BlendTime": 0, "LookAt": {"ref": "hero"},
         "Path": [{"Time": 0, "Position": [0, 5, 0]}, {"Time": 1, "Position": [10, 5, 0]}]}}]}
    ]}
    """;

    /// <summary>Steps frame by frame and returns the longest single move the camera made, to catch jumps.</summary>
    static float StepWatching(HeadlessHost host, int frames)
    {
        var camera = Object(host, "camera").Transform;
        var longest = 0f;
        for (var i = 0; i < frames; i++)
        {
            var before = camera.Position;
            host.Step();
            // Measuring each step separately tells a blend from a jump, which the end position
            // alone can't do.
            longest = MathF.Max(longest, Vector3.Distance(before, camera.Position));
        }
        return longest;
    }

    [Fact]
    public void The_highest_priority_active_view_takes_the_camera_with_a_blend_and_the_orbit_camera_gets_it_back()
    {
        var host = Start(Stage);
        var camera = Object(host, "camera");
        var lens = camera.Find<ViewCamera>()!;
        var rig = camera.Find<CameraRig>()!;
        host.Step();
        Near(OrbitSpot, camera.Transform.Position);

        Object(host, "approach").IsActive = true;
        // 15 of the blend's 30 steps put the camera well between the two ends, so X must lie
        // inside 0 to 10 and the field of view inside 40 to 60. The wide ranges leave room for
        // easing.
        host.Step(15);
        Assert.Same(Object(host, "approach").Find<CameraView>(), rig.ActiveView);
        Assert.True(rig.IsBlending);
        Assert.InRange(camera.Transform.Position.X, 1f, 9f);
        Assert.InRange(lens.FieldOfView, 41f, 59f);
        host.Step(16);
        Near(ApproachSpot, camera.Transform.Position);
        Near(40f, lens.FieldOfView);
        Near(Object(host, "approach").Transform.Forward, camera.Transform.Forward);

        Object(host, "closeup").IsActive = true;
        // The two spots are about 11.6 apart and the 0.2 s blend takes 12 steps, about 1 a step on
        // average. A limit of 2 allows for easing but catches a cut.
        Assert.True(StepWatching(host, 13) < 2f, "the switch to a higher view jumped");
        Near(CloseupSpot, camera.Transform.Position);
        Near(20f, lens.FieldOfView);

        Object(host, "closeup").IsActive = false;
        // Falling back to a lower view uses that view's own blend time, 0.5 s, hence 31 steps.
        host.Step(31);
        Near(ApproachSpot, camera.Transform.Position);

        Object(host, "approach").IsActive = false;
        // With no view left, the rig's ReturnBlendTime of 0.4 s applies, which is 24 steps. After
        // 12 the active view is already null while the blend still runs; 13 more finish it.
        host.Step(12);
        Assert.Null(rig.ActiveView);
        Assert.True(rig.IsBlending);
        host.Step(13);
        Assert.False(rig.IsBlending);
        Near(OrbitSpot, camera.Transform.Position);
        Near(60f, lens.FieldOfView);
    }

    [Fact]
    public void A_change_of_view_in_the_middle_of_a_blend_starts_from_where_the_camera_is()
    {
        var host = Start(Stage);
        host.Step();
        Object(host, "approach").IsActive = true;
        host.Step(15);

        // Both changes fall between two steps, so the rig goes from a half-finished blend straight
        // to the closeup. Restarting from the orbit spot or from the approach spot would show up
        // as a first move of about 5, over the limit of 2.
        Object(host, "closeup").IsActive = true;
        Object(host, "approach").IsActive = false;
        Assert.True(StepWatching(host, 20) < 2f, "the camera jumped when the blend changed target");
        Near(CloseupSpot, Object(host, "camera").Transform.Position);
    }

    [Fact]
    public void Of_equal_priorities_the_view_activated_last_wins()
    {
        var host = Start(Stage);
        // Both views become active before the first step, so the order of activation has to decide
        // the tie.
        Object(host, "rival").IsActive = true;
        Object(host, "approach").IsActive = true;
        host.Step(40);
        Near(ApproachSpot, Object(host, "camera").Transform.Position);

        // Switching off and on without a step between still counts as a new activation. The
        // rival's blend time is 0, so one step is enough to arrive.
        Object(host, "rival").IsActive = false;
        Object(host, "rival").IsActive = true;
        host.Step();
        Near(new Vector3(0f, 9f, 0f), Object(host, "camera").Transform.Position);
    }

    [Fact]
    public void While_the_rig_is_disabled_the_orbit_camera_drives_and_enabling_it_blends_from_there()
    {
        var host = Start(Stage);
        var camera = Object(host, "camera");
        var rig = camera.Find<CameraRig>()!;
        rig.Enabled = false;
        Object(host, "closeup").IsActive = true;

        host.Step(30);
        Near(OrbitSpot, camera.Transform.Position);
        // Half a turn moves the camera from z = -3 to z = 3, which shows that the orbit camera
        // really drives while a view is active but the rig is disabled.
        camera.Find<OrbitCamera>()!.AddTurn(180f, 0f);
        host.Step();
        Near(new Vector3(0f, 1.6f, 3f), camera.Transform.Position);

        rig.Enabled = true;
        host.Step();
        // The closeup is about 2.04 away and its blend takes 12 steps, so an even first step is
        // about 0.17. A blend from any older camera spot would also break the 0.2 limit.
        Assert.True(Vector3.Distance(new Vector3(0f, 1.6f, 3f), camera.Transform.Position) < 0.2f, "enabling the rig jumped straight to the view");
        host.Step(12);
        Near(CloseupSpot, camera.Transform.Position);
    }

    [Fact]
    public void A_keyframed_view_moves_along_its_path_in_scaled_time_and_keeps_facing_its_target()
    {
        var host = Start(Stage);
        host.Step();
        Object(host, "dolly").IsActive = true;
        var camera = Object(host, "camera").Transform;

        // Half of the one-second path brings X from 0 to 5. The hero stands at the origin, so the
        // direction to it is the camera's negated position.
        host.Step(30);
        Near(new Vector3(5f, 5f, 0f), camera.Position, 0.1f);
        Near(Vector3.Normalize(-camera.Position), camera.Forward, 0.01f);

        // A clock scale of 0 must hold the view in place on its path, though the host keeps
        // stepping.
        host.Scene.Clock.Scale = 0f;
        host.Step(30);
        Near(new Vector3(5f, 5f, 0f), camera.Position, 0.1f);

        host.Scene.Clock.Scale = 1f;
        // Together with the first 30 steps this makes 1.5 s of scaled time, beyond the last key at
        // 1 s, so the view must rest at that key.
        host.Step(60);
        Near(new Vector3(10f, 5f, 0f), camera.Position);
    }
}
