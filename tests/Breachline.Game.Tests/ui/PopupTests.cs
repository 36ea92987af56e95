/*
 * Runs the HUD's popups in a level built in code by LevelFixture, with the buttons and labels of
 * PopupHud added. Playing() builds that level and steps it until the controls are up; a test then
 * opens popups through the UIManager or sends keys through the host. What is checked is the
 * popup's texts, which objects are active, the clock's scale and which button a key is bound to.
 * The pause works through that scale: at 0 the stopwatch and the routines' timed waits stand still
 * although the host goes on stepping. The controller and the component declared first serve single
 * tests, one for the arrow's flash and one for timed waits.
 */
using Breachline.Engine.Animations;
using Breachline.Engine.Data;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Input;
using Breachline.Engine.Routines;
using Breachline.Engine.Scenes;
using Breachline.Engine.UI;
using Halvecor;

namespace Breachline.Game.Tests;

/// <summary>Declares the enemy-direction arrow's flash trigger.</summary>
public sealed class FlashPoseController : PoseController
{
    /// <summary>
    /// The name is the only link between the registered factory and the Animation that asks for
    /// this controller, so both sides must use this constant.
    /// </summary>
    public const string ControllerName = "DirectionFlashTest";

    public FlashPoseController()
    {
        // The arrow test asks IsFired for this same name, so the two strings must stay equal.
        DeclareTrigger("state");
        AddState("Idle");
    }
}

/// <summary>Counts scaled seconds through a timed wait, standing in for any timed behaviour of a level.</summary>
public sealed class TimedWaits : Component
{
    /// <summary>
    /// Goes up by one when a wait has run out, so 0 after enough stepping means that the wait was
    /// held up.
    /// </summary>
    public int Done;

    public void Begin(float seconds) => StartRoutine(Waiting(seconds));

    IEnumerator<Wait> Waiting(float seconds)
    {
        // The routine is suspended here until the scene's clock has counted the seconds; at scale
        // 0 it never gets to the line below.
        yield return Wait.Seconds(seconds);
        Done++;
    }
}

/// <summary>The HUD's popups as a player meets them: what each shows, the pause, the keys, and the moments no popup may open.</summary>
public sealed class PopupTests : GameTest
{
    (LevelFixture level, PopupHud hud) Playing()
    {
        // The order matters: the location goes in before Build, the popup buttons need the built
        // HUD to hang under, and they must be there before RunUntilControls steps the first frame.
        var level = new LevelFixture();
        level.AddLocation(0f, 0f);
        level.Build();
        var hud = PopupHud.AddTo(level);
        Assert.True(level.RunUntilControls());
        return (level, hud);
    }

    /// <summary>
    /// Popup, its title, the name of its button set and the time scale while it is open. Only the
    /// pause popup stops the clock, and both endings by gameover share one button set.
    /// </summary>
    public static TheoryData<string, string, string, float> Popups() => new()
    {
        { "level complete", "Level Complete!", "Level Complete Buttons", 1f },
        { "level fail", "Level Fail!", "Gameover Buttons", 1f },
        { "congratulations", "Congratulations!", "Gameover Buttons", 1f },
        { "pause", "Pause!", "Pause Buttons", 0f },
    };

    static void Open(UIManager ui, string popup)
    {
        // The names are those of the Popups rows; "pause" has no case of its own and is reached
        // through the default, as any misspelt name would be.
        switch (popup)
        {
            case "level complete": ui.openLevelCompletePopup(); break;
            case "level fail": ui.openGameoverPopup("Level Fail!"); break;
            case "congratulations": ui.openGameoverPopup("Congratulations!"); break;
            default: ui.openPausePopup(); break;
        }
    }

