using Breachline.Engine.Scenes;
using Breachline.Kit.Hooks;
using Breachline.Kit.Rigs;

namespace Breachline.Kit.Characters;

/// <summary>
/// The player's own cover: the character in tall cover with its back to the wall, facing left or
/// right along it, and stepping out to aim round the corner on that side. Each frame it works out
/// the cover parameters, lets the cover hook have its say and writes them to the animation.
/// </summary>
public sealed class CoverStance
{
    /// <summary>The player's cover mode: the character stands in tall cover, its back to the wall.</summary>
    public bool PlayerCoverMode;

    /// <summary>The side the character faces in cover: right when true, left when false.</summary>
    public bool CoverRight = true;

    /// <summary>While in the player's cover: stepped out to aim round the corner on the cover side.</summary>
    public bool CornerAiming;

    /// <summary>The cover parameters written last frame, after the cover hook had its say.</summary>
    public CoverPose LastCoverPose { get; private set; }

    /// <summary>True while the character hides behind the wall (in cover and not aiming round the corner): no gun can bear.</summary>
    public bool HidesBehindWall => PlayerCoverMode && !CornerAiming;

    /// <summary>The cover pose the stance itself shows; a dead character shows none.</summary>
    public CoverPose OwnPose(bool dead)
    {
        if (!PlayerCoverMode || dead) return default;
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

    /// <summary>Writes this frame's cover parameters; <paramref name="motor"/> is who the cover hook hears from.</summary>
    public void Write(Component motor, AnimationWriter animation, bool dead)
    {
        var pose = OwnPose(dead);
        KitHooks.RaiseCoverPose(motor, ref pose);
        LastCoverPose = pose;
        animation.Set(KitParameters.CornerAim, pose.IsCornerAiming);
        animation.Set(KitParameters.Cover, pose.IsInCover);
        animation.Set(MotorParameters.IsInTallLeftCover, pose.IsInTallLeftCover);
        animation.Set(MotorParameters.IsInTallCoverBack, pose.IsInTallCoverBack);
        animation.Set(KitParameters.CoverSide, pose.CoverDirection);
        animation.Set(MotorParameters.CoverHeight, pose.CoverHeight);
        animation.Set(MotorParameters.HardCoverDirection, pose.HardCoverDirection);
    }
}
