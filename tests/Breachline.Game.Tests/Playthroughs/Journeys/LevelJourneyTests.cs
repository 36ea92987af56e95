using Breachline.Engine.Diagnostics;
using Breachline.Engine.Input;
using Breachline.Engine.Scenes;
using Breachline.Engine.UI;

namespace Breachline.Game.Tests;

/// <summary>
/// The shipped game played headless as a player goes through it: the menu, level 1, the pause
/// with its button and with Esc, an end of the attempt, and its popup read top down and left by
/// its buttons (to the menu, or on to the next level with Enter).
/// </summary>
[Trait(TestProcesses.Name, TestProcesses.Playthroughs)]
public sealed class LevelJourneyTests : MenuTest
{
    UIManager Ui => UIManager.Instance!;

    void PlayLevelOneFromTheMenu()
    {
        StartToMenu();
        Assert.True(Game.Press(PlayButton(1).Find<UiButton>()!));
        Assert.True(RunUntilScene("TestLevel", 600), "level 1 never loaded");
        Assert.True(Game.RunUntil(() => Ui.gameplayUI!.IsActiveInScene, 60 * 20), "the controls never came");
        Assert.False(LoadingScreenShown);
    }

    UiButton Button(string path) => World.FindPath(path)?.Find<UiButton>() ?? throw new InvalidOperationException($"no button {path}");

    static PixelRect RectOf(Component part) => part.Owner.Find<UiRect>()!.ScreenRect;

    UiText Label(string name) => World.FindPath("Hud/Popups/Popup/" + name)!.Find<UiText>()!;

    /// <summary>The popup as a player reads it: the title, then each figure on the row of its caption, the best, then the buttons, all on the frame.</summary>
    void AssertReadsTopDown(SceneObject buttonSet)
    {
        World.Ui.Layout();
        var frame = RectOf(World.FindPath("Hud/Popups/Popup/Frame")!.Find<UiImage>()!);
        var title = RectOf(Ui.popupTitleText!);
        var rows = new[] { ("Kills Caption", Ui.popupKilledEnemiesText!), ("Headshots Caption", Ui.popupHeadshotsText!), ("Time Caption", Ui.popupTimeText!) };
        var above = title.Bottom;
        foreach (var (captionName, value) in rows)
        {
            var caption = RectOf(Label(captionName));
            var figure = RectOf(value);
            Assert.True(caption.Y >= above, $"{captionName} starts at {caption.Y}, above what comes before it (ends at {above})");
            Assert.Equal(caption.Center.Y, figure.Center.Y);
            Assert.True(caption.Center.X < figure.Center.X, $"{captionName} is not left of its figure");
            above = Math.Max(caption.Bottom, figure.Bottom);
        }
        var best = RectOf(Ui.PopupBestText!);
        Assert.True(best.Y >= above);
        var children = buttonSet.Transform.Children;
        // The pause popup has SETTINGS under its three.
        Assert.Equal(buttonSet == Ui.pauseMain ? 4 : 3, children.Count);
        foreach (var child in children)
        {
            var button = child.Owner.Find<UiButton>()!;
            Assert.True(button.ScreenRect.Y >= best.Bottom, $"{child.Owner.Name} is above the figures");
            Assert.True(button.ScreenRect.X >= frame.X && button.ScreenRect.Right <= frame.Right && button.ScreenRect.Bottom <= frame.Bottom,
                $"{child.Owner.Name} is off the popup's frame");
        }
        Assert.True(frame.X >= 0f && frame.Y >= 0f && frame.Right <= World.Ui.Width && frame.Bottom <= World.Ui.Height);
    }

    [Fact]
    public void Pausing_with_the_button_and_with_Esc_stops_the_level_and_resuming_runs_it_on()
    {
        PlayLevelOneFromTheMenu();
        var timer = Halvecor.Timer.Instance!;

        Assert.True(Game.Press(Button("Hud/Play/Gameplay UI/pauseBtn")));
        Assert.Equal("Pause!", Ui.popupTitleText!.Text);
        Assert.Equal(0f, World.Clock.Scale);
        AssertReadsTopDown(Ui.pauseMain!);
        var paused = timer.time;
        Game.StepSeconds(3f);
        Assert.Equal(paused, timer.time);
        Assert.True(Game.Press(Button("Hud/Popups/Pause Buttons/resumeBtn")));
        Assert.False(Ui.popupMain!.IsActive);
        Assert.Equal(1f, World.Clock.Scale);

        Game.Key(Key.Escape);
        Assert.True(Ui.pauseMain!.IsActive);
        Game.Key(Key.Escape);
        Assert.False(Ui.pauseMain.IsActive);
        Assert.True(Ui.gameplayUI!.IsActive);
        Game.Step(30);
        Assert.True(timer.time > paused);
    }

    [Fact]
    public void A_lost_attempt_reads_level_fail_and_its_main_menu_button_goes_back_to_the_menu()
    {
        PlayLevelOneFromTheMenu();
        // Stood up out of the crouch the arrival put him in and firing no shot, the player is shot
        // down by the first location's soldiers (behind the crates his health would come back).
        if (GameplayManager.Instance!.isCroutching) Game.Key(Key.C);
        Assert.True(Game.RunUntil(() => Ui.gameoverMain!.IsActive, 120 * 60), "the player never fell");
        Assert.Equal("Level Fail!", Ui.popupTitleText!.Text);
        AssertReadsTopDown(Ui.gameoverMain!);
        Assert.Equal("", Ui.PopupBestText!.Text);

        Assert.True(Game.Press(Button("Hud/Popups/Gameover Buttons/gameoverMenuBtn")));
        Assert.True(RunUntilScene(GameStart.MenuScene, 600));
        Game.Step(30);
        Assert.False(LoadingScreenShown);
        Assert.Equal(1f, World.Clock.Scale);
    }