    [Theory]
    [MemberData(nameof(Popups))]
    public void Each_popup_shows_the_attempt_under_its_title_with_its_own_buttons_and_time_scale(string popup, string title, string set, float scale)
    {
        var (level, hud) = Playing();
        var ui = level.Ui;
        // The counts are written straight into the manager, so the popup has known numbers to show
        // without a fight.
        level.Manager._totalKilledEnemies = 3;
        level.Manager._totalHeadshots = 1;
        // A best attempt is stored for all four rows, so the empty text expected on three of them
        // shows that the popup withholds it, not that there is none. The 41.2 seconds are shown as
        // "41 s".
        level.Scene.Store.SetString(BestAttempts.Key(1), "{\"Kills\":5,\"Headshots\":2,\"Seconds\":41.2}");

        Open(ui, popup);

        Assert.Equal(title, ui.popupTitleText!.Text);
        Assert.Equal("3", ui.popupKilledEnemiesText!.Text);
        Assert.Equal("1", hud.Headshots.Text);
        // How long the controls took to appear is not fixed here, so the expected text is made
        // from the stopwatch; the rounding itself has its own test below.
        Assert.Equal(UIManager.PopupSecondsText(level.Stopwatch.time), ui.popupTimeText!.Text);
        Assert.Equal(popup == "level complete" ? "Best: 5 kills, 2 headshots, 41 s" : "", hud.Best.Text);
        Assert.True(ui.popupMain!.IsActive);
        // Comparing each set's name with the expected one checks both sides at once: the right set
        // is on and the other two are off.
        foreach (var buttons in new[] { ui.levelCompleteMain!, ui.gameoverMain!, ui.pauseMain! })
            Assert.Equal(buttons.Name == set, buttons.IsActive);
        Assert.False(ui.gameplayUI!.IsActive);
        Assert.Equal(scale, level.Scene.Clock.Scale);
    }

    /// <summary>
    /// The rows at 2.5 and 12.5 tell the rounding apart from .NET's default, which takes halves to
    /// the even number and would give 2 and 12 instead of 3 and 13.
    /// </summary>
    [Theory]
    [InlineData(0f, "0 Seconds")]
    [InlineData(0.49f, "0 Seconds")]
    [InlineData(2.5f, "3 Seconds")]
    [InlineData(12.5f, "13 Seconds")]
    [InlineData(84.4f, "84 Seconds")]
    [InlineData(1234.6f, "1235 Seconds")]
    public void The_time_text_is_whole_seconds_with_halves_rounded_up(float seconds, string text) =>
        Assert.Equal(text, UIManager.PopupSecondsText(seconds));

    [Fact]
    public void Esc_pauses_the_timer_and_every_timed_wait_and_Esc_again_resumes_them()
    {
        var (level, hud) = Playing();
        var waits = level.Scene.CreateObject("Waits").AddComponent<TimedWaits>();
        // Half a second is short enough to end within the two seconds stepped during the pause if
        // the pause failed to hold it.
        waits.Begin(0.5f);
        level.Host.Step();
        var before = level.Stopwatch.time;

        level.Host.Key(Key.Escape);
        Assert.Equal(["Pause"], hud.Clicks);
        Assert.True(level.Ui.pauseMain!.IsActive);
        Assert.Equal(0f, level.Scene.Clock.Scale);
        var paused = level.Stopwatch.time;
        // The key press may itself let a little time pass before the clock stops, hence a range
        // and not an exact value.
        Assert.InRange(paused, before, before + 0.05f);
        level.Host.StepSeconds(2f);
        Assert.Equal(paused, level.Stopwatch.time);
        Assert.Equal(0, waits.Done);

        // The same key now reaches Resume: the pause button lies under the gameplay UI, which is
        // inactive while the popup is open.
        level.Host.Key(Key.Escape);
        Assert.Equal(["Pause", "Resume"], hud.Clicks);
        Assert.False(level.Ui.popupMain!.IsActive);
        Assert.True(level.Ui.gameplayUI!.IsActive);
        Assert.Equal(1f, level.Scene.Clock.Scale);
        // 0.6 s is more than the whole wait of 0.5 s, so it ends whatever part of it had passed
        // before the pause. Done at exactly 1 also shows that it was not started twice.
        level.Host.StepSeconds(0.6f);
        Assert.Equal(1, waits.Done);
        Assert.True(level.Stopwatch.time > paused + 0.5f);

        // The pause button has its key back for the next pause.
        level.Host.Key(Key.Escape);
        Assert.True(level.Ui.pauseMain.IsActive);
    }

    /// <summary>
    /// The expected names are the buttons PopupHud adds first to each set, so changing the order
    /// there changes these rows.
    /// </summary>
    [Theory]
    [InlineData("level complete", "Next")]
    [InlineData("level fail", "Replay Again")]
    [InlineData("congratulations", "Replay Again")]
    [InlineData("pause", "Resume")]
    public void Enter_takes_the_open_popups_first_button_and_nothing_once_it_is_closed(string popup, string first)
    {
        var (level, hud) = Playing();
        Open(level.Ui, popup);
        level.Host.Step();

        level.Host.Key(Key.Enter);
        Assert.Equal([first], hud.Clicks);

        // Only Resume has closed its popup by now; the other buttons here just note their click,
        // so this call is what closes the rest.
        level.Ui.hidePopup();
        level.Host.Key(Key.Enter);
        Assert.Equal([first], hud.Clicks);
        // The key must have lost its binding, not merely point at a button that is hidden.
        Assert.Null(level.Scene.Input.BoundButton(Key.Enter));
    }

