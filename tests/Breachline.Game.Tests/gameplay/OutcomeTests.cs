using Breachline.Engine.Animations;
using Breachline.Kit.Cameras;

namespace Breachline.Game.Tests;

/// <summary>Declares the win trigger and cheers on it, standing in for a level's win controller.</summary>
public sealed class CheerPoseController : PoseController
{
    public const string ControllerName = "LevelWinTest";

    public CheerPoseController()
    {
        DeclareTrigger("win");
        var idle = AddState("Idle");
        var cheer = AddState("Cheer");
        idle.To(cheer).OnTrigger("win");
    }
}

/// <summary>How an attempt ends: the player's death, the win at the end location or at a dead end, and the stopwatch.</summary>
public sealed class OutcomeTests : GameTest
{
    static LevelFixture TwoInARow()
    {
        PoseControllers.Register(CheerPoseController.ControllerName, static () => new CheerPoseController());
        var level = new LevelFixture();
        level.AddLocation(0f, 0f);
        level.AddLocation(0f, 15f);
        level.Build();
        level.Link(0, 1);
        return level;
    }

    [Fact]
    public void The_stopwatch_runs_from_the_level_start_and_the_death_stops_it_and_opens_level_fail_two_seconds_later()
    {
        var level = TwoInARow();
        Assert.True(level.RunUntilControls());
        level.Host.StepSeconds(2f);
        Assert.True(level.Stopwatch.isTimerRunning);
        var ran = level.Stopwatch.time;
        Assert.InRange(ran, 2f, 20f);

        level.CharacterHealth.CurrentHealth = 0f;
        level.Manager.characterDied();
        level.Host.StepSeconds(1.9f);
        Assert.False(level.Ui.popupMain!.IsActive);
        level.Host.StepSeconds(0.2f);
        Assert.True(level.Ui.popupMain.IsActive);
        Assert.True(level.Ui.gameoverMain!.IsActive);
        Assert.Equal("Level Fail!", level.Ui.popupTitleText!.Text);
        Assert.InRange(level.Stopwatch.time, ran, ran + 0.05f);
        Assert.Equal($"{level.Stopwatch.time:0} Seconds", level.Ui.popupTimeText!.Text);
        Assert.False(level.Ui.gameplayUI!.IsActive);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Clearing_the_last_location_plays_the_win_and_opens_level_complete(bool atEndLocation)
    {
        var level = TwoInARow();
        var levelCut = level.Scene.CreateObject("LevelWinCut");
        var gameCut = level.Scene.CreateObject("GameWinCut");
        levelCut.IsActive = gameCut.IsActive = false;
        level.Manager.levelsInfo[0].winLevelCutScene = levelCut;
        level.Manager.winGameCutScene = gameCut;
        level.Manager.gameWinCharacter = CheerPoseController.ControllerName;
        if (atEndLocation) level.Manager.levelsInfo[0].endLocation = level.Locations[0].Volume;
        else level.Manager.levelsInfo[0].endLocation = null;
        if (!atEndLocation) level.Manager.locations[0].choices.rightLocation = null;

        Assert.True(level.RunUntilControls());
        // Off, so that the win's own switching on shows.
        level.MainCamera.Find<CameraRig>()!.Enabled = false;
        level.Kill(0);
        level.Host.Step();
        Assert.True(Logged(atEndLocation ? "Level Cleared" : "Scene Cleared"));
        Assert.False(level.Stopwatch.isTimerRunning);
        level.Host.StepSeconds(1.1f);
        Assert.False(level.Manager.characterMotor!.Enabled);
        Assert.True(level.MainCamera.Find<CameraRig>()!.Enabled);
        Assert.Equal(atEndLocation, levelCut.IsActive);
        Assert.Equal(!atEndLocation, gameCut.IsActive);
        level.Host.StepSeconds(1.1f);
        Assert.Equal(atEndLocation ? RunnerPoseController.ControllerName : CheerPoseController.ControllerName, level.CharacterAnimation.Controller);
        Assert.Equal(atEndLocation ? "Idle" : "Cheer", level.CharacterAnimation.State);

        Assert.True(level.RunUntil(() => level.Ui.popupMain!.IsActive, 5f));
        Assert.Equal("Level Complete!", level.Ui.popupTitleText!.Text);
        Assert.True(level.Ui.levelCompleteMain!.IsActive);
        Assert.Equal("1", level.Ui.popupKilledEnemiesText!.Text);
    }
}
