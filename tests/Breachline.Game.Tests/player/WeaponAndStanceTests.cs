namespace Breachline.Game.Tests;

/// <summary>What the player sees of the gun in hand and of the crouch.</summary>
public sealed class WeaponAndStanceTests : GameTest
{
    static LevelFixture Level(Action<GameplayManager>? configure = null)
    {
        var level = new LevelFixture();
        level.AddLocation(0f, 0f);
        level.Build(configure, guns: true);
        return level;
    }

    [Theory]
    // the gun number in hand at the start (slot 1 the rifle, 30 rounds; slot 2 the pistol, 8) → the label
    [InlineData(1, "30 / 30")]
    [InlineData(2, "8 / 8")]
    public void The_ammunition_label_shows_the_gun_of_the_current_number(int gunNo, string text)
    {
        var level = Level(m => m.currentGunNo = gunNo);
        level.Host.Step(3);
        Assert.Equal(text, level.Ui.ammoStat!.Text);
    }

    [Fact]
    public void The_crouch_button_crouches_the_character_and_a_second_press_stands_it_up()
    {
        var level = Level();
        Assert.True(level.RunUntilControls());
        var motor = level.Manager.characterMotor!;
        Assert.False(motor.IsCrouching);
        level.Manager.croutch();
        level.Host.Step(2);
        Assert.True(motor.IsCrouching);
        // The motor's crouch input lasts a frame: it stays down only because the frame step keeps asking.
        level.Host.StepSeconds(1f);
        Assert.True(motor.IsCrouching);
        level.Manager.croutch();
        level.Host.Step(2);
        Assert.False(motor.IsCrouching);
    }
}
