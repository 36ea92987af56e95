using System.Numerics;
using Breachline.Engine.Scenes;

namespace Breachline.Game;

// The per-frame step: crouch hold, look joystick, camera direction, the enemy-direction indicator
// and the health bar while health comes back.
public sealed partial class GameplayManager
{
    const float StickLimit = 0.4f;

    bool LookStickHeld;

    readonly DangerDirection Danger = new();
    float ShownHealth = float.NaN;

    protected override void OnFrame()
    {
        HoldCrouch();
        ReadLookJoystick();
        if (cameraForwadObj.IsAlive() && mainCamera.IsAlive())
            cameraForwardDirectionVector = cameraForwadObj.Position - mainCamera.Transform.Position;
        Danger.Point(enemy, mainCamera, cameraForwardDirectionVector, UIManager.Instance?.enemyDirection);
        FollowRegainedHealth();
    }

    // Damage refreshes the bar through the kit's damage step; health regained between hits
    // changes nothing the kit reports, so the bar is brought up to date here when it moved.
    void FollowRegainedHealth()
    {
        if (character is null || character.CurrentHealth == ShownHealth) return;
        ShownHealth = character.CurrentHealth;
        updateCharacterHelth();
    }

    void HoldCrouch()
    {
        if (isCroutching && characterMotor != null && !characterMotor.IsSprinting) characterMotor.Crouch();
    }

    void ReadLookJoystick()
    {
        var stick = UIManager.Instance?.joyStickScript;
        // A stick let go, switched off or hidden under the finger all end the turn it drove.
        if (!stick.IsAlive() || !stick.IsActiveAndEnabled || !stick.IsHeld)
        {
            if (!LookStickHeld) return;
            // One write, then the stick stays out of the way of finger-drag aiming.
            LookStickHeld = false;
            canSetJoysticNormal = false;
            joyStickAxis = Vector2.Zero;
            updateTargetPosition(0f, 0f);
            return;
        }
        LookStickHeld = true;
        if (stick.LastMovement == Vector2.Zero)
        {
            canSetJoysticNormal = true;
            return;
        }
        canSetJoysticNormal = false;
        var x = Math.Clamp(stick.Horizontal, -StickLimit, StickLimit);
        var y = Math.Clamp(stick.Vertical, -StickLimit, StickLimit);
        updateTargetPosition(x, y);
        joyStickAxis = new Vector2(x, y);
    }

    /// <summary>
    /// The one way to tell the player where danger comes from: a shot that hit him came from
    /// <paramref name="source"/> (a world position), fired by <paramref name="shooter"/> when there
    /// is one. The shooter becomes the last attacker; the HUD's enemy-direction arrow turns toward
    /// the source (toward the shooter's muzzle while he is the last attacker, as he moves), shows,
    /// and fades out when no more hits come.
    /// </summary>
    public void ShotCameFrom(Vector3 source, SceneObject? shooter = null)
    {
        enemy = shooter;
        Danger.CameFrom(source);
        UIManager.Instance?.showEnemyDirectionColor();
    }

    /// <summary>Hands look input to the character: each axis times the joystick sensitivity.</summary>
    public void updateTargetPosition(float x, float y) =>
        SetTurnInputs(settings.joystickSenstivity * x, settings.joystickSenstivity * y);
}
