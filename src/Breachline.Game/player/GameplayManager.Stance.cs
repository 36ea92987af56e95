namespace Breachline.Game;

// The player's stance and grenades: crouch and stand, the player's own cover with its side and
// corner aiming, and taking, putting away and throwing a grenade.
public sealed partial class GameplayManager
{
    /// <summary>Toggles whether the player keeps the character crouched; the crouch button's icon follows.</summary>
    public void croutch()
    {
        isCroutching = !isCroutching;
        UIManager.Instance?.crouchBtnImages(isCroutching);
    }

    /// <summary>
    /// Toggles the player's cover mode. Leaving it also ends the aim round the corner, so the next
    /// cover starts behind the wall and its first fire press steps out, as the first one did.
    /// </summary>
    public void takeCover()
    {
        if (characterMotor is not { } motor) return;
        motor.PlayerCoverMode = !motor.PlayerCoverMode;
        if (!motor.PlayerCoverMode) motor.CornerAiming = false;
    }

    /// <summary>
    /// Leaves the player's cover before a run: the character would otherwise run turned to its wall
    /// and arrive still in cover. The motor, switched off while the path carries the character, must
    /// still be on for a frame after this so it stands the character up.
    /// </summary>
    bool LeaveCoverForRun()
    {
        if (characterMotor is not { PlayerCoverMode: true }) return false;
        takeCover();
        return true;
    }

    public void coverRight()
    {
        if (characterMotor != null) characterMotor.CoverRight = true;
    }

    public void coverLeft()
    {
        if (characterMotor != null) characterMotor.CoverRight = false;
    }

    /// <summary>
    /// Takes a grenade in hand, or puts away the one that is ready to throw. With none left the
    /// character is left as it is and the HUD says so.
    /// </summary>
    public void grenade()
    {
        if (characterMotor is not { } motor) return;
        if (motor.IsReadyToThrow) motor.CancelGrenade();
        else if (!motor.Grenades.HasGrenadeLeft) UIManager.Instance?.ShowNoGrenades();
        else motor.TakeGrenade();
    }

    /// <summary>
    /// The grenades the player carries, the one in hand included until it is thrown: what the
    /// grenade button's badge shows. −1 for a hand that never runs out.
    /// </summary>
    public int GrenadesLeft => characterMotor?.Grenades.Count ?? -1;

    // Every attempt, a replay of the level or of a location included, starts with the level's own count.
    void GiveStartingGrenades()
    {
        if (characterMotor is null) return;
        var level = SharedContent.Instance?.levelsDetail?.Level(StaticData.currentLevel);
        characterMotor.Grenades.Count = Math.Clamp(level?.Grenades ?? LevelDetail.DefaultGrenades, 0, LevelDetail.MostGrenades);
    }

    /// <summary>Throws the grenade in hand along the aim; with none in hand nothing happens.</summary>
    public void throwGrenade()
    {
        if (characterMotor is { HasGrenadeInHand: true }) thirdPersonController?.ThrowGrenade();
    }

    /// <summary>Records that a grenade was picked up: one more to throw, and the HUD shows it.</summary>
    public void pickBomb()
    {
        isBombInHand = true;
        characterMotor?.Grenades.Add(1);
        UIManager.Instance?.bombInHandStatus(true);
    }
}
