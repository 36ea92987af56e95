namespace Breachline.Kit.Rigs;

/// <summary>
/// The names of the child objects of a humanoid rig, which the pose controllers move and the
/// ragdoll turns into bodies. Templates name their parts with exactly these.
/// </summary>
public static class RigParts
{
    public const string Pelvis = "Pelvis";
    public const string Torso = "Torso";
    public const string Head = "Head";
    public const string LeftUpperArm = "LeftUpperArm";
    public const string LeftLowerArm = "LeftLowerArm";
    public const string LeftHand = "LeftHand";
    public const string RightUpperArm = "RightUpperArm";
    public const string RightLowerArm = "RightLowerArm";
    public const string RightHand = "RightHand";
    public const string LeftUpperLeg = "LeftUpperLeg";
    public const string LeftLowerLeg = "LeftLowerLeg";
    public const string LeftBoot = "LeftBoot";
    public const string RightUpperLeg = "RightUpperLeg";
    public const string RightLowerLeg = "RightLowerLeg";
    public const string RightBoot = "RightBoot";

    /// <summary>Where the gun in hand hangs: a child of <see cref="RightHand"/>.</summary>
    public const string WeaponSocket = "WeaponSocket";

    /// <summary>Where a holstered gun hangs: a child of <see cref="Pelvis"/>.</summary>
    public const string Holster = "Holster";
}
