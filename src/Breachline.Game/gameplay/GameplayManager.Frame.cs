using System.Numerics;
using Breachline.Engine.Scenes;

namespace Breachline.Game;

// The per-frame step: crouch hold, look joystick, camera direction, the enemy-direction indicator
// and the health bar while health comes back.
public sealed partial class GameplayManager
{
    readonly LookStick Stick = new();
    readonly DangerDirection Danger = new();
    float ShownHealth = float.NaN;

    protected override void OnFrame()
    {
        HoldCrouch();
        Stick.Read(UIManager.Instance?.joyStickScript, this);
        if (cameraForwadObj.IsAlive() && mainCamera.IsAlive())
            cameraForwardDirectionVector = cameraForwadObj.Position - mainCamera.Transform.Position;
        Danger.Point(enemy, mainCamera, cameraForwardDirectionVector, UIManager.Instance?.enemyDirection);
        FollowRegainedHealth();
    }

    // Damage refreshes the bar through the health's own event; health regained between hits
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
        if (shooter != null) AttackerFired(shooter);
    }

    /// <summary>
    /// <paramref name="shooter"/> fired at the player, hit or miss: while he is the last attacker
    /// the enemy-direction arrow stays up and pulses.
    /// </summary>
    public void AttackerFired(SceneObject shooter)
    {
        if (enemy == shooter) EnemyDirectionArrow.Under(UIManager.Instance?.enemyDirection)?.AttackerFiring();
    }

    /// <summary>Hands look input to the character: each axis times the joystick sensitivity.</summary>
    public void updateTargetPosition(float x, float y) =>
        SetTurnInputs(settings.joystickSenstivity * x, settings.joystickSenstivity * y);
}
