using System.Numerics;
using Breachline.Engine.Input;
using Breachline.Engine.Scenes;

namespace Breachline.Game;

/// <summary>
/// The game pad in a level, beside the HUD (whose buttons its buttons press through their
/// shortcut keys): the right stick aims, through <see cref="PadStick"/>, the player's sensitivity
/// and inversion, and the scope's slow-down; pulling the pad out while playing pauses the level.
/// The pad is picked up and let go while the game runs, with no restart.
/// </summary>
public sealed class PadPlay : Component
{
    /// <summary>Degrees a second the camera turns sideways with the stick pushed fully, at 100% sensitivity.</summary>
    public float YawRate = 180f;

    /// <summary>Degrees a second it turns up or down.</summary>
    public float PitchRate = 120f;

    protected override void OnFrame()
    {
        var input = Scene.Input;
        var ui = UIManager.Instance;
        var playing = ui != null && ui.gameplayUI.IsAlive() && ui.gameplayUI!.IsActiveInScene && !(ui.popupMain.IsAlive() && ui.popupMain!.IsActive);
        if (input.PadWentAway && playing)
        {
            ui!.openPausePopup();
            return;
        }
        if (!playing || !input.AnyPad || GameplayManager.Instance is not { } manager) return;
        var pad = input.LastPad;
        var stick = PadStick.Shape(new Vector2(input.PadAxisValue(pad, PadAxis.RightX), -input.PadAxisValue(pad, PadAxis.RightY)));
        if (stick == Vector2.Zero || manager.thirdPersonInput?.Camera is not { } orbit) return;
        var look = GameOptions.For(Scene.Store).Look(stick, manager.IsZoomed());
        var scale = Clock.Delta * manager.thirdPersonInput.ZoomScale;
        orbit.AddTurn(look.X * YawRate * scale, -look.Y * PitchRate * scale);
    }
}