    [Theory]
    [InlineData("level complete")]
    [InlineData("level fail")]
    public void Esc_neither_closes_an_end_popup_nor_pauses_behind_it(string popup)
    {
        var (level, hud) = Playing();
        Open(level.Ui, popup);
        level.Host.Step();

        level.Host.Key(Key.Escape);

        // No click at all means that Esc reached neither the hidden pause button nor a button of
        // the end popup.
        Assert.Empty(hud.Clicks);
        Assert.True(level.Ui.popupMain!.IsActive);
        Assert.False(level.Ui.pauseMain!.IsActive);
        Assert.Equal(1f, level.Scene.Clock.Scale);
    }

    [Fact]
    public void A_held_fire_button_is_let_go_when_a_popup_hides_it_and_stays_let_go_after()
    {
        var (level, _) = Playing();
        var shooter = level.Manager.thirdPersonController!;
        // The test wires the button to the shooter itself, so FireInput follows the hold and the
        // release.
        level.FireButton.Pressed.AddListener(() => level.Ui.fire(true));
        level.FireButton.Released.AddListener(() => level.Ui.fire(false));
        Assert.True(level.Host.Hold(level.FireButton));
        Assert.True(shooter.FireInput);

        level.Ui.openGameoverPopup("Level Fail!");
        // Checked before any step: opening the popup must release the button within the call, not
        // a frame later.
        Assert.False(shooter.FireInput);
        level.Host.Step(3);
        Assert.False(shooter.FireInput);

        level.Ui.hidePopup();
        level.Host.Step(3);
        // The button is on screen again and no finger was lifted, yet the old hold must not come
        // back to life.
        Assert.False(shooter.FireInput);
        Assert.False(level.FireButton.IsHeld);
    }

