namespace Breachline.Kit.Hooks;

/// <summary>
/// The cover parameters a motor writes to its character's animation each frame, gathered so the
/// cover hook can overwrite them in one place before they are written. Names match the
/// animation parameters they become.
/// </summary>
public struct CoverPose
{
    public bool IsCornerAiming;
    public bool IsInCover;
    public bool IsInTallLeftCover;
    public bool IsInTallCoverBack;

    /// <summary>1 facing right along the cover, −1 left.</summary>
    public float CoverDirection;

    public float CoverHeight;

    /// <summary>1 right, −1 left, as a whole number for controllers that switch on it.</summary>
    public int HardCoverDirection;
}
