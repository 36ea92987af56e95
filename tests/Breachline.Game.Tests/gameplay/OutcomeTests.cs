using Breachline.Engine.Animations;
using Breachline.Engine.Diagnostics;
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
        return LevelFixture.Chain(2);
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

/// <summary>
/// The rules that make an attempt end exactly once, and the unlock a win writes: a level of one
/// location with one enemy, in a level list of a given length.
/// </summary>
public sealed class OutcomeRulesTests : GameTest
{
    static LevelFixture OneFight(int levelsInList = 2, int currentLevel = 1, Breachline.Engine.Storage.KeyValueStore? store = null, string? sceneName = null)
    {
        StaticData.currentLevel = currentLevel;
        var level = new LevelFixture(store);
        level.AddLocation(0f, 0f);
        level.Build(m => m.levelsInfo[0].levelNo = currentLevel);
        var sound = level.Scene.CreateObject("Sound").AddComponent<SoundManager>();
        sound.levelWin = "level_win";
        sound.levelFail = "level_fail";
        var content = level.Scene.CreateObject("Shared Content").AddComponent<SharedContent>();
        content.levelsDetail = new LevelsDetail
        {
            levelsDetail = Enumerable.Range(1, levelsInList).Select(n => new LevelDetail { levelNo = n, sceneName = sceneName ?? $"Level {n}" }).ToArray(),
        };
        Assert.True(level.RunUntilControls());
        return level;
    }

    static string? PopupTitle(LevelFixture level) =>
        level.RunUntil(() => level.Ui.popupMain!.IsActive, 8f) ? level.Ui.popupTitleText!.Text : null;

    static void KillPlayer(LevelFixture level) => level.CharacterHealth.DealDamage(10_000f);

