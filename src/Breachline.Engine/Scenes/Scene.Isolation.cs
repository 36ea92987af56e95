using Breachline.Engine.Diagnostics;

namespace Breachline.Engine.Scenes;

// Every component call goes through here: an exception is logged with the object's path and the
// frame goes on.
public sealed partial class Scene
{
    enum CallKind { Created, Enabled, Disabled, Started, Frame, Physics, Late, Destroyed }

    static void Call(Component c, CallKind kind)
    {
        try
        {
            switch (kind)
            {
                case CallKind.Created: c.OnCreated(); break;
                case CallKind.Enabled: c.OnEnabled(); break;
                case CallKind.Disabled: c.OnDisabled(); break;
                case CallKind.Started: c.OnStarted(); break;
                case CallKind.Frame: c.OnFrame(); break;
                case CallKind.Physics: c.OnPhysicsStep(); break;
                case CallKind.Late: c.OnLateFrame(); break;
                case CallKind.Destroyed: c.OnDestroyed(); break;
            }
        }
        catch (Exception ex)
        {
            Report(c, "On" + kind, ex);
        }
    }

    static void Guard(SceneService? s, Action<SceneService> call)
    {
        if (s is null) return;
        try { call(s); }
        catch (Exception ex)
        {
            Log.Error($"{s.GetType().Name} threw {ex.GetType().Name}: {ex.Message}");
        }
    }

    /// <summary>Logs an exception thrown by a component's call with the object's path; play goes on.</summary>
    public static void Report(Component c, string call, Exception ex)
    {
        var path = c.Owner?.Path ?? "?";
        var at = ex.StackTrace?.Split('\n').FirstOrDefault()?.Trim() ?? "";
        Log.Error($"{path}: {c.GetType().Name}.{call} threw {ex.GetType().Name}: {ex.Message} {at}");
    }
}
