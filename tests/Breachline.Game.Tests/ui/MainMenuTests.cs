/*
 * Runs the game's menu on a headless host and checks its level entries, what pressing them loads,
 * and what is logged or stored. Each test first chooses a content folder with UseLevels or
 * UseContent, then fills the store, and only then starts the game, so that the menu is built from
 * both. StartToMenu also steps one second past the menu's arrival, which gives the entries time to
 * appear. Play goes through button presses or a direct call to playLevel, and results are read
 * from the scene, StaticData, the log and the store.
 */
using Breachline.Engine.Diagnostics;
using Breachline.Engine.UI;

namespace Breachline.Game.Tests;

/// <summary>The level entries: which can be played, which are locked, where the marker is, how they appear, and what playing one loads.</summary>
public sealed class MainMenuTests : MenuTest
{
    /// <summary>A stored unlocked count (null: never stored), the levels then playable, the level with the marker (0: none), and whether an error is logged.</summary>
    public static TheoryData<string?, int, int, bool> Unlocking => new()
    {
        { null, 1, 1, false },
        { "3", 3, 3, false },
        { "5", 5, 5, false },
        { "9", 5, 0, false },
        { "2147483647", 5, 0, false },
        { "0", 1, 1, true },
        { "-4", 1, 1, true },
        { "1e99", 1, 1, true },
        { "99999999999", 1, 1, true },
        { "abc", 1, 1, true },
        { "true", 1, 1, true },
        { "", 1, 1, true },
    };

    /// <summary>
    /// The stored count is brought into the range from 1 to the number of levels. With five levels,
    /// "9" unlocks all five without an error or a marker, while "0" and text that is no usable
    /// whole number unlock level 1 alone and log an error.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unlocking))]
    public void Levels_up_to_the_unlocked_count_can_be_played_and_the_latest_carries_the_marker(string? stored, int playable, int marked, bool error)
    {
        UseLevels(5);
        if (stored != null) Store.SetString("unl", stored);
        StartToMenu();

        Assert.Equal(5, Entries.ChildCount);
        for (var n = 1; n <= 5; n++)
        {
            Assert.True(Entry(n).Owner.IsActive, $"entry {n} should have been revealed");
            Assert.Equal("LEVEL " + n, Part(n, 0, 0).Find<UiRichText>()!.Text);
            Assert.Equal(n <= playable, PlayButton(n).IsActive);
            Assert.Equal(n > playable, Lock(n).IsActive);
            // The pattern is false for a marker that is gone as well as for one that is hidden.
            Assert.Equal(n == marked, Marker(n) is { IsActive: true });
        }
        // This counts marker objects whether active or not, so entries without the marker must
        // have lost theirs and not just hidden it. For "9" the count is 0; for "5", where level 5
        // is marked, it is 1.
        Assert.Equal(playable == 5 && marked == 0 ? 0 : 1, Enumerable.Range(1, 5).Count(n => Marker(n) != null));
        Assert.Equal(error, Errors().Any(e => e.Contains("\"unl\"", StringComparison.Ordinal)));
        // Starting the menu must leave the store alone: a bad value stays as written, and a
        // missing key is not created.
        Assert.Equal(stored ?? null, Store.HasKey("unl") ? Store.GetString("unl") : null);
    }

    [Fact]
    public void Entries_appear_one_after_another_a_twentieth_of_a_second_apart_starting_with_the_first()
    {
        UseLevels(4);
        Store.SetString("unl", "4");
        // StartToMenu would step a whole second and miss the reveal, so the game is started here
        // and run just until the menu scene is current.
        StartGame();
        Assert.True(RunUntilScene(GameStart.MenuScene));

        var shownAt = new double?[4];
        for (var frame = 0; frame < 40; frame++)
        {
            // Looking before each step lets the first pass catch an entry already shown on
            // arrival, and the null check keeps the first time seen.
            for (var i = 0; i < 4; i++)
                if (shownAt[i] is null && Entries.GetChild(i).Owner.IsActive) shownAt[i] = World.Clock.Now;
            Game.Step();
        }

        Assert.All(shownAt, t => Assert.NotNull(t));
        // The menu took over in the last frame stepped before the watch began; its first entry shows in that frame.
        Assert.Equal(World.Clock.Now - 40 * Frame, shownAt[0]!.Value, 3);
        // An entry can appear only when a frame is stepped, so a gap of 0.05 seconds may stretch
        // by up to one frame. It may not be shorter, apart from a small tolerance.
        for (var i = 1; i < 4; i++)
            Assert.InRange(shownAt[i]!.Value - shownAt[i - 1]!.Value, 0.049, 0.0501 + Frame);
    }

