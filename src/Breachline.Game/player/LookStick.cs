using System.Numerics;
using Breachline.Engine.Scenes;
using Breachline.Kit.Control;

namespace Breachline.Game;

/// <summary>
/// Reads the HUD's look joystick for the manager each frame: a held stick turns the look (each
/// axis held within ±0.4) and a stick held still lets the manager's easing bring the turn back to
/// rest. A stick let go, switched off or hidden under the finger ends the turn it drove, with one
/// write, and then stays out of the way of finger-drag aiming.
/// </summary>
public sealed class LookStick
{
    const float StickLimit = 0.4f;

    bool Held;

    /// <summary>Reads <paramref name="stick"/> into <paramref name="manager"/>'s joystick axis and turn inputs.</summary>
    public void Read(Joystick? stick, GameplayManager manager)
    {
        if (!stick.IsAlive() || !stick.IsActiveAndEnabled || !stick.IsHeld)
        {
            if (!Held) return;
            Held = false;
            manager.canSetJoysticNormal = false;
            manager.joyStickAxis = Vector2.Zero;
            manager.updateTargetPosition(0f, 0f);
            return;
        }
        Held = true;
        if (stick.LastMovement == Vector2.Zero)
        {
            manager.canSetJoysticNormal = true;
            return;
        }
        manager.canSetJoysticNormal = false;
        var x = Math.Clamp(stick.Horizontal, -StickLimit, StickLimit);
        var y = Math.Clamp(stick.Vertical, -StickLimit, StickLimit);
        // The turn takes the player's look speed and inversion; the easing works on the stick's own reading.
        var look = GameOptions.For(manager.Scene.Store).Look(new Vector2(x, y), manager.IsZoomed());
        manager.updateTargetPosition(look.X, look.Y);
        manager.joyStickAxis = new Vector2(x, y);
    }
}
