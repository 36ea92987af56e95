namespace Breachline.Game;

// The weapon, stance and look-input operations the level play calls: the gun in hand, firing,
// zoom, crouch, health and ammunition readouts, and the character's turn inputs.
public sealed partial class GameplayManager
{
    /// <summary>Puts the owned gun numbered <see cref="currentGunNo"/> in hand when the character holds a weapon, and refreshes the ammunition label.</summary>
    public void updateGunsStatus()
    {
        if (characterMotor is { WeaponInHand: > 0 } motor && motor.WeaponInHand != currentGunNo) motor.SelectWeapon(currentGunNo);
        UpdateAmmoLabel();
    }

    /// <summary>The fire button: held while <paramref name="status"/> is true; false lets go of the trigger at once.</summary>
    public void fire(bool status)
    {
        if (thirdPersonController != null) thirdPersonController.FireInput = status;
        if (!status && characterMotor?.CurrentGun is { } gun) gun.ReleaseTrigger();
    }

    /// <summary>Adds gun <paramref name="gunNo"/> to the owned guns.</summary>
    public void pickGun(int gunNo)
    {
        foreach (var owned in activeGuns.Split(','))
            if (int.TryParse(owned, out var n) && n == gunNo) return;
        activeGuns = activeGuns.Length == 0 ? gunNo.ToString() : $"{activeGuns},{gunNo}";
    }

    /// <summary>Shows the character's health on the HUD's bar.</summary>
    public void updateCharacterHelth()
    {
        if (character != null && character.MaxHealth > 0f)
            UIManager.Instance?.setHealthBarProgress(character.CurrentHealth / character.MaxHealth);
    }

    /// <summary>Toggles whether the player keeps the character crouched.</summary>
    public void croutch() => isCroutching = !isCroutching;

    void GiveWeaponInput(int gunNumber) => characterMotor?.SelectWeapon(gunNumber);

    bool IsZoomed() => thirdPersonController is { ZoomInput: true };

    // The zoom goes off with its scope, or the scope would stay over a view no longer zoomed.
    void ClearZoom()
    {
        if (thirdPersonController != null) thirdPersonController.ZoomInput = false;
        UIManager.Instance?.setZoomScope(false);
    }

    void UpdateAmmoLabel()
    {
        if (UIManager.Instance?.ammoStat is not { } label || characterMotor is null) return;
        var slot = currentGunNo - 1;
        if (slot < 0 || slot >= characterMotor.WeaponSlots.Count) return;
        if (characterMotor.WeaponSlots[slot].FindGun() is { } gun) label.Text = $"{gun.RoundsInClip} / {gun.ClipSize}";
    }

    void SetTurnInputs(float horizontal, float vertical)
    {
        if (thirdPersonInput is null) return;
        thirdPersonInput.HorizontalTurn = horizontal;
        thirdPersonInput.VerticalTurn = vertical;
    }
}
