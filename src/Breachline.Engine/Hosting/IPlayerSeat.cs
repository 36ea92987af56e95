using Breachline.Engine.Input;
using Breachline.Engine.Scenes;
using Breachline.Engine.UI;

namespace Breachline.Engine.Hosting;

/// <summary>
/// The seat a scripted player sits in: it sees the running scene and acts through the player's
/// own inputs (a finger on a button, a key), each reaching the game as a device's would, and waits
/// frame by frame for the game to answer. A headless host runs those frames at once; the window
/// runs them as it draws them.
/// </summary>
public interface IPlayerSeat
{
    Scene Scene { get; }

    /// <summary>Frames the game has run so far.</summary>
    long Frames { get; }

    /// <summary>Lets <paramref name="frames"/> frames run.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1716", Justification = "The hosts' own word for a frame run; no other language implements this seat.")]
    void Step(int frames = 1);

    /// <summary>Lets <paramref name="seconds"/> of the game's time run, in whole frames.</summary>
    void StepSeconds(float seconds);

    /// <summary>Taps <paramref name="button"/>: a finger down over its centre, a frame, up, a frame. False (logged) when it cannot be pressed.</summary>
    bool Press(UiButton button);

    /// <summary>Taps the button on the object at <paramref name="path"/>.</summary>
    bool Press(string path);

    /// <summary>Puts a finger down on the button at <paramref name="path"/> and lets a frame run; it stays down until <see cref="Release"/>.</summary>
    bool Hold(string path);

    /// <summary>Lifts the finger <see cref="Hold"/> put on the button at <paramref name="path"/> and lets a frame run.</summary>
    bool Release(string path);

    /// <summary>Presses and releases <paramref name="key"/>, a frame each.</summary>
    void Key(Key key);
}
