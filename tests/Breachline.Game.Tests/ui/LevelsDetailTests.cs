/*
 * Feeds level-list JSON to LevelsDetail.Parse and checks both what comes back and what was logged
 * on the way. Parsing does not throw on bad input: the tests expect a list, possibly empty, in
 * which an unusable entry still takes its place and can say why it cannot be played. Levels are
 * asked for by position counted from 1, while the messages name entries by index counted from 0.
 * Further tests load a list embedded in a scene, where problems are returned by the load, and the
 * game's own list from its content.
 */
using Breachline.Engine.Diagnostics;
using Breachline.TestSupport;

namespace Breachline.Game.Tests;

/// <summary>Reading the level list: each entry keeps its place, and whatever is wrong is logged with the file and the entry.</summary>
public sealed class LevelsDetailTests : GameTest
{
    /// <summary>The file's text, the scene names read (null where the entry cannot be played), and the error expected (null: none).</summary>
    public static TheoryData<string, string?[], string?> Lists => new()
    {
        { """[ { "number": 1, "scene": "Docks" }, { "number": 2, "scene": "Yard" } ]""", ["Docks", "Yard"], null },
        { "[]", [], null },
        { "// the designer's note\n[ { \"number\": 1, \"scene\": \"Docks\" }, ]", ["Docks"], null },
        { """[ { "number": 1, "scene": "Docks" }, { "number": "2", "scene": "Yard" } ]""", ["Docks", null], "levels.json: [1].number: expected a whole number; level 2 cannot be played" },
        { """[ { "number": 1 }, { "number": 2, "scene": "Yard" } ]""", [null, "Yard"], "levels.json: [0].scene: expected a scene name; level 1 cannot be played" },
        { """[ "Docks" ]""", [null], "levels.json: [0]: expected {\"number\": N, \"scene\": \"Name\"}; level 1 cannot be played" },
        { """[ { "number": 1, "scene": "Docks", "music": "x" } ]""", [null], "levels.json: [0].music: unknown key \"music\" (known: number, scene, grenades)" },
        { """[ { "number": 1, "scene": "Docks" }, { "number": 1, "scene": "Yard" } ]""", ["Docks", "Yard"], "levels.json: [1].number: level 1 is listed twice" },
        { """[ { "number": 1, "scene": "Docks" }, { "number": 5, "scene": "Yard" } ]""", ["Docks", "Yard"], "levels.json: [1].number: 5 at position 2; it is played as level 2" },
        { """{ "number": 1 }""", [], "levels.json: expected a list of {\"number\": N, \"scene\": \"Name\"} entries; the game has no levels" },
        { """[ { "number": 1, "scene": "Docks" """, [], "levels.json: invalid JSON at line 1, column 35: " },
        { """[ { "number": 1, "scene": "Docks", "scene": "Yard" } ]""", [], "levels.json: [0].scene: the key \"scene\" is given twice; the game has no levels" },
        // Text that is not text spoils only the entry it is in: the menu still shows the others.
        { """[ { "number": 1, "scene": "Do\ud800cks" }, { "number": 2, "scene": "Yard" } ]""", ["Do\uFFFDcks", "Yard"],
            "levels.json: bad text at line 1, column 30: the escape \\ud800 is a lone half of a surrogate pair, which is not text" },
        { """[ { "num\udc00ber": 1, "scene": "Docks" }, { "number": 2, "scene": "Yard" } ]""", [null, "Yard"],
            "levels.json: bad text at line 1, column 9: the escape \\udc00 is a lone half of a surrogate pair, which is not text" },
    };

    /// <summary>
    /// Three outcomes are told apart. A fault in one entry makes only that entry unplayable, a
    /// wrong or repeated number is logged but the entry still plays, and text that cannot be read
    /// as a list gives no levels at all.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lists))]
    public void Every_entry_keeps_its_place_and_problems_are_logged_with_their_place(string json, string?[] scenes, string? error)
    {
        var list = LevelsDetail.Parse(json);

        // Unplayable entries count too. Dropping them would shift later levels to other numbers.
        Assert.Equal(scenes.Length, list.Count);
        for (var i = 0; i < scenes.Length; i++)
        {
            // Position decides the level, not the number written in the file: the entry numbered 5
            // in second place is fetched with Level(2).
            var level = list.Level(i + 1)!;
            // A null scene means the level object exists but carries its reason. For a number
            // given as the string "2" in the second entry, i is 1 and the reason has to start with
            // "levels.json: [1]".
            if (scenes[i] is { } scene) Assert.Equal(scene, level.sceneName);
            else Assert.StartsWith("levels.json: [" + i + "]", level.WhyUnplayable());
        }
        var errors = Log.Lines(LogLevel.Error);
        // Only the start of the message is compared, because the invalid JSON row leaves out the
        // detail that follows the position. Its text is 34 characters long including the trailing
        // space, so column 35 is the point just past the end. Other errors may be logged beside
        // the expected one, but a row with null allows none.
        if (error is null) Assert.Empty(errors);
        else Assert.Contains(errors, e => e.StartsWith(error, StringComparison.Ordinal));
    }