    public static TheoryData<string, string> Endings => new()
    {
        // what happens, in order ("|" is one frame) → the popup's title
        { "enemy", "Level Complete!" },
        { "player", "Level Fail!" },
        // Both in one frame, whichever goes first: the attempt is lost and nothing is unlocked.
        { "enemy player", "Level Fail!" },
        { "player enemy", "Level Fail!" },
        // The game over under way: the last kill wins nothing.
        { "player | enemy", "Level Fail!" },
        // The win under way: the player's death no longer fails it.
        { "enemy | | player", "Level Complete!" },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void An_attempt_ends_once_and_a_death_with_the_last_kill_is_a_fail(string events, string title)
    {
        var level = OneFight();
        foreach (var e in events.Split(' '))
        {
            if (e == "enemy") level.Kill(0);
            else if (e == "player") KillPlayer(level);
            else level.Host.Step();
        }
        Assert.Equal(title, PopupTitle(level));
        var won = title == "Level Complete!";
        // The ending's jingle comes with its popup, and only that one.
        level.Host.Step();
        var sounding = new List<string>();
        foreach (var v in level.Scene.Audio.Voices) sounding.Add(v.Clip.Name);
        Assert.Contains(won ? "level_win" : "level_fail", sounding);
        Assert.DoesNotContain(won ? "level_fail" : "level_win", sounding);
        Assert.Equal(won, level.Ui.levelCompleteMain!.IsActive);
        Assert.Equal(!won, level.Ui.gameoverMain!.IsActive);
        Assert.Equal(won ? "2" : null, level.Scene.Store.HasKey("unl") ? level.Scene.Store.GetString("unl") : null);
        // Nothing opens a second popup later.
        level.Host.StepSeconds(6f);
        Assert.Equal(title, level.Ui.popupTitleText!.Text);
        Assert.Equal(won, level.Manager.IsWinStarted);
    }

    [Fact]
    public void A_last_kill_after_a_death_the_game_never_heard_of_wins_nothing()
    {
        // A character the level names but did not tag "Player": its death reaches no game over, so
        // only the win's own look at the character's health keeps a dead player from winning.
        var level = OneFight();
        level.Character.Tag = "Untagged";
        KillPlayer(level);
        Assert.False(level.Manager.isGameoverPopupShown);
        level.Kill(0);
        level.Host.StepSeconds(8f);
        Assert.False(level.Manager.IsWinStarted);
        Assert.False(level.Ui.popupMain!.IsActive);
        Assert.False(level.Scene.Store.HasKey("unl"));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void An_enemy_whose_location_index_names_no_record_is_logged_by_name_when_it_dies(int index)
    {
        var level = OneFight();
        var enemy = level.Locations[0].Enemies[0];
        enemy.Find<EnemyFire>()!.locationIndex = index;
        enemy.Find<Breachline.Kit.Characters.Health>()!.DealDamage(1000f);
        Assert.True(LoggedError($"{enemy.Path}: locationIndex {index} names no location record (there are 1) in function oneEnemyDied()"));
        Assert.Equal(1, level.Manager.totalKilledEnemies);
        Assert.False(level.Manager.enemiesDetail[0].isLocationCleared);
    }

    [Fact]
    public void The_players_death_opens_the_game_over_even_with_no_enemy_awake_to_hear_it()
    {
        var level = OneFight();
        foreach (var enemy in level.Locations[0].Enemies) enemy.IsActive = false;
        KillPlayer(level);
        Assert.Equal("Level Fail!", PopupTitle(level));
        Assert.True(level.Manager.isGameoverPopupShown);
    }

    [Theory]
    // level won, levels in the list, "unl" stored before (none: never written) → "unl" after, popup title
    [InlineData(1, 2, null, "2", "Level Complete!")]
    [InlineData(3, 5, "3", "4", "Level Complete!")]
    [InlineData(2, 5, "4 ", "4 ", "Level Complete!")]
    [InlineData(4, 5, "5 ", "5 ", "Level Complete!")]
    // A count below the level just won (a store edited by hand) rises to the level after it, not by one.
    [InlineData(3, 5, "1", "4", "Level Complete!")]
    [InlineData(5, 5, "5 ", "5 ", "Congratulations!")]
    [InlineData(5, 5, "2 ", "2 ", "Congratulations!")]
    [InlineData(1, 1, null, null, "Congratulations!")]
    public void A_win_unlocks_the_level_after_it_and_never_lowers_or_rewrites_the_count(int won, int levels, string? before, string? after, string title)
    {
        var store = new Breachline.Engine.Storage.KeyValueStore(null);
        // Stored as a hand-edited file would hold it (a trailing space), so a rewrite would show.
        if (before != null) store.SetString("unl", before);
        var level = OneFight(levels, won, store);
        level.Kill(0);
        Assert.Equal(title, PopupTitle(level));
        Assert.Equal(after, store.HasKey("unl") ? store.GetString("unl") : null);
    }

    [Fact]
    public void The_unlock_survives_a_restart_and_a_store_that_cannot_be_written_only_logs()
    {
        using var dir = new TempDir();
        var level = OneFight(store: new Breachline.Engine.Storage.KeyValueStore(dir.Path));
        level.Kill(0);
        Assert.Equal("Level Complete!", PopupTitle(level));
        Assert.Equal(2, PersistedState.UnlockedLevels(new Breachline.Engine.Storage.KeyValueStore(dir.Path)).Value);

        // The data folder's place is taken by a file: the write fails, is logged, and the popup still opens.
        var blocked = Path.Combine(dir.Path, "blocked");
        File.WriteAllText(blocked, "");
        var broken = OneFight(store: new Breachline.Engine.Storage.KeyValueStore(Path.Combine(blocked, "data")));
        broken.Kill(0);
        Assert.Equal("Level Complete!", PopupTitle(broken));
        Assert.Contains(Log.Lines(LogLevel.Error), l => l.StartsWith("store: cannot write", StringComparison.Ordinal));
        Assert.Equal(2, broken.Manager.unlockedLevels!.Value);
    }

    [Theory]
    // current level, levels in the list → the level played next, the line logged
    [InlineData(1, 3, 2, null)]
    [InlineData(3, 3, 3, "level 3 is the last level; nextLevel() plays it again")]
    public void Next_level_goes_on_in_the_list_and_after_the_last_plays_it_again(int current, int levels, int next, string? logged)
    {
        var level = OneFight(levels, current, sceneName: "TestLevel");
        level.Manager.nextLevel();
        Assert.True(Halvecor.ChangeSceneLoading.Instance!.IsChanging);
        Assert.True(level.RunUntil(() => level.Scene.Name == "TestLevel", 10f));
        Assert.Equal(next, StaticData.currentLevel);
        if (logged != null) Assert.True(Logged(logged));
        Assert.DoesNotContain(Log.Lines(LogLevel.Error), l => l.Contains("changeScene", StringComparison.Ordinal));
    }

    [Fact]
    public void Next_level_from_a_level_beyond_the_list_logs_and_keeps_the_level_number()
    {
        var level = OneFight(levelsInList: 3, currentLevel: 4, sceneName: "TestLevel");
        level.Manager.nextLevel();
        Assert.True(Logged("level 4 is not in the level list in function nextLevel(); this scene is played again"));
        level.Host.StepSeconds(1f);
        Assert.Equal(4, StaticData.currentLevel);
        Assert.Same(level.Manager, GameplayManager.Instance);
    }
}
