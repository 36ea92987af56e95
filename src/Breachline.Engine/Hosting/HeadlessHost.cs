using Breachline.Engine.Diagnostics;
using Breachline.Engine.Input;
using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;
using Breachline.Engine.Storage;
using Breachline.Engine.UI;

namespace Breachline.Engine.Hosting;

/// <summary>
/// Runs the game without a window: the same scene, services and content, stepped at a fixed
/// 1/60 s as fast as the machine allows, so a run with a given seed repeats exactly. Tests, the
/// bot and the benchmarks drive the game through it, by hand or with a scripted input file.
/// Disposing it disposes its scene.
/// </summary>
public sealed class HeadlessHost : IDisposable, IPlayerSeat
{
    /// <summary>The simulated length of one headless frame.</summary>
    public const float FrameTime = 1f / 60f;

    /// <summary>Objects a loading scene builds each headless frame.</summary>
    public const int LoadSlice = 64;

    readonly PacedInput paced = new();
    readonly ScriptClock scriptClock = new();
    ScriptPlayer? script;

    public HeadlessHost(int seed = 0, KeyValueStore? store = null)
    {
        Scene = new Scene(seed, store);
        // Loads slice by work, not by the machine's speed, so a load ends in the same frame every run.
        Scene.Loader.SliceCount = LoadSlice;
    }

    public Scene Scene { get; }

    public void Dispose() => Scene.Dispose();

    /// <summary>Frames run so far.</summary>
    public long Frames => Scene.Clock.Frame;

    /// <summary>Told of each frame from here on, by whichever call runs it; null for none.</summary>
    public IFrameWatch? Watch { get; set; }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Tick();
    }

    /// <summary>
    /// Plays <paramref name="input"/> from the next frame on, its time 0 being that frame's start;
    /// each later frame gets the events due in it, paced so that every press is seen for a frame.
    /// Frames spent loading a scene do not count towards the script's times (see <see cref="ScriptClock"/>).
    /// A script with steps runs its recorded frames at their recorded lengths, then frames of <see cref="FrameTime"/> again.
    /// </summary>
    public void Play(InputScript input) => script = new ScriptPlayer(input, scriptClock.Now);

    /// <summary>True while a script given to <see cref="Play"/> still has events to play.</summary>
    public bool IsPlaying => script is { Finished: false } || paced.Waiting > 0;

    /// <summary>Runs <paramref name="seconds"/> of simulated real time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime));

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Tick();
        }
        return condition();
    }

    /// <summary>Loads scene <paramref name="name"/> now; returns its errors, or null when it runs.</summary>
    public LoadErrors? Load(string name) => Scene.Loader.LoadNow(name);

    /// <summary>Loads a scene from JSON text now; returns its errors, or null when it runs.</summary>
    public LoadErrors? LoadText(string name, string json) => Scene.Loader.LoadNowFromText(name, json);

    /// <summary>Taps <paramref name="button"/> with a finger: down over its centre, a frame, up, a frame. False (logged) when it cannot be pressed.</summary>
    public bool Press(UiButton button)
    {
        if (!Hold(button)) return false;
        return Release(button);
    }

    /// <summary>Taps the button on the object at <paramref name="path"/> ("Canvas/Hud/Fire").</summary>
    public bool Press(string path) => ButtonAt(path) is { } b && Press(b);

    /// <summary>Puts a finger down on <paramref name="button"/>'s centre and runs a frame; it stays held until <see cref="Release(UiButton)"/>.</summary>
    public bool Hold(UiButton button)
    {
        Scene.Ui.Layout();
        if (!button.IsShown || !button.IsInteractable || !button.IsActiveAndEnabled)
        {
            Log.Error($"{button.Owner?.Path ?? "?"}: button cannot be pressed (hidden, disabled or not interactable)");
            return false;
        }
        Scene.Input.PointerDown(Scene.Input.FreeFinger(), button.ScreenRect.Center);
        Step();
        return true;
    }

    public bool Hold(string path) => ButtonAt(path) is { } b && Hold(b);

    /// <summary>Lifts the finger <see cref="Hold(UiButton)"/> put on <paramref name="button"/>, over its centre, and runs a frame.</summary>
    public bool Release(UiButton button)
    {
        if (!Scene.Input.TryGetHolder(button, out var finger))
        {
            Log.Error($"{button.Owner?.Path ?? "?"}: no finger holds this button");
            return false;
        }
        Scene.Ui.Layout();
        Scene.Input.PointerUp(finger, button.ScreenRect.Center);
        Step();
        return true;
    }

    public bool Release(string path) => ButtonAt(path) is { } b && Release(b);

    /// <summary>Drags finger <paramref name="finger"/> from <paramref name="from"/> to <paramref name="to"/> (window pixels) over <paramref name="frames"/> frames, then lifts it.</summary>
    public void Drag(System.Numerics.Vector2 from, System.Numerics.Vector2 to, int frames = 10, int finger = 1)
    {
        frames = Math.Max(1, frames);
        Scene.Input.PointerDown(finger, from);
        Step();
        for (var i = 1; i <= frames; i++)
        {
            Scene.Input.PointerMove(finger, System.Numerics.Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
        Scene.Input.PointerUp(finger, to);
        Step();
    }

    /// <summary>Presses and releases <paramref name="key"/>, a frame each.</summary>
    public void Key(Key key)
    {
        Scene.Input.KeyDown(key);
        Step();
        Scene.Input.KeyUp(key);
        Step();
    }

    void Tick()
    {
        var watch = Watch;
        var loading = watch != null && Scene.Loader.Current != null;
        watch?.FrameBegin();
        // A recording's frames are run at the lengths they had, so a window's run plays back as it was.
        var frameTime = script?.NextStep ?? FrameTime;
        if (script != null)
        {
            script.Feed(paced, scriptClock.Now, frameTime, new System.Numerics.Vector2(Scene.Ui.Width, Scene.Ui.Height));
            paced.Forward(Scene.Input);
        }
        Scene.Tick(frameTime);
        scriptClock.FrameRan(Scene);
        watch?.FrameEnd(Frames, loading || Scene.Loader.Current != null);
    }

    UiButton? ButtonAt(string path)
    {
        var button = Scene.FindPath(path)?.Find<UiButton>();
        if (button is null) Log.Error($"no button at \"{path}\"");
        return button;
    }
}
