using Breachline.Kit.Rigs;

namespace Breachline.Kit.Characters;

/// <summary>
/// The animation parameter names a <see cref="Motor"/> writes beyond the kit's shared list
/// (<see cref="KitParameters"/>): the ones the game also writes and reads on its characters. A
/// character's controller declares the ones it shows; the motor writes only declared names, so a
/// simple rig is never flooded with unknown-parameter warnings.
/// </summary>
public static class MotorParameters
{
    /// <summary>Float: ground speed as a share of the running speed (1 runs, above 1 sprints).</summary>
    public const string Speed = "Speed";

    /// <summary>Float: the share of the running speed along the body's facing (backwards negative).</summary>
    public const string MovementZ = "MovementZ";

    /// <summary>Float: the share of the running speed to the body's right (left negative).</summary>
    public const string MovementX = "MovementX";

    /// <summary>Float: the length of the move input, 0 to 1 (1 while running a path).</summary>
    public const string MovementInput = "MovementInput";

    /// <summary>Float: how far up (positive) or down the aim points, −1 to 1 for −90 to 90 degrees.</summary>
    public const string LookHeight = "LookHeight";

    public const string IsGrounded = "IsGrounded";
    public const string IsSprinting = "IsSprinting";

    /// <summary>Bool: a gun is in hand.</summary>
    public const string IsArmed = "IsArmed";

    /// <summary>Bool: the gun in hand is up and in use (aiming).</summary>
    public const string IsUsingWeapon = "IsUsingWeapon";

    /// <summary>Int: the gun number in hand, 0 for none.</summary>
    public const string Weapon = "Weapon";

    /// <summary>Trigger: a gun was drawn.</summary>
    public const string Draw = "Draw";

    public const string IsInTallLeftCover = "IsInTallLeftCover";
    public const string IsInTallCoverBack = "IsInTallCoverBack";
    public const string CoverHeight = "CoverHeight";
    public const string HardCoverDirection = "HardCoverDirection";
}