    [Theory]
    [InlineData("HUD loading overlay")]
    [InlineData("scene change under way")]
    public void No_popup_opens_while_the_level_is_being_left(string leaving)
    {
        var (level, _) = Playing();
        var ui = level.Ui;
        // Either state alone must be enough to keep the popups shut.
        if (leaving == "HUD loading overlay") ui.showLoadingScreen();
        else ChangeSceneLoading.Instance!.changeScene(GameStart.MenuScene);

        ui.openLevelCompletePopup();
        ui.openGameoverPopup("Level Fail!");
        ui.openPausePopup();

        Assert.False(ui.popupMain!.IsActive);
        Assert.False(ui.levelCompleteMain!.IsActive);
        Assert.False(ui.gameoverMain!.IsActive);
        Assert.False(ui.pauseMain!.IsActive);
        Assert.Equal(1f, level.Scene.Clock.Scale);
        // Three attempts, three warnings: a refused popup is logged, and the unchanged scale above
        // shows that the refused pause did not stop the clock.
        Assert.Equal(3, Log.Lines(LogLevel.Warn).Count(l => l.StartsWith("showPopup(): ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Showing_the_HUD_for_a_level_leaves_a_popup_of_the_scene_before_hidden()
    {
        var (level, _) = Playing();
        var ui = level.Ui;
        // Two popups are opened one over the other, so that the sets of both have to be cleared
        // away, together with the binding of Enter.
        ui.openLevelCompletePopup();
        ui.openGameoverPopup("Level Fail!");

        ui.setUIStatus(true);

        Assert.False(ui.popupMain!.IsActive);
        Assert.False(ui.levelCompleteMain!.IsActive);
        Assert.False(ui.gameoverMain!.IsActive);
        Assert.Null(level.Scene.Input.BoundButton(Key.Enter));
    }

    [Theory]
    // button → the time scale after it, whether the popup stays up
    [InlineData("nextLevel", 1f, false)]
    // The fixture's scene was built in code and has no file to load again: the change is refused,
    // and the player is left on the paused popup, not under a cover that never lifts.
    [InlineData("replayLevel", 0f, true)]
    [InlineData("replayLocation", 0f, true)]
    public void Leaving_from_the_paused_popup_covers_the_level_only_when_the_scene_change_is_accepted(string button, float scale, bool popupStays)
    {
        var (level, _) = Playing();
        var ui = level.Ui;
        ui.openPausePopup();

        switch (button)
        {
            case "replayLevel": ui.replayLevel(); break;
            case "nextLevel": ui.nextLevel(); break;
            default: ui.replayLocation(); break;
        }

        // An accepted change must set the clock going again, while a refused one leaves the level
        // paused as it was.
        Assert.Equal(scale, level.Scene.Clock.Scale);
        Assert.Equal(popupStays, ui.popupMain!.IsActive);
        Assert.Equal(popupStays, ui.pauseMain!.IsActive);
        // Popup and loading overlay are opposites: exactly one of them is up, and the overlay goes
        // with a change under way.
        Assert.Equal(!popupStays, ui.loadingMain!.IsActive);
        Assert.Equal(!popupStays, ChangeSceneLoading.Instance!.IsChanging);
        if (popupStays) Assert.True(Logged($"{button}(): the scene change was refused; the popup stays open"));
        // On a refusal Enter must still work the pause popup. The expected button is the one Find
        // gives, or else the first below the set; after an accepted change no button may hold the
        // key.
        Assert.Equal(popupStays ? ui.pauseMain.Find<UiButton>() ?? FirstButton(ui.pauseMain) : null, level.Scene.Input.BoundButton(Key.Enter));
    }

    static UiButton? FirstButton(SceneObject set) => set.FindAllBelow<UiButton>().FirstOrDefault();

    [Fact]
    public void The_main_menu_button_hides_the_popup_behind_the_loading_overlay_and_goes_to_the_menu()
    {
        var (level, _) = Playing();
        var ui = level.Ui;
        ui.openPausePopup();

        ui.openMainMenu();

        Assert.False(ui.popupMain!.IsActive);
        Assert.False(ui.pauseMain!.IsActive);
        Assert.True(ui.loadingMain!.IsActive);
        Assert.Equal(1f, level.Scene.Clock.Scale);
        // The scene is read anew at each check, so the wait ends once the menu has taken the
        // level's place.
        Assert.True(level.RunUntil(() => level.Scene.Name == GameStart.MenuScene, 10f));
    }

    [Fact]
    public void The_enemy_direction_arrow_flashes_takes_a_colour_and_fades_below_zero_unclamped()
    {
        // Registered before the Animation below is given the name, so that the controller can be
        // found by it.
        PoseControllers.Register(FlashPoseController.ControllerName, static () => new FlashPoseController());
        var (level, _) = Playing();
        var arrow = level.Scene.CreateObject("Arrow", level.Ui.enemyDirection!.Transform);
        var image = arrow.AddComponent<UiImage>();
        var flash = arrow.AddComponent<Animation>();
        flash.Controller = FlashPoseController.ControllerName;
        level.Host.Step();

        level.Ui.showEnemyDirectionColor();
        Assert.True(flash.IsFired("state"));

        level.Ui.setEnemyDirectionColor(new Color(1f, 0.2f, 0.1f, 0.5f));
        level.Ui.decreaseEnemyDirectionAlpha(0.3f);
        level.Ui.decreaseEnemyDirectionAlpha(0.3f);
        Assert.Equal(1f, image.Color.R);
        Assert.Equal(0.2f, image.Color.G);
        Assert.Equal(0.1f, image.Color.B);
        // 0.5 less 0.3 twice is -0.1; a clamp would give 0. The alpha is compared to five decimals
        // because the float subtractions are not exact, while the other channels must come through
        // untouched.
        Assert.Equal(-0.1f, image.Color.A, 5);
    }

    [Fact]
    public void A_won_attempt_is_kept_as_the_levels_best_and_shown_on_the_level_complete_popup()
    {
        var (level, hud) = Playing();
        level.Kill(0);
        Assert.True(level.RunUntil(() => level.Ui.levelCompleteMain!.IsActive, 10f));

        var best = BestAttempts.Read(1, level.Scene.Store);
        Assert.NotNull(best);
        Assert.Equal(1, best.Kills);
        // Compared without a tolerance: the time must survive being stored, and the stopwatch must
        // still stand where it stood when the attempt was saved.
        Assert.Equal(level.Stopwatch.time, best.Seconds);
        Assert.Equal(BestAttempts.Describe(best), hud.Best.Text);
        Assert.DoesNotContain(Log.Lines(LogLevel.Error), e => e.StartsWith("best attempt", StringComparison.Ordinal));
    }
}
