/*
 * Checks how FirstScene.Start turns the command-line options into the first scene to run. Start
 * returns null or a problem text at once, while the scene change comes later, so the tests step
 * the host until the expected scene's name appears. The current level is static and outlives a
 * test, so it is reset both before and after each one.
 */
using Breachline.Desktop.Hosting;
using Breachline.Engine.Diagnostics;
using Breachline.Game;
using Breachline.TestSupport;

namespace Breachline.Desktop.Tests.Hosting;

public class FirstSceneTests : HostedTest
{
    public FirstSceneTests() : base(GameTypes.Register) => StaticData.Reset();

    protected override void Release() => StaticData.Reset();

    [Fact]
    public void Without_options_the_game_goes_from_its_first_scene_to_the_main_menu()
    {
        Assert.Null(FirstScene.Start(Scene, new CliOptions()));
        Assert.Equal(GameStart.FirstScene, Scene.Name);
        Assert.True(Host.RunUntil(() => Scene.Name == GameStart.MenuScene, 300));
        Assert.Empty(Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_level_asked_for_is_started_by_the_game_and_becomes_current_only_when_its_scene_takes_over()
    {
        // Seven differs from the level asked for, so a level stored too early, before its scene
        // takes over, would show in the next check.
        StaticData.currentLevel = 7;
        Assert.Null(FirstScene.Start(Scene, new CliOptions { Level = 1 }));
        Assert.Equal(7, StaticData.currentLevel);
        var level = LevelsDetail.FromContent().Level(1)!.sceneName;
        Assert.True(Host.RunUntil(() => Scene.Name == level, 600));
        Assert.Equal(1, StaticData.currentLevel);
    }

    [Fact]
    public void A_level_not_in_the_list_is_reported_and_the_game_goes_to_the_menu_with_the_current_level_untouched()
    {
        var problem = FirstScene.Start(Scene, new CliOptions { Level = 99 });
        Assert.Contains("level 99 not found", problem);
        Assert.True(Host.RunUntil(() => Scene.Name == GameStart.MenuScene, 300));
        Assert.Equal(1, StaticData.currentLevel);
    }

    [Fact]
    public void A_scene_named_on_the_command_line_is_loaded_as_it_is()
    {
        Assert.Null(FirstScene.Start(Scene, new CliOptions { Scene = "Sandbox" }));
        // Thirty frames give the game time to wander off to another scene, which it must not do.
        Host.Step(30);
        Assert.Equal("Sandbox", Scene.Name);
    }
}
