using Breachline.Engine.Audio;
using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;

namespace Breachline.Game;

/// <summary>
/// An enemy's gun, on the gun's own object: the muzzle shots leave from, the bullet they send on
/// its way, the muzzle flash, how often the firing loop shoots and what one hit deals before the
/// hit box's multiplier.
/// </summary>
public sealed class WeaponDetail : Component, IValidated
{
    /// <summary>The muzzle: where bullets are made and rays start; the HUD's direction indicator points at it.</summary>
    public Transform? gunNosel;

    /// <summary>The bullet sent with each shot; it carries a <see cref="BulletForceAndDamage"/> and a rigid body.</summary>
    public Template? bullet;

    /// <summary>The muzzle flash, normally inactive; shown for 0.4 s per shot.</summary>
    public SceneObject? fireParticals;

    /// <summary>Seconds between the shots of the firing loop.</summary>
    public float fireRate = 1f;

    /// <summary>Damage of a shot's instant hit, before the hit box's multiplier.</summary>
    public float damage = 5f;

    /// <summary>The share of shots (0 to 1) aimed at the player; the others fly past. 1 hits whatever is in the line.</summary>
    public float Accuracy = 1f;

    /// <summary>The report of one shot; empty for the sound manager's enemy gun-fire clip.</summary>
    public string ShotClip = "";

    /// <summary>The clip the gun makes while its holder reloads; empty for none.</summary>
    public string ReloadClip = "reload_click";

    public void Validate(FieldErrors errors)
    {
        errors.AtLeast(nameof(fireRate), fireRate, 0f, "seconds");
        errors.AtLeast(nameof(damage), damage, 0f, "damage");
        errors.Range(nameof(Accuracy), Accuracy, 0f, 1f, "share of shots", minIncluded: true, maxIncluded: true);
        if (!string.IsNullOrEmpty(ShotClip) && !SoundBank.Shared.Lists(ShotClip))
            errors.Add(nameof(ShotClip), $"unknown clip \"{ShotClip}\" (not in {SoundBank.FileName})");
        if (!string.IsNullOrEmpty(ReloadClip) && !SoundBank.Shared.Lists(ReloadClip))
            errors.Add(nameof(ReloadClip), $"unknown clip \"{ReloadClip}\" (not in {SoundBank.FileName})");
    }
}
