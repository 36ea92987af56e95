using Breachline.Engine.Input;
using Breachline.Engine.Scenes;

namespace Breachline.Game;

// How the plain player decides, frame by frame.
public sealed partial class AutoPlayer
{
    // The plain player's soldier of the moment.
    SceneObject? LastTarget;

    void ActDirectly()
    {
        if (!Ui.gameplayUI!.IsActive)
        {
            StopFiring();
            if (Ui.rightPathBtn!.IsActive) PressRightPath();
            else Host.Step();
            return;
        }
        var targets = Targets();
        if (targets.Count > 0 && targets[0] != LastTarget)
        {
            LastTarget = targets[0];
            if (!Manager.isCroutching)
            {
                StopFiring();
                Tap("crouchBtn");
                return;
            }
        }
        if (targets.Count == 0)
        {
            StopFiring();
            Host.Step();
            return;
        }
        var gun = Manager.characterMotor!.CurrentGun;
        if (gun is { RoundsInClip: 0, IsReloading: false })
        {
            StopFiring();
            Host.Key(Key.R);
            return;
        }
        var onTarget = TurnToward(AimPoint(targets[0]));
        // Ducked behind the cover while aiming, up only when the cover is in the way of the shot.
        if (Manager.isCroutching && onTarget && !InCrosshair(targets[0]))
        {
            StopFiring();
            Tap("crouchBtn");
            Host.StepSeconds(0.3f);
            return;
        }
        // A semi-automatic gun fires once per press: tapped, not held.
        if (onTarget && gun is { Automatic: false }) Tap("fireBtn");
        else if (onTarget && !Firing) Hold();
        else if (!onTarget && Firing) StopFiring();
        else Host.Step();
    }
}
