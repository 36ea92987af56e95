using Breachline.Engine.Scenes;

namespace Breachline.Game;

/// <summary>
/// Keeps a touch-only control (the look stick) out of sight until the first finger touches the
/// screen: with a mouse and keys it would only be clutter, since the mouse (finger 0) drags to
/// aim anywhere. Once a touch is seen the control stays, for the rest of the scene.
/// </summary>
public sealed class ShowOnTouch : Component
{
    /// <summary>The control to show; it should start inactive.</summary>
    public SceneObject? Target;

    bool Seen;

    protected override void OnFrame()
    {
        if (Seen || !Target.IsAlive()) return;
        var fingers = Scene.Input.Fingers;
        for (var i = 0; i < fingers.Length; i++)
        {
            // Finger 0 is the desktop mouse; every other finger is a touch.
            if (fingers[i].Id == 0) continue;
            Seen = true;
            Target!.IsActive = true;
            return;
        }
    }
}