    /// <summary>The stored count, what the player does, the scene that is loaded and the level that becomes current.</summary>
    public static TheoryData<string?, string, string, int> Playing => new()
    {
        { "3", "play 2", "L2", 2 },
        { "3", "campaign", "L3", 3 },
        { null, "campaign", "L1", 1 },
        { "9", "campaign", "L5", 5 },
        { "0", "campaign", "L1", 1 },
    };

    /// <summary>
    /// The campaign button plays the latest unlocked level after the same limiting as the entries:
    /// a stored "9" leads to L5 and "0" to L1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Playing))]
    public void Playing_a_level_loads_its_scene_behind_the_loading_screen_and_makes_it_current(string? stored, string action, string scene, int level)
    {
        UseLevels(5);
        if (stored != null) Store.SetString("unl", stored);
        StartToMenu();

        // The number starts at index 5 of the action, so "play 2" gives 2.
        if (action == "campaign") Assert.True(Game.Press("Canvas/Campaign"));
        else Assert.True(Game.Press(PlayButton(int.Parse(action[5..])).Find<UiButton>()!));

        Assert.True(Logged("playLevel(): " + level));
        Assert.True(LoadingScreenShown);
        // The current level changes only along with the scene. While the loading screen is up it
        // still has to be 1, even when level 3 was chosen.
        Assert.Equal(1, StaticData.currentLevel);
        Assert.True(RunUntilScene(scene));
        Assert.Equal(level, StaticData.currentLevel);
        // The row with a stored "0" logs an error about the count itself, so errors naming that
        // key are left out.
        Assert.DoesNotContain(Errors(), e => !e.Contains("\"unl\"", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(6)]
    public void A_level_outside_the_list_is_refused_and_the_menu_stays(int levelNo)
    {
        UseLevels(5);
        StartToMenu();
        // A value that is neither the starting 1 nor any level asked for here shows whether a
        // refused call touched it.
        StaticData.currentLevel = 4;

        // No entry exists for these numbers, so the method is called directly.
        Menu.playLevel(levelNo);
        // A load begun by mistake gets a few frames to show itself before the checks.
        Game.Step(5);

        Assert.Contains(Errors(), e => e.StartsWith($"playLevel(): level {levelNo} cannot be played", StringComparison.Ordinal));
        Assert.Equal(GameStart.MenuScene, World.Name);
        Assert.False(LoadingScreenShown);
        Assert.False(Loading.IsChanging);
        Assert.Equal(4, StaticData.currentLevel);
    }

    [Fact]
    public void A_level_whose_scene_is_missing_or_whose_entry_is_unreadable_shows_as_unavailable_and_cannot_be_played()
    {
        // Scene files are written for L1 and L4 only. Level 2 therefore names a missing scene, and
        // level 3 has a number where a name belongs.
        UseContent("""[{"number":1,"scene":"L1"},{"number":2,"scene":"Gone"},{"number":3,"scene":7},{"number":4,"scene":"L4"}]""", "L1", "L4");
        // All four levels are unlocked, so a lock on 2 or 3 can only come from their being
        // unavailable.
        Store.SetString("unl", "4");
        StartToMenu();

        foreach (var n in new[] { 2, 3 })
        {
            Assert.False(PlayButton(n).IsActive);
            Assert.True(Lock(n).IsActive);
            Assert.Equal("Unavailable", Note(n));
            Assert.Contains(Errors(), e => e.StartsWith($"MainMenuManager: level {n} is shown as unavailable", StringComparison.Ordinal));
        }
        Assert.Contains(Errors(), e => e.Contains("scene \"Gone\" not found", StringComparison.Ordinal));
        // Index 2 in the file is level 3 in the menu.
        Assert.Contains(Errors(), e => e.Contains("levels.json: [2].scene: expected a scene name; level 3 cannot be played", StringComparison.Ordinal));
        Assert.True(PlayButton(1).IsActive && PlayButton(4).IsActive);

        Menu.playLevel(2);
        Game.Step(5);
        Assert.Equal(GameStart.MenuScene, World.Name);
        Assert.False(LoadingScreenShown);

        // The unavailable levels in between do not hold back the campaign, which goes to level 4,
        // the latest unlocked.
        Assert.True(Game.Press("Canvas/Campaign"));
        Assert.True(RunUntilScene("L4"));
    }

    [Fact]
    public void A_broken_level_list_leaves_a_menu_without_entries_whose_campaign_button_strands_no_one()
    {
        // The text breaks off inside the first entry, so the whole list is unreadable and no level
        // is left.
        UseContent("[ {\"number\": 1, ");
        StartToMenu();

        Assert.Equal(0, Entries.ChildCount);
        Assert.Contains(Errors(), e => e.StartsWith("levels.json: invalid JSON at line 1, column", StringComparison.Ordinal));
        // The button must still accept the press; the checks after it make sure that no load
        // starts and no loading screen stays up.
        Assert.True(Game.Press("Canvas/Campaign"));
        Game.Step(5);
        Assert.Equal(GameStart.MenuScene, World.Name);
        Assert.False(LoadingScreenShown);
    }

    [Fact]
    public void The_entry_of_a_level_won_before_shows_its_best_attempt()
    {
        UseLevels(2);
        Store.SetString("unl", "2");
        // Recorded before the start so that the menu finds it. The 61.6 seconds appear rounded as
        // 62, and level 2, with no record, has an empty note.
        BestAttempts.Record(1, 14, 5, 61.6f, Store);
        StartToMenu();

        Assert.Equal("Best: 62 s\n14 kills, 5 headshots", Note(1));
        Assert.Equal("", Note(2));
    }

    /// <summary>
    /// The limits themselves, 999 and 99999, are shown plainly and without a warning. A time of
    /// 99999.6 is already beyond, though by less than a second, and reads 99999+ instead of being
    /// rounded up to 100000.
    /// </summary>
    public static TheoryData<string, string, bool> HandEditedBests => new()
    {
        // stored in "best.1", the entry's note, whether it is logged as beyond what a card shows
        { """{"Kills":999,"Headshots":999,"Seconds":99999}""", "Best: 99999 s\n999 kills, 999 headshots", false },
        { """{"Kills":999999999,"Headshots":3,"Seconds":40}""", "Best: 40 s\n999+ kills, 3 headshots", true },
        { """{"Kills":2,"Headshots":2147483647,"Seconds":40}""", "Best: 40 s\n2 kills, 999+ headshots", true },
        { """{"Kills":5,"Headshots":1,"Seconds":1e9}""", "Best: 99999+ s\n5 kills, 1 headshots", true },
        { """{"Kills":5,"Headshots":1,"Seconds":99999.6}""", "Best: 99999+ s\n5 kills, 1 headshots", true },
        { """{"Kills":2147483647,"Headshots":2147483647,"Seconds":3.4e38}""", "Best: 99999+ s\n999+ kills, 999+ headshots", true },
    };

    [Theory]
    [MemberData(nameof(HandEditedBests))]
    public void A_best_attempt_edited_beyond_what_a_card_shows_is_shown_at_the_limit_logged_once_and_kept_as_stored(string stored, string note, bool logged)
    {
        UseLevels(2);
        Store.SetString("unl", "2");
        Store.SetString("best.1", stored);
        StartToMenu();

        Assert.Equal(note, Note(1));
        // The limit applies to the display only; the stored text must come through unchanged.
        Assert.Equal(stored, Store.GetString("best.1"));
        // One warning covers the whole record, even in the last row, where all three values are
        // too large.
        Assert.Equal(logged ? 1 : 0, Log.Lines(LogLevel.Warn).Count(l => l.Contains("\"best.1\"", StringComparison.Ordinal)));
        Assert.DoesNotContain(Errors(), e => e.Contains("best.1", StringComparison.Ordinal));
    }

    /// <summary>
    /// The press only sets a request on the scene, which the test can read without the program
    /// ending.
    /// </summary>
    [Fact]
    public void The_quit_button_asks_the_host_to_end_the_program()
    {
        UseLevels(1);
        StartToMenu();
        Assert.False(World.QuitRequested);
        Assert.True(Game.Press("Canvas/Quit"));
        Assert.True(World.QuitRequested);
    }
}
