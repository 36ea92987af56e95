/*
 * Checks that CutSceneTrack plays its keys against the scene clock. The tests load Stage, where
 * the track sits on an inactive object, and switching that object on starts playback. They then
 * step at 60 frames a second and read the actor's transform, the shot's active flag, the animation
 * parameters and the times collected by CueProbe. The cue and the Finished event both call Mark,
 * so a complete run leaves two marks and an interrupted one leaves only the cue's.
 */
using Breachline.Engine.Animations;
using Breachline.Engine.Scenes;
using Breachline.Kit.CutScenes;

namespace Breachline.Kit.Tests.CutScenes;

public sealed class CutSceneTrackTests : KitTest
{
    // The actor walks 0 → 10 on x in the first second and turns to yaw 90 by 2 s; the shot view
    // switches on at 0.5 s and off at 1.5 s; the actor's animation parameters change at 0, 1 and
    // 1.5 s; a cue fires at 0.24 s.
    const string Stage = """
    {"objects": [
      {"id": "actor", "components": [{"type": "Animation", "fields": {"Controller": "Bob"}}, {"type": "CueProbe"}]},
      {"id": "cut", "active": false, "components": [
        {"type": "CutSceneTrack", "fields": {
          "Moves": [{"Target": {"ref": "actor"}, "Keys": [
            {"Time": 0, "Position": [0, 0, 0]},
            {"Time": 1, "Position": [10, 0, 0]},
            {"Time": 2, "Position": [10, 0, 0], "Rotation": [0, 90, 0]}]}],
          "Activations": [{"Time": 0.5, "Target": {"ref": "shot"}}, {"Time": 1.5, "Target": {"ref": "shot"}, "Active": false}],
          "Parameters": [{"Time": 0, "Target": {"ref": "actor"}, "Name": "Moving", "Kind": "Bool", "Value": 1},
                         {"Time": 1, "Target": {"ref": "actor"}, "Name": "Style", "Kind": "Int", "Value": 1.4},
                         {"Time": 1.5, "Target": {"ref": "actor"}, "Name": "Moving", "Kind": "Bool", "Value": 0}],
          "Events": [{"Time": 0.24, "Event": [{"target": "actor", "component": "CueProbe", "method": "Mark"}]}],
          "Finished": [{"target": "actor", "component": "CueProbe", "method": "Mark"}]}}],
       "children": [{"id": "shot", "active": false, "components": [{"type": "CameraView"}]}]}
    ]}
    """;

    [Theory]
    [InlineData(0, 0f, 0f, false, true, 0)]
    [InlineData(15, 2.5f, 0f, false, true, 0)]
    [InlineData(31, 5.1667f, 0f, true, true, 0)]
    [InlineData(61, 10f, 1.5f, true, true, 1)]
    [InlineData(100, 10f, 60f, false, false, 1)]
    [InlineData(120, 10f, 90f, false, false, 1)]
    [InlineData(200, 10f, 90f, false, false, 1)]
    public void Keys_drive_moves_activations_and_parameters_in_scaled_time(int frames, float x, float yaw, bool shotActive, bool moving, int style)
    {
        var host = Start(Stage);
        var actor = Object(host, "actor");
        var animation = actor.Find<Animation>()!;
        Object(host, "cut").IsActive = true;

        // Frames become seconds at 1/60 each, and positions are interpolated linearly: 31 frames
        // are 0.5167 s, so x is 5.1667. At 61 frames the turn has run for 1/60 s of its one
        // second, giving 1.5 of 90 degrees. Counts such as 31 and 61 sit one frame past a key,
        // which keeps the checks off the exact moment of a switch.
        host.Step(frames);

        Near(x, actor.Transform.LocalPosition.X, 0.01f);
        Near(yaw, Transform.ToEuler(actor.Transform.LocalRotation).Y, 0.1f);
        Assert.Equal(shotActive, Object(host, "cut/shot").IsActive);
        Assert.Equal(moving, animation.GetBool("Moving"));
        // The key's value of 1.4 reaches the integer parameter as 1.
        Assert.Equal(style, animation.GetInt("Style"));
    }

    [Fact]
    public void Events_fire_once_on_time_and_finished_is_raised_once_at_the_end()
    {
        var host = Start(Stage);
        var probe = Object(host, "actor").Find<CueProbe>()!;
        var track = Object(host, "cut").Find<CutSceneTrack>()!;
        Object(host, "cut").IsActive = true;
        // No length is given in the JSON, so the duration is that of the last key, at 2 s.
        Assert.Equal(2f, track.Duration);
        Assert.True(track.IsPlaying);

        // Frame 14 is at 0.233 s and frame 15 at 0.25 s, so the cue at 0.24 s falls between them.
        host.Step(14);
        Assert.Empty(probe.Marks);
        host.Step();
        Assert.Single(probe.Marks);

        host.Step(200);
        // The second mark comes from Finished. The many extra frames show that neither event
        // repeats.
        Assert.Equal(2, probe.Marks.Count);
        Assert.True(track.IsFinished);
        Assert.False(track.IsPlaying);
        // Time stops at the duration, although the scene has run well past it.
        Near(2f, track.Time);
    }

    [Fact]
    public void At_time_scale_zero_the_track_is_frozen()
    {
        var host = Start(Stage);
        Object(host, "cut").IsActive = true;
        host.Step(30);
        // The first 30 frames ran at normal speed, so the track is held at 0.5 s with the actor
        // half way along.
        host.Scene.Clock.Scale = 0f;

        host.Step(120);

        var track = Object(host, "cut").Find<CutSceneTrack>()!;
        Near(0.5f, track.Time, 0.01f);
        Near(5f, Object(host, "actor").Transform.LocalPosition.X, 0.01f);
        Assert.True(track.IsPlaying);
        Assert.False(track.IsFinished);
    }

    [Fact]
    public void Deactivating_stops_the_track_and_activating_again_plays_it_from_the_start()
    {
        var host = Start(Stage);
        var cut = Object(host, "cut");
        var probe = Object(host, "actor").Find<CueProbe>()!;
        cut.IsActive = true;
        host.Step(30);

        cut.IsActive = false;
        host.Step(120);
        // The actor is left where the track stopped, not returned to its start.
        Near(5f, Object(host, "actor").Transform.LocalPosition.X, 0.01f);
        // Only the cue has been marked: switching the object off does not raise Finished.
        Assert.Single(probe.Marks);

        cut.IsActive = true;
        // Checked without a frame in between, so the keys at time 0 are applied on activation
        // itself.
        Near(0f, Object(host, "actor").Transform.LocalPosition.X);
        host.Step(15);
        // The cue fires again in the second run, so playing from the start also rearms the events.
        Assert.Equal(2, probe.Marks.Count);
        Near(2.5f, Object(host, "actor").Transform.LocalPosition.X, 0.01f);
    }

    [Fact]
    public void A_track_asked_to_switch_itself_off_does_so_when_finished()
    {
        // The new fields are spliced in front of the quoted name Moves, which occurs once in
        // Stage. The Length of 0.5 cuts the track short of its last key at 2 s.
        var host = Start(Stage.Replace("\"Moves\"", "\"DeactivateWhenFinished\": true, \"Length\": 0.5, \"Moves\""));
        var cut = Object(host, "cut");
        cut.IsActive = true;

        host.Step(31);

        Assert.False(cut.IsActive);
        // At frame 31 unlimited time would put the actor at 5.1667, outside the tolerance, so the
        // last pose must be taken at exactly 0.5 s before the object goes inactive.
        Near(5f, Object(host, "actor").Transform.LocalPosition.X, 0.01f);
    }
}
