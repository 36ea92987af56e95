/*
 * Checks how a level number becomes a scene name, first through the level list and then through
 * the start options. A lookup gives either a scene and a null problem, or null and a reason. The
 * start option tests share the static current level, so each sets it to a known value before
 * calling Resolve.
 */
using Breachline.Desktop.Hosting;
using Breachline.Engine.Loading;

namespace Breachline.Desktop.Tests;

public class LevelListTests
{
    const string Levels = """[ { "number": 1, "scene": "Sandbox" }, { "number": 2, "scene": "Docks" } ]""";

    /// <summary>
    /// The duplicate row asks for level 2, which is not listed, yet expects the duplicate as the
    /// reason: a fault in the list comes before "not found".
    /// </summary>
    [Theory]
    [InlineData(Levels, 2, "Docks", null)]
    [InlineData(Levels, 5, null, "level 5 not found (levels: 1, 2)")]
    [InlineData("[]", 1, null, "the list is empty")]
    [InlineData("""[ { "number": 1, "scene": "Sandbox" }, { "number": 1, "scene": "Docks" } ]""", 2, null, "[1]: level 1 is listed twice")]
    [InlineData("""{ "number": 1 }""", 1, null, "expected a list")]
    [InlineData("""[ { "number": "1", "scene": "Sandbox" } ]""", 1, null, "[0]: expected {\"number\": N")]
    [InlineData("""[ { "number": 1, "scene": "Sandbox" """, 1, null, "invalid JSON")]
    public void A_level_number_finds_its_scene_or_says_why_not(string json, int level, string? scene, string? problem)
    {
        Assert.Equal(scene, LevelList.SceneOf(json, level, out var why));
        if (problem is null) Assert.Null(why);
        else Assert.Contains(problem, why);
    }

    [Fact]
    public void The_first_level_of_the_content_list_names_an_existing_scene()
    {
        var scene = LevelList.SceneOf(1, out var problem);
        Assert.Null(problem);
        // A name in the list is not enough; it must also lead to a scene file.
        Assert.NotNull(ContentPaths.SceneFile(scene!, out _));
    }
}

public class FirstSceneTests
{
    [Fact]
    public void Starting_a_level_sets_the_current_level_the_way_the_menu_does()
    {
        // Starts at 7 so that the 1 expected below can only come from Resolve.
        Game.StaticData.currentLevel = 7;
        var scene = FirstScene.Resolve(new CliOptions { Level = 1 }, out var problem);
        Assert.Null(problem);
        Assert.Equal(LevelList.SceneOf(1, out _), scene);
        Assert.Equal(1, Game.StaticData.currentLevel);
    }

    [Fact]
    public void A_level_not_in_the_list_leaves_the_current_level_alone()
    {
        Game.StaticData.currentLevel = 1;
        Assert.Null(FirstScene.Resolve(new CliOptions { Level = 99 }, out var problem));
        Assert.Contains("level 99 not found", problem);
        Assert.Equal(1, Game.StaticData.currentLevel);
    }
}
