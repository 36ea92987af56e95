using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Input;
using Breachline.Engine.Scenes;
using Breachline.Engine.UI;
using Breachline.Game;

namespace Breachline.Desktop.Hosting;

/// <summary>
/// The scripted player in the window, as a demo: it plays the level, and after each win takes the
/// popup's NEXT LEVEL a few seconds later, until a level is lost or the last one won; then the
/// person has the game. Its fingers and keys go into the window's paced input, so the game is
/// handed them at the start of a frame exactly as the devices' would be. The player thinks on a
/// thread of its own that runs only between the window's frames: each frame it is let go, acts,
/// and hands back as it asks for the frame to run, so the game itself still runs on one thread
/// at a time.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "Its semaphores hold no wait handle; its thread may still wait on one when the window closes.")]
public sealed class WindowAutoPlay(WindowHost host, int levelNo) : IPlayerSeat
{
    // Fingers of their own, above any a touch screen reports.
    const int FirstFinger = 20;

    readonly SemaphoreSlim go = new(0), frameWanted = new(0);
    readonly Dictionary<UiButton, int> held = new();
    Thread? worker;
    volatile bool done, stopping;

    /// <summary>True while the scripted player has the game; the devices' input is not passed on meanwhile.</summary>
    public bool IsPlaying => !done;

    public Scene Scene => host.Scene;

    public long Frames => host.Scene.Clock.Frame;

    /// <summary>Lets the scripted player act until it asks for this frame to run; at the window's frame start, on the window's thread.</summary>
    public void BeforeFrame()
    {
        if (done) return;
        if (worker is null)
        {
            worker = new Thread(Play) { Name = "autoplay", IsBackground = true };
            worker.Start();
        }
        else go.Release();
        frameWanted.Wait();
    }

    /// <summary>Takes the game back from the scripted player: it lets go of what it holds (handed on with the next frame) and stops; on the window's thread.</summary>
    public void Stop()
    {
        stopping = true;
        if (done) return;
        if (worker is null) { done = true; return; }
        go.Release();
        frameWanted.Wait();
    }

    void Play()
    {
        try
        {
            var level = levelNo;
            GameplayManager? before = null;
            while (true)
            {
                var run = AutoPlaySession.PlayLevel(this, 3600f, before);
                if (run is null) { Log.Warn($"autoplay: level {level} never started; the game is yours"); break; }
                Console.WriteLine(AutoPlaySession.Outcome(level, run));
                if (!run.Won) break;
                // A moment to read the popup, then on to the next level as a person would.
                StepSeconds(3f);
                before = GameplayManager.Instance;
                if (!AutoPlaySession.PressNextLevel(this)) break;
                level++;
            }
        }
        // A fault of the demo must not take the game down: it stops, and the person plays on.
        catch (OperationCanceledException) when (stopping)
        {
        }
#pragma warning disable CA1031
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Error($"autoplay: stopped: {e.Message}; the game is yours");
        }
        finally
        {
            foreach (var (button, finger) in held) host.Paced.Add(InputEvent.PointerChange(InputEventKind.PointerUp, finger, button.ScreenRect.Center));
            held.Clear();
            done = true;
            frameWanted.Release();
        }
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            frameWanted.Release();
            go.Wait();
            if (stopping) throw new OperationCanceledException("the window took the game back");
        }
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds * 60f));

    public bool Press(UiButton button) => Hold(button) && Release(button);

    public bool Press(string path) => ButtonAt(path) is { } b && Press(b);

    public bool Hold(string path) => ButtonAt(path) is { } b && Hold(b);

    public bool Release(string path) => ButtonAt(path) is { } b && Release(b);

    bool Hold(UiButton button)
    {
        Scene.Ui.Layout();
        if (!button.IsShown || !button.IsInteractable || !button.IsActiveAndEnabled)
        {
            Log.Error($"{button.Owner?.Path ?? "?"}: button cannot be pressed (hidden, disabled or not interactable)");
            return false;
        }
        var finger = FirstFinger;
        while (held.ContainsValue(finger)) finger++;
        held[button] = finger;
        Pointer(InputEventKind.PointerDown, finger, button.ScreenRect.Center);
        return true;
    }

    bool Release(UiButton button)
    {
        if (!held.Remove(button, out var finger))
        {
            Log.Error($"{button.Owner?.Path ?? "?"}: no finger holds this button");
            return false;
        }
        Scene.Ui.Layout();
        Pointer(InputEventKind.PointerUp, finger, button.ScreenRect.Center);
        return true;
    }

    void Pointer(InputEventKind kind, int finger, Vector2 at)
    {
        host.Paced.Add(InputEvent.PointerChange(kind, finger, at));
        Step();
    }

    public void Key(Key key)
    {
        host.Paced.KeyChange(key, true);
        Step();
        host.Paced.KeyChange(key, false);
        Step();
    }

    UiButton? ButtonAt(string path)
    {
        var button = Scene.FindPath(path)?.Find<UiButton>();
        if (button is null) Log.Error($"no button at \"{path}\"");
        return button;
    }
}
