using System.Numerics;
using Breachline.Desktop.Hosting;
using Breachline.Desktop.Input;
using Breachline.Engine.Hosting;
using Breachline.Engine.Input;

namespace Breachline.Desktop.Tests.Hosting;

/// <summary>Recording what the window hands the game, and playing a script into the window.</summary>
[Collection(SharedWindow.Name)]
public sealed class ReplayWindowTests(WindowFixture window) : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("breachline-record-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [SkippableFact]
    public void A_recording_holds_each_event_at_its_frame_in_reference_pixels_and_plays_back_the_same()
    {
        var host = window.Require();
        Assert.True(host.StartFromText("record", ButtonScene.Json));
        host.Frame(1f / 60f);
        var path = Path.Combine(dir, "run.jsonl");
        host.Record(InputRecorder.Open(path, out var problem));
        Assert.Null(problem);
        var quickClick = new RawSample { Mouse = ButtonScene.Centre, Left = new RawButton(false, 1) };
        var tap = new RawSample { Mouse = ButtonScene.Centre };
        tap.Key(Key.Escape) = new RawButton(false, 1);
        foreach (var reading in new[] { quickClick, new RawSample { Mouse = ButtonScene.Centre }, tap, new RawSample { Mouse = ButtonScene.Centre } })
        {
            host.Input.Apply(reading, host.Paced);
            host.Frame(1f / 60f);
        }
        host.Record(null);

        var errors = new List<string>();
        var recorded = InputScript.Load(path, errors);
        Assert.Empty(errors);
        var at = ButtonScene.Centre * InputScript.ReferenceSize / new Vector2(host.Scene.Ui.Width, host.Scene.Ui.Height);
        Assert.Equal(
            [
                InputEvent.PointerChange(InputEventKind.PointerDown, 0, at),
                InputEvent.PointerChange(InputEventKind.PointerUp, 0, at),
                InputEvent.KeyChange(Key.Escape, true),
                InputEvent.KeyChange(Key.Escape, false),
            ],
            recorded!.Events.Select(e => e.Event));
        Assert.Equal([0, 1, 2, 3], recorded.Events.Select(e => (int)Math.Round(e.Time * 60)));

        // Played back into the window, the recording clicks the button again, in its second frame.
        var clicks = new List<int>();
        var frame = 0;
        host.Scene.FindPath(ButtonScene.ButtonPath)!.Find<Engine.UI.UiButton>()!.OnClick.AddListener(() => clicks.Add(frame));
        host.Play(recorded);
        for (frame = 1; frame <= 6; frame++) host.Frame(1f / 60f);
        Assert.Equal([2], clicks);
    }

    // A scene heavy enough to load over several frames by work, and in one by time: the button's
    // canvas and 300 empty objects.
    static readonly string Heavy = ButtonScene.Json.Trim()[..^2] + string.Concat(Enumerable.Range(0, 300).Select(i => $$""",{"name": "o{{i}}"}""")) + "]}";

    // The lengths of a window's frames as a busy machine gives them, a hitch longer than the clock counts among them.
    static readonly float[] Lengths = [0.011f, 0.034f, 0.016f, 0.052f, 0.25f, 0.009f, 0.0167f, 0.0311f, 0.0129f, 0.02f, 0.017f, 0.018f, 0.016f, 0.015f, 0.04f, 0.016f, 0.016f, 0.017f];

    /// <summary>
    /// Runs the frames of the run on one host: the heavy scene's load begun from the second, and
    /// each frame's length as the clock counted it, its scene, and a click of the heavy scene's button.
    /// </summary>
    static List<string> Frames(Engine.Scenes.Scene scene, Action<int> frame)
    {
        var seen = new List<string>();
        Engine.UI.UiButton? button = null;
        var clicked = false;
        for (var i = 1; i <= Lengths.Length; i++)
        {
            if (i == 2) scene.Loader.BeginFromText("Heavy", Heavy);
            frame(i);
            if (button is null && scene.Name == "Heavy")
            {
                button = scene.FindPath(ButtonScene.ButtonPath)!.Find<Engine.UI.UiButton>()!;
                button.OnClick.AddListener(() => clicked = true);
            }
            seen.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{i}: {scene.Clock.RealDelta} {scene.Name}{(clicked ? " click" : "")}"));
            clicked = false;
        }
        return seen;
    }

    [SkippableFact]
    public void A_recording_of_uneven_frames_and_a_load_plays_back_the_same_frames_in_the_window_and_headless()
    {
        var host = window.Require();
        Assert.True(host.StartFromText("record", ButtonScene.Json));
        host.Frame(1f / 60f);
        var path = Path.Combine(dir, "uneven.jsonl");
        host.Record(InputRecorder.Open(path, out _));
        var quickClick = new RawSample { Mouse = ButtonScene.Centre, Left = new RawButton(false, 1) };
        var recorded = Frames(host.Scene, i =>
        {
            if (i == 14) host.Input.Apply(quickClick, host.Paced);
            host.Frame(Lengths[i - 1]);
        });
        host.Record(null);
        var errors = new List<string>();
        var script = InputScript.Load(path, errors);
        Assert.Empty(errors);
        Assert.Equal(host.Scene.Random.Seed, script!.Seed);
        // The load took frames, as it does headless, and the click landed on the loaded scene's button.
        Assert.True(recorded.Contains("15: 0.04 Heavy click"), string.Join(" | ", recorded));
        Assert.True(recorded.FindIndex(f => f.EndsWith(" Heavy", StringComparison.Ordinal)) > 3, string.Join(" | ", recorded));

        // Played back in the window, whose frames now last a sixtieth: the recorded frames again.
        Assert.True(host.StartFromText("record", ButtonScene.Json));
        host.Frame(1f / 60f);
        host.Play(script);
        Assert.Equal(recorded, Frames(host.Scene, _ => host.Frame(1f / 60f)));

        // And headless.
        using var headless = new HeadlessHost(script.Seed ?? 0);
        Assert.Null(headless.LoadText("record", ButtonScene.Json));
        headless.Step();
        headless.Play(script);
        Assert.Equal(recorded, Frames(headless.Scene, _ => headless.Step()));
        Assert.False(headless.IsPlaying);
        window.Require();
    }
}
