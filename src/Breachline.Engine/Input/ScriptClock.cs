using Breachline.Engine.Scenes;

namespace Breachline.Engine.Input;

/// <summary>
/// The time input scripts are written in: simulated seconds since the script (or the recording)
/// started, where a frame at whose end a scene is still loading does not count. A load takes
/// different frames in the window (sliced by time, behind a loading screen that waits for steady
/// frames) and headless (sliced by work), so without this a recording made in the window would
/// play back headless early by however long its loads took. With it, each event lands at the
/// same moment of the scene it was made in; a run of one scene counts from that scene's start.
/// </summary>
public sealed class ScriptClock
{
    /// <summary>Script seconds at the start of the coming frame.</summary>
    public double Now { get; private set; }

    /// <summary>Counts the frame that <paramref name="scene"/> has just run, unless a load is still under way.</summary>
    public void FrameRan(Scene scene)
    {
        if (scene.Loader.Current is null) Now += scene.Clock.RealDelta;
    }
}
