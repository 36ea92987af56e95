using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;
using Breachline.Kit.Weapons;

namespace Breachline.Kit.Characters;

/// <summary>
/// One of a motor's weapons: the object that carries the <see cref="Gun"/>, the model shown in the
/// hand while it is drawn and the model on the body while it is carried but put away. Gun number
/// n is slot n of the motor (list position n − 1).
/// </summary>
[SceneRecord]
public sealed class WeaponSlot
{
    /// <summary>The object carrying the gun (on it or below it).</summary>
    public SceneObject? Weapon;

    /// <summary>Shown while the gun is drawn; often the weapon object itself. Optional.</summary>
    public SceneObject? InHand;

    /// <summary>Shown on the back or hip while another gun, or none, is in hand. Optional.</summary>
    public SceneObject? Holster;

    /// <summary>The gun of <see cref="Weapon"/>, or null when the slot points at nothing usable.</summary>
    public Gun? FindGun() => Weapon.IsAlive() ? Weapon.Find<Gun>() ?? Weapon.FindBelow<Gun>(includeInactive: true) : null;
}
