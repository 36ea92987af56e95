/*
 * Plays input scripts on a headless host and checks the frame in which each event lands. Script
 * turns text into an InputScript, Host.Play starts it, and each Host.Step then runs one frame;
 * Frames does the stepping and lists when a key changed, counted from its first step. A script
 * without step lines is placed by time in frames of a sixtieth of a second, while step lines give
 * each frame its own length and events. One test drives PacedInput without a host, where each
 * Forward call plays the part of a frame.
 */
using System.Numerics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Input;

namespace Breachline.Engine.Tests.Input;

public class ScriptPlaybackTests : EngineTest
{
    static InputScript Script(string text)
    {
        var errors = new List<string>();
        var script = InputScript.Parse("test.jsonl", new StringReader(text), errors);
        // Checked before the script is returned, so a slip in a test's text shows up as the
        // parser's message and not as a null script in Play.
        Assert.Empty(errors);
        return script!;
    }

    /// <summary>The frames (1 is the first one the script plays in) in which <paramref name="key"/> went down and up.</summary>
    static (List<long> downs, List<long> ups) Frames(HeadlessHost host, Key key, int frames)
    {
        // Frames run earlier are subtracted, so with 7 frames behind the host the next one counts
        // as 8 − 7 = 1. Call this straight after Play, or the numbers no longer match the script's
        // times.
        var first = host.Frames;
        var downs = new List<long>();
        var ups = new List<long>();
        for (var i = 0; i < frames; i++)
        {
            host.Step();
            if (host.Scene.Input.WentDown(key)) downs.Add(host.Frames - first);
            if (host.Scene.Input.WentUp(key)) ups.Add(host.Frames - first);
        }
        return (downs, ups);
    }

    [Fact]
    public void Each_event_plays_in_the_frame_whose_start_is_nearest_its_time()
    {
        var host = Host;
        host.Step(7);
        // Time 0 is the first frame after Play, whenever that is; 0.5 s is that frame's start plus 30 frames.
        host.Play(Script("""
            {"t": 0, "key": "A", "down": true}
            {"t": 0.009, "key": "A", "down": false}
            {"t": 0.5, "key": "A", "down": true}
            {"t": 0.5084, "key": "A", "down": false}
            {"t": 0.99, "key": "A", "down": true}
            {"t": 1.0, "key": "A", "down": false}
            """));
        Assert.True(host.IsPlaying);
        var (downs, ups) = Frames(host, Key.A, 70);
        // Time times 60, rounded, plus 1 gives the frame. Presses: 0 gives 1, 0.5 gives 31, and
        // 0.99 is 59.4, so 60. Releases: 0.009 is 0.54, so 2; 0.5084 is 30.504, so 32; and 1.0
        // gives 61.
        Assert.Equal([1L, 31, 60], downs);
        Assert.Equal([2L, 32, 61], ups);
        Assert.False(host.IsPlaying);
    }

    [Fact]
    public void A_recording_runs_its_frames_at_their_lengths_each_with_its_own_events_then_frames_of_a_sixtieth()
    {
        // Each event's time is that of its frame's start, as the recorder writes it; the second
        // frame's 50 ms would put the release nearer the third frame's start by time alone.
        const string Recording = """
            {"seed": 3}
            {"t": 0, "step": 0.011}
            {"t": 0.011, "step": 0.05}
            {"t": 0.011, "key": "A", "down": true}
            {"t": 0.061, "step": 0.1}
            {"t": 0.161, "step": 0}
            {"t": 0.161, "key": "A", "down": false}
            {"t": 0.161, "step": 0.0233008}
            """;
        var host = Host;
        host.Step(3);
        host.Play(Script(Recording));
        var lengths = new List<float>();
        var changes = new List<string>();
        for (var frame = 1; frame <= 7; frame++)
        {
            host.Step();
            lengths.Add(host.Scene.Clock.RealDelta);
            if (host.Scene.Input.WentDown(Key.A)) changes.Add($"down {frame}");
            if (host.Scene.Input.WentUp(Key.A)) changes.Add($"up {frame}");
        }
        // Five step lines set the first five frames, including one of length 0; once they run out,
        // the host returns to its fixed frame time.
        Assert.Equal([0.011f, 0.05f, 0.1f, 0f, 0.0233008f, HeadlessHost.FrameTime, HeadlessHost.FrameTime], lengths);
        // An event belongs to the step line it follows: the press comes after the second, the
        // release after the fourth. Time could not settle the release, since frame 4 has no length
        // and frames 4 and 5 both start at 0.161.
        Assert.Equal(["down 2", "up 4"], changes);
        Assert.False(host.IsPlaying);

        // The same events without the steps play by their times, in frames of a sixtieth: the
        // release, 0.15 s after the press, comes nine frames later.
        var plain = string.Join('\n', Recording.Split('\n').Where(l => !l.Contains("step", StringComparison.Ordinal) && !l.Contains("seed", StringComparison.Ordinal)));
        var again = Start();
        again.Play(Script(plain));
        var (downs, ups) = Frames(again, Key.A, 12);
        // By time alone, 0.011 s is 0.66 of a frame and rounds to 1, so frame 2; 0.161 s is 9.66
        // and rounds to 10, so frame 11.
        Assert.Equal([2L], downs);
        Assert.Equal([11L], ups);
        Assert.Equal(HeadlessHost.FrameTime, again.Scene.Clock.RealDelta);
    }