    /// <summary>An entry's grenade count; a count that cannot be used is named with its place and the level is still played, with the default.</summary>
    [Theory]
    [InlineData("", 3, null)]
    [InlineData(", \"grenades\": 0", 0, null)]
    [InlineData(", \"grenades\": 5", 5, null)]
    [InlineData(", \"grenades\": 99", 99, null)]
    [InlineData(", \"grenades\": -1", 3, "levels.json: [1].grenades: expected a whole number of grenades from 0 to 99, found -1; the level starts with 3")]
    [InlineData(", \"grenades\": 100", 3, "levels.json: [1].grenades: expected a whole number of grenades from 0 to 99, found 100; the level starts with 3")]
    [InlineData(", \"grenades\": 2.5", 3, "levels.json: [1].grenades: expected a whole number of grenades from 0 to 99, found 2.5; the level starts with 3")]
    [InlineData(", \"grenades\": \"4\"", 3, "levels.json: [1].grenades: expected a whole number of grenades from 0 to 99, found \"4\"; the level starts with 3")]
    [InlineData(", \"grenades\": null", 3, "levels.json: [1].grenades: expected a whole number of grenades from 0 to 99, found null; the level starts with 3")]
    public void An_entry_gives_the_grenades_its_attempts_start_with(string field, int grenades, string? error)
    {
        // With two dollar signs only {{field}} is filled in and single braces stay JSON. The field
        // brings its own leading comma, so an empty one leaves out the key and tests the default
        // of 3.
        var list = LevelsDetail.Parse($$"""[ { "number": 1, "scene": "TestLevel", "grenades": 1 }, { "number": 2, "scene": "TestLevel"{{field}} } ]""");

        // The first entry's count of 1 differs from the default, so a fault in the second entry
        // that spilled over to it would show.
        Assert.Equal(1, list.Level(1)!.Grenades);
        // Both ends of the range are accepted as given: 0 stays 0 and is not taken for a missing
        // count, and 99 stays 99. The neighbours -1 and 100 fall back to 3.
        Assert.Equal(grenades, list.Level(2)!.Grenades);
        // A bad count must not block the level, unlike an unknown key, which makes its entry
        // unplayable.
        Assert.Null(list.WhyUnplayable(2));
        var errors = Log.Lines(LogLevel.Error);
        // The whole message is compared and has to be the only error, so a count reported twice
        // fails here.
        if (error is null) Assert.Empty(errors);
        else Assert.Equal(error, Assert.Single(errors));
    }

    /// <summary>
    /// A list inside a scene uses the keys levelNo, sceneName and Grenades instead of the file's
    /// number, scene and grenades, yet the same range from 0 to 99 applies.
    /// </summary>
    [Fact]
    public void A_level_list_a_scene_gives_has_its_grenade_counts_checked_too()
    {
        var host = TestHosts.Track(new Breachline.Engine.Hosting.HeadlessHost(1));
        // The problems come back as the result of the load, so they are read from there and not
        // from the log.
        var errors = host.LoadText("Listed", """
            {"objects": [{"id": "shared", "components": [{"type": "SharedContent", "fields": {"levelsDetail": {"levelsDetail": [
              {"levelNo": 1, "sceneName": "TestLevel", "Grenades": 4}, {"levelNo": 2, "sceneName": "TestLevel", "Grenades": -3}]}}}]}]}
            """);

        Assert.NotNull(errors);
        // The place is the full path through the scene's JSON, and index 1 is the second entry,
        // the one with -3.
        Assert.Contains(errors!.Lines, l => l.StartsWith(
            "Listed.scene.json: objects[0].components[0].fields.levelsDetail.levelsDetail[1].Grenades: expected a whole number of grenades from 0 to 99, found -3",
            StringComparison.Ordinal));
        // The first entry's 4 is within range, so no line may mention it.
        Assert.DoesNotContain(errors.Lines, l => l.Contains("levelsDetail[0]", StringComparison.Ordinal));
    }

    /// <summary>
    /// Levels 0 and 3 lie just outside a list of two. Level 2 is inside it but names a scene that
    /// does not exist, which is a different reason.
    /// </summary>
    [Theory]
    [InlineData(0, "levels.json: level 0 not found (the list has levels 1 to 2)")]
    [InlineData(3, "levels.json: level 3 not found (the list has levels 1 to 2)")]
    [InlineData(2, "scene \"Nowhere\" not found")]
    [InlineData(1, null)]
    public void A_level_can_be_played_when_the_list_has_it_and_its_scene_is_there(int levelNo, string? problem)
    {
        var list = LevelsDetail.Parse("""[ { "number": 1, "scene": "TestLevel" }, { "number": 2, "scene": "Nowhere" } ]""");
        if (problem is null) Assert.Null(list.WhyUnplayable(levelNo));
        else Assert.Contains(problem, list.WhyUnplayable(levelNo));
    }

    [Fact]
    public void The_games_own_list_starts_with_a_level_that_can_be_played()
    {
        var list = LevelsDetail.FromContent();
        // Without this check an empty list would pass, since the loop below would not run once.
        Assert.True(list.Count >= 1);
        // The bound is inclusive because levels count from 1, and every level is checked, not only
        // the first.
        for (var n = 1; n <= list.Count; n++) Assert.Null(list.WhyUnplayable(n));
    }
}
