using Breachline.Engine.Animations;

namespace Breachline.Game;

/// <summary>The animation of the figure on the loading screen: it stands until the trigger "move" sets it running.</summary>
public sealed class LoadingFigure : PoseController
{
    /// <summary>The name scene files use for this controller.</summary>
    public const string ControllerName = "LoadingFigure";

    /// <summary>The state the figure runs in.</summary>
    public const string RunState = "Run";

    public LoadingFigure()
    {
        DeclareTrigger("move");
        var idle = AddState("Idle");
        var run = AddState(RunState);
        idle.To(run).OnTrigger("move");
    }
}
