using Breachline.Engine.Diagnostics;
using Breachline.Engine.Routines;
using Breachline.Engine.Scenes;
using Breachline.Kit.Weapons;

namespace Breachline.Game;

// The player's guns: which are owned, the one in hand, switching and pickups, firing, zoom,
// reload, the ammunition text, the health bar and the headshot count.
public sealed partial class GameplayManager
{
    /// <summary>Seconds after a switch or a reload before the ammunition text is read again (the gun is up by then).</summary>
    const float AmmoRefreshDelay = 1.8f;

    readonly OwnedGuns GunsOwned = new();
    readonly AmmoReadout Ammo = new();

    // The gun the text follows while fire is held: the one in hand at the press.
    Gun? FiringGun;

    /// <summary>Adds gun <paramref name="gunNo"/> to the owned guns. A number with no weapon slot is refused with an error.</summary>
    public void pickGun(int gunNo)
    {
        if (!CharacterGuns.HasSlot(characterMotor, gunNo, "pickGun")) return;
        activeGuns = string.IsNullOrEmpty(activeGuns) ? gunNo.ToString(System.Globalization.CultureInfo.InvariantCulture) : $"{activeGuns},{gunNo}";
        updateGunsStatus();
    }

    /// <summary>Shows the change-gun button for two or more owned guns, and a holster model for each owned gun not in hand.</summary>
    public void updateGunsStatus()
    {
        var owned = Owned();
        if (UIManager.Instance is { } ui)
        {
            Show(ui.changeGunBtn, owned.Guns.Count >= 2);
            ui.ShowGunButtons(owned.Guns);
        }
        if (characterMotor is not { } motor) return;
        var slots = motor.WeaponSlots;
        for (var n = 1; n <= slots.Count; n++)
            Show(slots[n - 1]?.Holster, owned.Contains(n) && motor.WeaponInHand != n);
    }

    /// <summary>The position of the first owned gun numbered <paramref name="gunNo"/>, or -1.</summary>
    public int getGunIndex(int gunNo) => Owned().IndexOf(gunNo);

    public bool isActiveGun(int gunNo) => Owned().Contains(gunNo);

    /// <summary>
    /// Switches to the owned gun numbered one above the gun in hand, or else to the first owned
    /// gun; with nothing usable in <see cref="activeGuns"/> the gun in hand stays.
    /// </summary>
    public void changeGun()
    {
        var owned = Owned().Guns;
        if (owned.Count == 0)
        {
            Log.Error($"activeGuns \"{activeGuns}\" names no usable gun in function changeGun(); gun {currentGunNo} stays in hand");
            return;
        }
        var i = getGunIndex(currentGunNo + 1);
        TakeGun(i == -1 ? owned[0] : owned[i]);
    }

    /// <summary>Switches to gun <paramref name="gunNo"/> when it is owned; any other number is refused with an error.</summary>
    public void SelectGun(int gunNo)
    {
        if (!CharacterGuns.HasSlot(characterMotor, gunNo, "SelectGun")) return;
        if (!isActiveGun(gunNo))
        {
            Log.Error($"gun {gunNo} is not owned (activeGuns \"{activeGuns}\") in function SelectGun()");
            return;
        }
        TakeGun(gunNo);
    }

    void TakeGun(int gunNo)
    {
        currentGunNo = gunNo;
        GiveWeaponInput(gunNo);
        updateGunsStatus();
        StartRoutine(updateWepanStatusOnce(AmmoRefreshDelay));
    }