    /// <summary>Clears level 1 location by location with the debug key, taking the right path at the fork, until its popup opens.</summary>
    void WinLevelOne()
    {
        for (var tries = 0; tries < 12 && !Ui.levelCompleteMain!.IsActive; tries++)
        {
            Game.Key(Key.K);
            Game.RunUntil(() => Ui.levelCompleteMain!.IsActive || Ui.rightPathBtn!.IsActive || Ui.gameplayUI!.IsActive, 60 * 20);
            if (Ui.rightPathBtn!.IsActive) Game.Key(Key.D);
            Game.RunUntil(() => Ui.levelCompleteMain!.IsActive || Ui.gameplayUI!.IsActive, 60 * 20);
        }
        Assert.True(Game.RunUntil(() => Ui.levelCompleteMain!.IsActive, 60 * 10), "the level was never won");
    }

    /// <summary>A content copy whose level 1 is the shipped first level and whose level 2 names a scene that is not there.</summary>
    void UseLevelTwoMissing()
    {
        var shipped = File.ReadAllText(Path.Combine(Breachline.Engine.Loading.ContentPaths.Root, "scenes", "TestLevel.scene.json"));
        UseContent("""[{"number": 1, "scene": "TestLevel"}, {"number": 2, "scene": "Nowhere"}]""").Scene("TestLevel", shipped);
    }

    [Fact]
    public void A_next_level_whose_scene_is_missing_leaves_the_won_popup_up_and_its_main_menu_button_still_works()
    {
        UseLevelTwoMissing();
        PlayLevelOneFromTheMenu();
        WinLevelOne();

        Game.Key(Key.Enter);
        Game.StepSeconds(2f);
        Assert.Equal("TestLevel", World.Name);
        Assert.True(Ui.popupMain!.IsActive);
        Assert.True(Ui.levelCompleteMain!.IsActive);
        Assert.False(Ui.loadingMain!.IsActive);
        Assert.False(LoadingScreenShown);
        Assert.Equal(1, StaticData.currentLevel);
        Assert.True(LoggedError("changeScene(): scene \"Nowhere\" not found"), string.Join(" | ", Log.Lines()));
        Assert.True(Logged("nextLevel(): the scene change was refused; the popup stays open"));

        // Enter still answers, and the popup's other ways out still lead somewhere.
        Game.Key(Key.Enter);
        Assert.True(Ui.levelCompleteMain.IsActive);
        Assert.True(Game.Press(Button("Hud/Popups/Level Complete Buttons/completeMenuBtn")));
        Assert.True(RunUntilScene(GameStart.MenuScene, 600));
        Game.Step(30);
        Assert.False(LoadingScreenShown);
    }

    public static TheoryData<bool> FirstSceneThere => new() { true, false };

    /// <summary>
    /// A level started on its own (the desktop's --scene) has no loading screen of the game's: its
    /// MAIN MENU goes through the game's first scene, or, with none to go to, leaves the paused
    /// popup up and says why.
    /// </summary>
    [Theory]
    [MemberData(nameof(FirstSceneThere))]
    public void Main_menu_from_a_level_started_on_its_own_reaches_the_menu_or_leaves_the_popup_up(bool firstSceneThere)
    {
        UseLevelTwoMissing();
        if (!firstSceneThere) File.Delete(Path.Combine(Content!.Dir, "scenes", GameStart.FirstScene + ".scene.json"));
        StartSceneAlone("TestLevel");
        Assert.True(Game.RunUntil(() => Ui.gameplayUI!.IsActiveInScene, 60 * 20), "the controls never came");

        Game.Key(Key.Escape);
        Assert.True(Ui.pauseMain!.IsActive);
        Assert.True(Game.Press(Button("Hud/Popups/Pause Buttons/pauseMenuBtn")));
        if (firstSceneThere)
        {
            Assert.True(RunUntilScene(GameStart.MenuScene, 600));
            Game.Step(30);
            Assert.False(LoadingScreenShown);
            Assert.Equal(1f, World.Clock.Scale);
            return;
        }
        Game.StepSeconds(1f);
        Assert.Equal("TestLevel", World.Name);
        Assert.True(Ui.pauseMain.IsActive);
        Assert.False(Ui.loadingMain!.IsActive);
        Assert.Equal(0f, World.Clock.Scale);
        Assert.True(LoggedError($"scene \"{GameStart.FirstScene}\" not found"), string.Join(" | ", Log.Lines()));
        Assert.True(Logged("openMainMenu(): the scene change was refused; the popup stays open"));
        Game.Key(Key.Escape);
        Assert.False(Ui.pauseMain.IsActive);
        Assert.Equal(1f, World.Clock.Scale);
    }

    [Fact]
    public void A_won_attempt_reads_level_complete_with_the_best_and_Enter_plays_the_next_level()
    {
        PlayLevelOneFromTheMenu();
        var manager = GameplayManager.Instance!;
        WinLevelOne();
        Assert.Equal("Level Complete!", Ui.popupTitleText!.Text);
        Assert.Equal(manager.totalKilledEnemies.ToString(System.Globalization.CultureInfo.InvariantCulture), Ui.popupKilledEnemiesText!.Text);
        Assert.StartsWith("Best: ", Ui.PopupBestText!.Text);
        AssertReadsTopDown(Ui.levelCompleteMain!);

        Game.Key(Key.Enter);
        var next = LevelsDetail.FromContent().Level(2)!.sceneName;
        Assert.True(Game.RunUntil(() => StaticData.currentLevel == 2 && UIManager.Instance is { } ui && ui != null && !LoadingScreenShown && World.Name == next, 600));
        Assert.False(UIManager.Instance!.popupMain!.IsActive);
    }
}
