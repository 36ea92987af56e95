using Breachline.Engine.Input;
using Breachline.Kit.Cameras;

namespace Breachline.Game.Tests;

/// <summary>
/// The HUD's ammunition text on the shipped test level shows the rifle's real count after every
/// way of firing: a single tap of Space or of the FIRE button, and a burst held and let go.
/// </summary>
public sealed class AmmoTextTests : GameTest
{
    const string FireButton = "Hud/Play/Gameplay UI/fireBtn";

    public enum Shot { SpaceTap, ButtonTap, SpaceBurst, ButtonBurst }

    [Theory]
    [InlineData(Shot.SpaceTap)]
    [InlineData(Shot.ButtonTap)]
    [InlineData(Shot.SpaceBurst)]
    [InlineData(Shot.ButtonBurst)]
    public void The_text_shows_the_guns_count_once_the_fire_is_let_go(Shot shot)
    {
        var host = ShippedLevels.LoadToControls(1, seed: 5);
        // Aimed back along the way in, where no soldier is: the fight, and the controls, stay.
        GameplayManager.Instance!.mainCamera!.Find<OrbitCamera>()!.AddTurn(180f, 0f);
        // The gun is up once the arrival's draw is over.
        host.StepSeconds(0.5f);
        var rifle = GameplayManager.Instance!.characterMotor!.CurrentGun!;
        var label = UIManager.Instance!.ammoStat!;
        Assert.Equal("30 / 30", label.Text);

        switch (shot)
        {
            case Shot.SpaceTap:
                host.Key(Key.Space);
                break;
            case Shot.ButtonTap:
                Assert.True(host.Press(FireButton));
                break;
            case Shot.SpaceBurst:
                host.Scene.Input.KeyDown(Key.Space);
                // Let go in the frame after the fourth round went off.
                Assert.True(host.RunUntil(() => rifle.RoundsInClip == 26, 60));
                host.Scene.Input.KeyUp(Key.Space);
                host.Step();
                break;
            default:
                Assert.True(host.Hold(FireButton));
                Assert.True(host.RunUntil(() => rifle.RoundsInClip == 26, 60));
                Assert.True(host.Release(FireButton));
                break;
        }
        var left = rifle.RoundsInClip;
        host.StepSeconds(0.5f);

        Assert.Equal(left, rifle.RoundsInClip);
        Assert.Equal(shot is Shot.SpaceTap or Shot.ButtonTap ? 29 : 26, left);
        Assert.Equal($"{left} / 30", label.Text);
    }
}
