using System.Numerics;
using Breachline.Engine.Data;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Scenes;
using Breachline.Kit.Rigs;
using Breachline.Kit.Weapons;

namespace Breachline.Kit.Characters;

/// <summary>
/// A character's guns: the weapon slots (gun number n is slot n, list position n − 1), the gun in
/// hand with its draw time, the reload input and the aim. The slot of the gun in hand shows its
/// in-hand model, every other carried gun its holster model; the animation kicks back on each
/// shot of the gun in hand, whoever pulls the trigger.
/// </summary>
public sealed class WeaponHolder
{
    readonly Component host;
    readonly AnimationWriter animation;
    bool[] slotReported = Array.Empty<bool>();
    Action<Gun, ShotResult>? onShot;
    float drawLeft;
    Vector3? aimPoint;

    /// <param name="host">The component whose object carries the guns (its path names them in errors).</param>
    /// <param name="animation">Where the draw and fire triggers go.</param>
    public WeaponHolder(Component host, AnimationWriter animation)
    {
        this.host = host;
        this.animation = animation;
    }

    /// <summary>The character's guns; gun number n is entry n − 1.</summary>
    public List<WeaponSlot> Slots = new();

    /// <summary>Scaled seconds a newly drawn gun takes before it can fire.</summary>
    public float DrawTime = 0.35f;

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
    /// Reports, once each, the slots that point at no gun, then puts every carried gun on the body
    /// and draws <paramref name="startWeapon"/> at once (0, or a number without a slot, starts
    /// empty-handed).
    /// </summary>
    public void Arm(int startWeapon)
    {
        slotReported = new bool[Slots.Count];
        for (var i = 0; i < Slots.Count; i++) UsableGun(i);
        for (var i = 0; i < Slots.Count; i++) ShowSlot(i, drawn: false);
        if (startWeapon > 0 && startWeapon <= Slots.Count) Select(startWeapon);
        drawLeft = 0f;
    }

    /// <summary>
    /// The weapon-select input: puts the gun in hand away and draws gun <paramref name="gunNumber"/>;
    /// 0 only puts it away. A number without a slot (warned once), or a slot pointing at no gun
    /// (logged once), is ignored and the current gun stays.
    /// </summary>
    public void Select(int gunNumber)
    {
        if (gunNumber == WeaponInHand) return;
        if (gunNumber < 0 || gunNumber > Slots.Count)
        {
            Log.WarnOnce($"{host.Owner.Path}: Motor has no weapon slot {gunNumber} (it has {Slots.Count}); selection ignored");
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
            animation.Fire(MotorParameters.Draw);
        }
    }

    /// <summary>The reload input: the gun in hand starts reloading if it can (not full, rounds in reserve).</summary>
    public void Reload() => CurrentGun?.Reload();

    /// <summary>Aims at <paramref name="point"/>: the body turns to face it and the arms come up. Holds until <see cref="StopAiming"/>.</summary>
    public void AimAt(Vector3 point)
    {
        if (!Numbers.IsFinite(point))
        {
            Log.WarnOnce($"{host.Owner.Path}: Motor refused aim point {point}");
            return;
        }
        aimPoint = point;
    }

    /// <summary>Lowers the gun; the body keeps its heading.</summary>
    public void StopAiming() => aimPoint = null;

    /// <summary>Shows or hides the in-hand model of the gun in hand (it hangs on its sling while both hands are busy).</summary>
    public void ShowGunInHand(bool shown)
    {
        if (WeaponInHand > 0 && Slots[WeaponInHand - 1]?.InHand is { } inHand && inHand.IsAlive()) inHand.IsActive = shown;
    }

    /// <summary>Lets go of the gun in hand without drawing another (the character is gone).</summary>
    public void LetGo() => Hold(null);

    /// <summary>One frame: the draw comes up and a gun removed from the scene leaves the hand.</summary>
    public void Step(float dt)
    {
        if (drawLeft > 0f) drawLeft = MathF.Max(0f, drawLeft - dt);
        if (CurrentGun is { IsRemoved: true }) Hold(null);
    }

    void Hold(Gun? gun)
    {
        if (CurrentGun is { } old) old.Fired -= onShot;
        CurrentGun = gun;
        if (gun is null) return;
        onShot ??= (_, _) => animation.Fire(KitParameters.Fire);
        gun.Fired += onShot;
    }

    Gun? UsableGun(int index)
    {
        var gun = Slots[index]?.FindGun();
        if (gun != null) return gun;
        if (index < slotReported.Length && !slotReported[index])
        {
            slotReported[index] = true;
            var slot = Slots[index];
            var what = slot?.Weapon is null ? "no object" : $"\"{slot.Weapon.Name}\", which has no Gun";
            Log.Error($"{host.Owner.Path}: Motor weapon slot {index + 1} points at {what}; the slot is unusable");
        }
        return null;
    }

    void ShowSlot(int index, bool drawn)
    {
        var slot = Slots[index];
        if (slot is null) return;
        if (slot.InHand.IsAlive()) slot.InHand.IsActive = drawn;
        if (slot.Holster.IsAlive()) slot.Holster.IsActive = !drawn;
    }
}
