using Breachline.Engine.Diagnostics;

namespace Breachline.Engine.Scenes;

// What the game asks of the host that runs it. The game never talks to a window itself: it leaves
// a request here, and the window host honours it after the frame.
public sealed partial class Scene
{
    int targetFrameRate;

    /// <summary>True once the game asked to end the program (a menu's quit button); the host closes cleanly after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the program after this frame, saving and closing as a closed window does.</summary>
    public void RequestQuit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Log.Info("quit requested");
    }

    /// <summary>
    /// The frame rate the game would like, 0 for the host's own choice. A host draws no faster than
    /// its display can show: a request above that means "as fast as the display allows".
    /// </summary>
    public int TargetFrameRate
    {
        get => targetFrameRate;
        set
        {
            if (value < 0)
            {
                Log.Error($"refused target frame rate {value}");
                return;
            }
            targetFrameRate = value;
        }
    }
}
