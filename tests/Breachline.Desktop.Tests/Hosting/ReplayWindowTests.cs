using System.Numerics;
using Breachline.Desktop.Hosting;
using Breachline.Desktop.Input;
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
}
