/*
 * Opens each of the three popups in a fixture level whose controls are already up, then hides it
 * and checks that the popup, its group of buttons and the gameplay controls have swapped back.
 */
namespace Breachline.Game.Tests;

/// <summary>The HUD's popups as the player sees them open and close.</summary>
public sealed class UIManagerTests : GameTest
{
    [Theory]
    [InlineData("level complete")]
    [InlineData("game over")]
    [InlineData("pause")]
    public void Hiding_the_popup_puts_it_and_its_buttons_away_and_brings_the_controls_back(string which)
    {
        var level = new LevelFixture();
        level.AddLocation(0f, 0f);
        level.Build();
        Assert.True(level.RunUntilControls());
        var ui = level.Ui;
        var buttons = which switch { "level complete" => ui.levelCompleteMain!, "game over" => ui.gameoverMain!, _ => ui.pauseMain! };
        if (which == "level complete") ui.openLevelCompletePopup();
        else if (which == "game over") ui.openGameoverPopup("Level Fail!");
        else ui.openPausePopup();
        Assert.True(ui.popupMain!.IsActive);
        Assert.True(buttons.IsActive);
        Assert.False(ui.gameplayUI!.IsActive);

        ui.hidePopup();
        Assert.False(ui.popupMain.IsActive);
        Assert.False(buttons.IsActive);
        Assert.True(ui.gameplayUI.IsActive);
        // Hiding must also leave the game clock at normal speed, or the level would stay slowed or
        // frozen behind the closed popup.
        Assert.Equal(1f, level.Scene.Clock.Scale);
    }
}
