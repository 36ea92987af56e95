namespace Breachline.Kit.Rigs;

/// <summary>
/// The animation parameter names the kit's own components write and the kit's pose controllers
/// read, beside the names the game writes. One list, so a motor or gun and the controllers
/// cannot drift apart on a spelling.
/// </summary>
public static class KitParameters
{
    /// <summary>Float: ground speed in metres per second; swings legs and arms.</summary>
    public const string MoveSpeed = "MoveSpeed";

    /// <summary>Bool: crouching.</summary>
    public const string Crouch = "IsCrouching";

    /// <summary>Bool: the gun raised to the eye.</summary>
    public const string Aim = "IsAiming";

    /// <summary>Trigger: one shot's recoil kick.</summary>
    public const string Fire = "Fire";

    /// <summary>Bool: a reload is under way.</summary>
    public const string Reload = "IsReloading";

    /// <summary>Float: seconds the reload's arm motion takes.</summary>
    public const string ReloadTime = "ReloadTime";

    /// <summary>Bool: pressed against cover.</summary>
    public const string Cover = "IsInCover";

    /// <summary>Float: 1 facing right along the cover, −1 left.</summary>
    public const string CoverSide = "CoverDirection";

    /// <summary>Bool: stepped out of cover to aim around its corner.</summary>
    public const string CornerAim = "IsCornerAiming";

    /// <summary>Bool: a grenade is held ready to throw.</summary>
    public const string GrenadeInHand = "HasGrenade";

    /// <summary>Trigger: the over-arm throw.</summary>
    public const string Throw = "ThrowGrenade";

    /// <summary>Trigger: the jolt of a hit.</summary>
    public const string Flinch = "Hit";

    /// <summary>Bool: dead; the fall plays from any state.</summary>
    public const string Death = "Death";
}
