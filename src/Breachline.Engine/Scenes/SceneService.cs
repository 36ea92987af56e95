namespace Breachline.Engine.Scenes;

/// <summary>
/// A world-wide engine part (input, physics, navigation, draw list) that takes its turn in the
/// scene's main loop. Services are added once and live across scene loads.
/// </summary>
public abstract class SceneService
{
    /// <summary>The scene this service serves; set when it is added.</summary>
    public Scene Scene { get; internal set; } = null!;

    /// <summary>Before anything else in a frame (input is read here).</summary>
    protected internal virtual void FrameStart() { }

    /// <summary>Each fixed step, before the components' physics steps.</summary>
    protected internal virtual void PhysicsStep(float seconds) { }

    /// <summary>After pending destroys, last in the frame (the draw list is built here).</summary>
    protected internal virtual void FrameEnd() { }

    /// <summary>After a scene swap destroyed the old scene's objects, before the new ones are created.</summary>
    protected internal virtual void SceneSwapped(string newSceneName) { }
}
