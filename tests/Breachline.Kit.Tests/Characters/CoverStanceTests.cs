/*
 * Checks the cover stance on its own: when it counts as hidden behind the wall, which pose it
 * gives for its flags, and what it writes to the animation when a game rule fails. The last test
 * installs a rule through KitHooks.Rules, which Write consults before the pose reaches the
 * animation.
 */
using Breachline.Kit.Characters;
using Breachline.Kit.Hooks;

namespace Breachline.Kit.Tests.Characters;

public sealed class CoverStanceTests : MotorPartTest
{
    sealed class ThrowingRules : IKitRules
    {
        /// <summary>
        /// Changes the pose before it throws, so the test can tell a restored pose from one left
        /// half changed.
        /// </summary>
        public void CoverPose(Breachline.Engine.Scenes.Component motor, ref CoverPose pose)
        {
            pose.CoverHeight = 99f;
            throw new InvalidOperationException("broken rule");
        }
    }

    [Theory]
    // mode, corner aiming → hides behind the wall (no gun bears)
    [InlineData(false, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void Only_the_back_to_the_wall_hides_the_gun(bool mode, bool corner, bool hides)
    {
        var cover = new CoverStance { PlayerCoverMode = mode, CornerAiming = corner };
        Assert.Equal(hides, cover.HidesBehindWall);
    }

    [Fact]
    public void A_dead_character_shows_no_cover_whatever_its_flags()
    {
        var cover = new CoverStance { PlayerCoverMode = true, CoverRight = false };
        // The same flags are read alive first, to show that it is death that clears the pose.
        Assert.Equal(-1, cover.OwnPose(dead: false).HardCoverDirection);
        Assert.Equal(default, cover.OwnPose(dead: true));
    }

    [Fact]
    public void A_throwing_cover_rule_leaves_the_stances_own_pose_written()
    {
        KitHooks.Rules = new ThrowingRules();
        var writer = Writer();
        var cover = new CoverStance { PlayerCoverMode = true, CoverRight = false };
        cover.Write(Body, writer, dead: false);

        // The stance's own height must come through, not the rule's 99, and the error must still
        // be logged.
        Assert.Equal(-0.7f, cover.LastCoverPose.CoverHeight);
        Assert.Equal(-0.7f, writer.Animation!.GetFloat(MotorParameters.CoverHeight));
        Assert.True(writer.Animation.GetBool(MotorParameters.IsInTallLeftCover));
        Assert.Contains(Errors(), l => l.Contains("broken rule"));
    }
}
