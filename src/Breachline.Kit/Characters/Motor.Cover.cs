using Breachline.Kit.Characters.Hooks;
using Breachline.Kit.Rigs;

namespace Breachline.Kit.Characters;

public sealed partial class Motor
{
    /// <summary>The player's cover mode: the character stands in tall cover, its back to the wall.</summary>
    public bool PlayerCoverMode;

    /// <summary>The side the character faces in cover: right when true, left when false.</summary>
    public bool CoverRight = true;

    /// <summary>While in the player's cover: stepped out to aim round the corner on the cover side.</summary>
    public bool CornerAiming;

    /// <summary>The cover parameters written last frame, after the cover hook had its say.</summary>
    public CoverPose LastCoverPose { get; private set; }

    /// <summary>The cover pose the motor itself would show; the cover hook may change it before it is written.</summary>
    CoverPose OwnCoverPose()
    {
        if (!PlayerCoverMode || IsDead) return default;
        var side = CoverRight ? 1 : -1;
        return new CoverPose
        {
            IsCornerAiming = CornerAiming,
            IsInCover = true,
            IsInTallLeftCover = !CoverRight && !CornerAiming,
            IsInTallCoverBack = !CornerAiming,
            CoverDirection = side,
            CoverHeight = 0.7f * side,
            HardCoverDirection = side,
        };
    }

    void WriteCover()
    {
        var pose = OwnCoverPose();
        KitHooks.RaiseCoverPose(this, ref pose);
        LastCoverPose = pose;
        SetParameter(KitParameters.CornerAim, pose.IsCornerAiming);
        SetParameter(KitParameters.Cover, pose.IsInCover);
        SetParameter(MotorParameters.IsInTallLeftCover, pose.IsInTallLeftCover);
        SetParameter(MotorParameters.IsInTallCoverBack, pose.IsInTallCoverBack);
        SetParameter(KitParameters.CoverSide, pose.CoverDirection);
        SetParameter(MotorParameters.CoverHeight, pose.CoverHeight);
        SetParameter(MotorParameters.HardCoverDirection, pose.HardCoverDirection);
    }
}
