using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Scenes;
using Breachline.Kit.Rigs;
using Breachline.Kit.Weapons;

namespace Breachline.Kit.Characters;

public sealed partial class Motor
{
    /// <summary>The character's guns; gun number n is entry n − 1.</summary>
    public List<WeaponSlot> WeaponSlots = new();

    /// <summary>The gun number drawn at creation; 0 starts empty-handed, as does a motor without slots.</summary>
    public int StartWeapon = 1;

    /// <summary>Scaled seconds a newly drawn gun takes before it can fire.</summary>
    public float DrawTime = 0.35f;

    bool[] slotReported = Array.Empty<bool>();
    Action<Gun, ShotResult>? onShot;
    float drawLeft;
    Vector3? aimPoint;

    /// <summary>The gun number in hand; 0 with no gun drawn.</summary>
    public int WeaponInHand { get; private set; }

    /// <summary>The gun in hand, or null.</summary>
    public Gun? CurrentGun { get; private set; }

    /// <summary>True while a newly drawn gun is still coming up.</summary>
    public bool IsDrawing => drawLeft > 0f;

    /// <summary>True while the character aims (it faces <see cref="AimPoint"/>).</summary>
    public bool IsAiming => aimPoint.HasValue;

    /// <summary>Where the character aims, or null.</summary>
    public Vector3? AimPoint => aimPoint;

    /// <summary>True while the gun in hand is reloading.</summary>
    public bool IsReloading => CurrentGun is { IsReloading: true };

    /// <summary>
    /// Whether the gun in hand may fire now: alive, drawn, not busy with a grenade, and not hiding
    /// behind the player's cover (aiming round its corner is fine).
    /// </summary>
    public bool CanFire =>
        !IsDead && CurrentGun != null && !IsDrawing && grenade == GrenadeStep.None && (!PlayerCoverMode || CornerAiming);

    /// <summary>
    /// The weapon-select input: puts the gun in hand away and draws gun <paramref name="gunNumber"/>;
    /// 0 only puts it away. A number without a slot, or a slot pointing at no gun (logged once),
    /// is ignored and the current gun stays.
    /// </summary>
    public void SelectWeapon(int gunNumber)
    {
        if (IsDead || gunNumber == WeaponInHand) return;
        if (gunNumber < 0 || gunNumber > WeaponSlots.Count)
        {
            Log.WarnOnce($"{Owner.Path}: Motor has no weapon slot {gunNumber} (it has {WeaponSlots.Count}); selection ignored");
            return;
        }
        Gun? gun = null;
        if (gunNumber > 0 && (gun = UsableGun(gunNumber - 1)) is null) return;

        if (WeaponInHand > 0) ShowSlot(WeaponInHand - 1, drawn: false);
        WeaponInHand = gunNumber;
        Hold(gun);
        drawLeft = gun != null ? DrawTime : 0f;
        if (gunNumber > 0)
        {
            ShowSlot(gunNumber - 1, drawn: true);
            FireParameter(MotorParameters.Draw);
        }
    }

    /// <summary>The reload input: the gun in hand starts reloading if it can (not full, rounds in reserve).</summary>
    public void Reload()
    {
        if (IsDead || CurrentGun is null || grenade != GrenadeStep.None) return;
        CurrentGun.Reload();
    }

    /// <summary>Aims at <paramref name="point"/>: the body turns to face it and the arms come up. Holds until <see cref="StopAiming"/>.</summary>
    public void AimAt(Vector3 point)
    {
        if (IsDead) return;
        if (!VectorChecks.IsFinite(point))
        {
            Log.WarnOnce($"{Owner.Path}: Motor refused aim point {point}");
            return;
        }
        aimPoint = point;
    }

    /// <summary>Lowers the gun; the body keeps its heading.</summary>
    public void StopAiming() => aimPoint = null;

    /// <summary>Listens to the gun in hand only, so the animation kicks back on its shots, whoever pulls the trigger.</summary>
    void Hold(Gun? gun)
    {
        if (CurrentGun is { } old) old.Fired -= onShot;
        CurrentGun = gun;
        if (gun is null) return;
        onShot ??= (_, _) => FireParameter(KitParameters.Fire);
        gun.Fired += onShot;
    }

    void StartingWeapon()
    {
        // Every carried gun starts on the body; the starting one then moves to the hand.
        for (var i = 0; i < WeaponSlots.Count; i++) ShowSlot(i, drawn: false);
        if (StartWeapon > 0 && StartWeapon <= WeaponSlots.Count) SelectWeapon(StartWeapon);
        drawLeft = 0f;
    }

    void CheckSlots()
    {
        slotReported = new bool[WeaponSlots.Count];
        for (var i = 0; i < WeaponSlots.Count; i++) UsableGun(i);
    }

    Gun? UsableGun(int index)
    {
        var gun = WeaponSlots[index]?.FindGun();
        if (gun != null) return gun;
        if (index < slotReported.Length && !slotReported[index])
        {
            slotReported[index] = true;
            var slot = WeaponSlots[index];
            var what = slot?.Weapon is null ? "no object" : $"\"{slot.Weapon.Name}\", which has no Gun";
            Log.Error($"{Owner.Path}: Motor weapon slot {index + 1} points at {what}; the slot is unusable");
        }
        return null;
    }

    void ShowSlot(int index, bool drawn)
    {
        var slot = WeaponSlots[index];
        if (slot is null) return;
        if (slot.InHand.IsAlive()) slot.InHand!.IsActive = drawn;
        if (slot.Holster.IsAlive()) slot.Holster!.IsActive = !drawn;
    }

    void StepWeapon()
    {
        if (drawLeft > 0f) drawLeft = MathF.Max(0f, drawLeft - Clock.Delta);
        if (CurrentGun is { IsRemoved: true }) Hold(null);
    }
}