    /// <summary>
    /// The fire button: held while <paramref name="status"/> is true. In the player's cover each
    /// press steps out to aim round the corner or back behind the wall. While held, the
    /// ammunition text follows the gun that was in hand at the press, and the release shows its
    /// count as it was left.
    /// </summary>
    public void fire(bool status)
    {
        if (thirdPersonController != null) thirdPersonController.FireInput = status;
        if (status && characterMotor is { PlayerCoverMode: true } motor) motor.CornerAiming = !motor.CornerAiming;
        if (status)
        {
            if (updateAmmoStatIE is { IsRunning: true }) return;
            FiringGun = CharacterGuns.OfSlot(characterMotor, currentGunNo);
            updateAmmoStatIE = StartRoutine(updateAmmoStat());
            return;
        }
        // A semi-automatic gun is let go at once, so a press in the very next frame fires again.
        characterMotor?.CurrentGun?.ReleaseTrigger();
        // A tap is over before the routine's first refresh, and a burst's last round may go off
        // after its last one: the text catches up with the gun as the button is let go.
        if (FiringGun.IsAlive()) ShowAmmo(FiringGun);
        FiringGun = null;
        if (updateAmmoStatIE is null) return;
        StopRoutine(updateAmmoStatIE);
        updateAmmoStatIE = null;
    }

    /// <summary>Refreshes the ammunition text every frame from the gun in hand at the start.</summary>
    public IEnumerator<Wait> updateAmmoStat()
    {
        var gun = CharacterGuns.OfSlot(characterMotor, currentGunNo);
        yield return Wait.Frame;
        while (true)
        {
            ShowAmmo(gun);
            yield return Wait.Frame;
        }
    }

    /// <summary>Refreshes the ammunition text once, <paramref name="waitBefore"/> seconds from now, from the gun in hand then.</summary>
    public IEnumerator<Wait> updateWepanStatusOnce(float waitBefore)
    {
        yield return Wait.Seconds(waitBefore);
        // A reload that outlasts the wait (the rifle's takes longer) is shown once it is through,
        // not as the clip stood half-way.
        var gun = CharacterGuns.OfSlot(characterMotor, currentGunNo);
        if (gun is { IsReloading: true }) yield return Wait.Until(() => !gun.IsAlive() || !gun.IsReloading);
        ShowAmmo(CharacterGuns.OfSlot(characterMotor, currentGunNo));
    }

    /// <summary>Toggles the zoom, whatever <paramref name="status"/> says; the scope shows exactly while zoomed.</summary>
    public void zoom(bool status)
    {
        if (thirdPersonController is null) return;
        thirdPersonController.ZoomInput = !thirdPersonController.ZoomInput;
        UIManager.Instance?.setZoomScope(thirdPersonController.ZoomInput);
    }

    public void reloadWeapon()
    {
        characterMotor?.Reload();
        StartRoutine(updateWepanStatusOnce(AmmoRefreshDelay));
    }

    public void increaseHeadshot() => _totalHeadshots++;

    /// <summary>Deals <paramref name="damage"/> to the player's character (for events bound in the scene).</summary>
    public void decreaseHealth(float damage) => character?.DealDamage(damage);

    /// <summary>Shows the character's health on the HUD's bar.</summary>
    public void updateCharacterHelth()
    {
        if (character != null && character.MaxHealth > 0f)
            UIManager.Instance?.setHealthBarProgress(character.CurrentHealth / character.MaxHealth);
    }

    OwnedGuns Owned() => GunsOwned.Read(activeGuns, characterMotor?.WeaponSlots.Count ?? 0);

    void GiveWeaponInput(int gunNumber) => characterMotor?.SelectWeapon(gunNumber);

    /// <summary>Whether the scope is on.</summary>
    public bool IsZoomed() => thirdPersonController is { ZoomInput: true };

    // The zoom goes off with its scope, or the scope would stay over a view no longer zoomed.
    void ClearZoom()
    {
        if (thirdPersonController != null) thirdPersonController.ZoomInput = false;
        UIManager.Instance?.setZoomScope(false);
    }

    void UpdateAmmoLabel() => ShowAmmo(CharacterGuns.OfSlot(characterMotor, currentGunNo));

    void ShowAmmo(Gun? gun) => Ammo.Show(gun, UIManager.Instance?.ammoStat);

    void SetTurnInputs(float horizontal, float vertical)
    {
        if (thirdPersonInput is null) return;
        thirdPersonInput.HorizontalTurn = horizontal;
        thirdPersonInput.VerticalTurn = vertical;
    }
}