    [Fact]
    public void A_press_and_release_at_one_time_are_played_a_frame_apart()
    {
        var host = Host;
        host.Play(Script("""
            {"t": 0.1, "key": "Space", "down": true}
            {"t": 0.1, "key": "Space", "down": false}
            {"t": 0.1, "key": "Space", "down": true}
            {"t": 0.1, "key": "Space", "down": false}
            """));
        var (downs, ups) = Frames(host, Key.Space, 12);
        // 0.1 s is six frames on, so the first press plays in frame 7. The other three each wait
        // for the next frame, in the order written, and none is dropped or merged.
        Assert.Equal([7L, 9], downs);
        Assert.Equal([8L, 10], ups);
    }

    [Fact]
    public void Pointer_positions_are_scaled_from_the_reference_size_to_the_screen()
    {
        var host = Host;
        host.Scene.Ui.SetScreenSize(1920, 1080);
        host.Play(Script("""{"t": 0, "pointer": 2, "x": 640, "y": 180, "phase": "down"}"""));
        host.Step();
        Assert.True(host.Scene.Input.TryGetPointer(2, out var at));
        // The screen is 1.5 times the reference size both ways: 640 × 1.5 = 960 and 180 × 1.5 =
        // 270.
        Assert.Equal(new Vector2(960, 270), at);
    }

    [Fact]
    public void Paced_input_holds_back_only_the_key_or_finger_that_already_changed()
    {
        var paced = new PacedInput();
        var p = new Vector2(10, 20);
        paced.Add(InputEvent.PointerChange(InputEventKind.PointerDown, 1, p));
        paced.Add(InputEvent.PointerChange(InputEventKind.PointerUp, 1, p));
        // This move waits behind the held-back release, so finger 1 needs three frames. Letting it
        // overtake would change the order of that finger's events.
        paced.Add(InputEvent.PointerChange(InputEventKind.PointerMove, 1, p * 2));
        paced.Add(InputEvent.PointerChange(InputEventKind.PointerMove, 2, p));
        // A move does not hold back a press after it, so both events of finger 2 go out in the
        // first frame.
        paced.Add(InputEvent.PointerChange(InputEventKind.PointerDown, 2, p));
        paced.KeyChange(Key.A, true);
        paced.KeyChange(Key.A, false);
        paced.KeyChange(Key.B, true);

        var frames = new List<string>();
        // The second condition makes the loop run at least once, even if nothing is counted as
        // waiting before the first Forward.
        while (paced.Waiting > 0 || frames.Count == 0)
        {
            paced.Forward(null);
            // Sent holds what this one Forward let through. The slice cuts the seven letters of
            // "Pointer", so PointerDown of finger 1 becomes "1Down"; for keys, v is down and ^ is
            // up.
            frames.Add(string.Join(" ", paced.Sent.Select(e => e.IsKey ? $"{e.Key}{(e.Kind == InputEventKind.KeyDown ? "v" : "^")}" : $"{e.Pointer}{e.Kind.ToString()[7..]}")));
        }
        Assert.Equal(["1Down 2Move 2Down Av Bv", "1Up A^", "1Move"], frames);
    }

    [Theory]
    [InlineData(8)]
    [InlineData(400)]
    public void Frames_spent_loading_a_scene_do_not_count_towards_the_script_s_times(int objectsPerFrame)
    {
        using var content = new TempContent();
        content.Scene("Big", "{\"objects\": [" + string.Join(",", Enumerable.Range(0, 400).Select(i => $"{{\"name\": \"o{i}\"}}")) + "]}");
        var host = Host;
        // With 8 objects a frame the 400 take about 50 frames; with 400 they fit into one slice.
        host.Scene.Loader.SliceCount = objectsPerFrame;
        host.Play(Script("""
            {"t": 0.1, "key": "A", "down": true}
            {"t": 0.2, "key": "A", "down": false}
            """));
        // The load begins after Play, so the script is already running and its clock has to stand
        // still while the scene loads.
        var load = host.Scene.Loader.Begin("Big");
        var loading = 0;
        // The cap keeps a load that never finishes from hanging the test run.
        while (!load.IsDone && loading < 1000)
        {
            host.Step();
            loading++;
        }
        Assert.False(load.Failed, load.Errors.ToString());
        var (downs, ups) = Frames(host, Key.A, 20);

        // 0.1 s after the frame the load ended in, whether it took one frame or dozens: a recording
        // made in the window, whose loads go by time, plays back headless at the same moments.
        Assert.Equal([6L], downs);
        // The frame the load ended in stands for time 0 and was stepped before Frames began
        // counting. So 0.2 s, twelve frames on, is 12 here and not 13.
        Assert.Equal([12L], ups);
        // Makes sure the slow case really was spread over many frames; otherwise both rows would
        // test the same thing.
        Assert.True(objectsPerFrame > 100 || loading > 40, $"the slow load should take many frames, took {loading}");
    }
}
