/*
 * Drives scene changes from the menu and from levels through the loading manager, with scene files
 * written for the test. A change shows the screen, loads in slices while the old scene keeps
 * running, swaps the scenes, and hides the screen once frames are steady or a time limit has
 * passed. Game.Step runs ordinary frames; World.Tick takes a frame length, which the tests of the
 * hiding depend on. World and Loading are read again after a change, since the scene behind them
 * is replaced while the loading manager is carried over.
 */
using Breachline.Engine.UI;

namespace Breachline.Game.Tests;

/// <summary>Changing scenes through the loading screen: the bar, the swap, refused and failed changes, and the hide that waits for steady frames.</summary>
public sealed class SceneLoadingTests : MenuTest
{
    // Enough objects that the load takes several frames of its six-millisecond slices.
    static string BigLevel(int objects) =>
        """{"objects":[{"id":"arrival","name":"Arrival","components":[{"type":"ArrivalHider"}]}"""
        + string.Concat(Enumerable.Range(0, objects).Select(i => $$""",{"id":"o{{i}}","name":"O{{i}}","position":[{{i}},0,0],"children":[{"name":"C","components":[{"type":"UiRect"}]}]}"""))
        + "]}";

    [Fact]
    public void The_bar_only_grows_reaches_full_before_the_new_scene_takes_over_and_the_old_scene_runs_until_then()
    {
        // 3000 objects with a child each are far more than one slice can build, so there are
        // frames in which the bar can be watched.
        UseLevels(1).Scene("L1", BigLevel(3000));
        StartToMenu();
        var fill = Loading.progressImage!;
        var menuFrames = 0;
        var fills = new List<float>();

        Menu.playLevel(1);
        Assert.True(LoadingScreenShown);
        Assert.Equal(0f, fill.Fill);
        // The fill is noted before each step, so the last entry is what the bar showed while the
        // menu was still the running scene. The limit of 2000 ends the loop if the load never
        // does.
        while (World.Name == GameStart.MenuScene && fills.Count < 2000)
        {
            fills.Add(fill.Fill);
            if (Menu.IsActiveAndEnabled) menuFrames++;
            Game.Step();
        }

        Assert.Equal("L1", World.Name);
        Assert.True(fills.Count > 4, $"the load should take several frames, took {fills.Count}");
        for (var i = 1; i < fills.Count; i++) Assert.True(fills[i] >= fills[i - 1], $"the bar went back from {fills[i - 1]} to {fills[i]} at frame {i}");
        // Full in the last frame before the swap, not only after it.
        Assert.Equal(1f, fills[^1]);
        // A value strictly between empty and full rules out a bar that just jumps from 0 to 1,
        // which the growth check would let through.
        Assert.Contains(fills, f => f > 0f && f < 1f);
        // Equal counts mean that the menu was active in all the frames of the load.
        Assert.Equal(fills.Count, menuFrames);
    }

    [Fact]
    public void A_tiny_scene_still_shows_the_screen_for_the_frame_before_loading_and_the_frame_with_the_full_bar()
    {
        UseLevels(1);
        StartToMenu();
        var shown = 0;
        Menu.playLevel(1);
        while (World.Name != "L1" && shown < 100)
        {
            if (LoadingScreenShown) shown++;
            Game.Step();
        }
        // Two frames is the least even for a scene that loads at once: one to get the screen drawn
        // before the work starts, one with the full bar.
        Assert.True(shown >= 2, $"shown for {shown} frames");
        Assert.True(LoadingScreenShown);
        Game.Step(2);
        Assert.False(LoadingScreenShown);
    }

    /// <summary>
    /// The last row names a scene that exists, but by a path; it is the form of the name that is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("", "changeScene(): no scene name given")]
    [InlineData("Nowhere", "changeScene(): scene \"Nowhere\" not found")]
    [InlineData("../scenes/L1", "is not a plain name")]
    public void A_change_to_no_scene_is_refused_before_anything_is_shown(string name, string error)
    {
        UseLevels(1);
        StartToMenu();

        Loading.changeScene(name);
        Assert.False(LoadingScreenShown);
        Assert.False(Loading.IsChanging);
        // The frames in between would bring out a change that had been started late in spite of
        // the refusal.
        Game.Step(10);

        Assert.Contains(Errors(), e => e.Contains(error, StringComparison.Ordinal));
        Assert.False(LoadingScreenShown);
        Assert.False(Loading.IsChanging);
        Assert.Equal(GameStart.MenuScene, World.Name);
    }

    [Fact]
    public void A_second_change_while_one_is_loading_is_ignored_and_the_first_completes()
    {
        UseLevels(2);
        StartToMenu();

        Loading.changeScene("L1");
        Game.Step();
        Loading.changeScene("L2");

        Assert.True(Logged("changeScene(): already changing to L1; L2 ignored"));
        Assert.True(RunUntilScene("L1"));
        // L2 must have been dropped, not queued: half a minute's worth of nothing is not needed,
        // 30 frames are enough for a waiting change to begin.
        Game.Step(30);
        Assert.Equal("L1", World.Name);
        // The same request is accepted now, which shows that the finished change has cleared the
        // busy state.
        Loading.changeScene("L2");
        Assert.True(RunUntilScene("L2"));
    }

    [Fact]
    public void A_level_that_fails_to_load_from_the_menu_leaves_the_menu_usable_with_the_current_level_unchanged()
    {
        // The JSON itself is valid; the load fails only when the unknown component type is met.
        UseLevels(2).Scene("L2", """{"objects":[{"id":"x","components":[{"type":"NoSuchThing"}]}]}""");
        Store.SetString("unl", "2");
        StartToMenu();

        Menu.playLevel(2);
        Game.Step(10);

        Assert.Contains(Errors(), e => e.StartsWith("L2.scene.json: objects[0].components[0].type: unknown component type", StringComparison.Ordinal));
        Assert.True(Logged("changeScene(): L2 could not be loaded; staying in MainMenu"));
        Assert.Equal(GameStart.MenuScene, World.Name);
        Assert.False(LoadingScreenShown);
        // playLevel(2) must not leave level 2 as the current one, or the game would go on counting
        // a level that was never entered.
        Assert.Equal(1, StaticData.currentLevel);
        Assert.True(Game.Press(PlayButton(1).Find<UiButton>()!));
        Assert.True(RunUntilScene("L1"));
    }

    [Theory]
    [InlineData("{ \"objects\": [ ", "Broken.scene.json: invalid JSON at line")]
    // Found in the first of the frames that build its objects, long before the load ends: the
    // menu's load that follows must not cut it short unreported.
    [InlineData("""{"objects":[{"id":"a"},{"id":"x","components":[{"type":"NoSuchThing"}]},MORE]}""", "Broken.scene.json: objects[1].components[0].type: unknown component type")]
    [InlineData("""{"objects":[{"id":"x","position":"up"},MORE]}""", "Broken.scene.json: objects[0].position: expected [x, y, z]")]
    public void A_scene_that_fails_to_load_from_a_level_sends_the_game_back_to_the_main_menu(string broken, string error)
    {
        // MORE becomes 300 small objects, which keep the load going after the bad one has been
        // found; the first row has no such mark and stays as it is.
        UseLevels(1).Scene("Broken", broken.Replace("MORE", string.Join(",", Enumerable.Range(0, 300).Select(i => $$"""{"id":"o{{i}}"}"""))));
        StartToMenu();
        Menu.playLevel(1);
        Assert.True(RunUntilScene("L1"));

        // The same failure as from the menu, but with another outcome: there the menu stays, here
        // the level is left and the menu is loaded, so the wait below covers both loads.
        Loading.changeScene("Broken");
        Assert.True(RunUntilScene(GameStart.MenuScene));
        Game.Step(3);

        Assert.True(Logged("changeScene(): Broken could not be loaded; back to MainMenu"));
        Assert.Contains(Errors(), e => e.StartsWith(error, StringComparison.Ordinal));
        Assert.False(LoadingScreenShown);
    }

    [Fact]
    public void After_a_change_the_screen_stays_up_through_long_frames_and_goes_at_the_first_steady_one()
    {
        UseLevels(1);
        StartToMenu();
        Menu.playLevel(1);
        Assert.True(RunUntilScene("L1"));

        // Start-up work makes the first frames of a level long; the screen covers them. A host
        // steps each frame by how long the one before it took.
        for (var i = 0; i < 3; i++)
        {
            // Three frames of 0.07 s make 0.21 s, still inside the quarter second after which the
            // screen would go in any case, so it is the length of the frames that keeps it up.
            World.Tick(0.07f);
            Assert.True(LoadingScreenShown, $"hidden after long frame {i + 1}");
        }
        World.Tick(1f / 60f);
        Assert.False(LoadingScreenShown);
    }

    [Fact]
    public void On_a_machine_slower_than_thirty_frames_a_second_the_screen_goes_once_frames_are_back_to_its_pace()
    {
        UseLevels(1);
        StartToMenu();
        Menu.playLevel(1);
        while (World.Name != "L1") World.Tick(0.05f);

        // The load ran at 0.05 s a frame, and that is the pace to get back to. 0.2 s is far above
        // it; 0.06 s is close enough, though longer than a thirtieth of a second.
        World.Tick(0.2f);
        Assert.True(LoadingScreenShown);
        World.Tick(0.06f);
        Assert.False(LoadingScreenShown);
    }

    [Fact]
    public void However_long_the_frames_after_a_change_the_screen_goes_within_a_quarter_second()
    {
        UseLevels(1);
        StartToMenu();
        Menu.playLevel(1);
        Assert.True(RunUntilScene("L1"));
        var frames = 0;
        while (LoadingScreenShown && frames < 100)
        {
            World.Tick(0.1f);
            frames++;
        }
        // After two frames 0.2 s have passed, short of the quarter second; the third makes 0.3 s
        // and the screen goes, though no frame was steady.
        Assert.Equal(3, frames);
    }

    [Fact]
    public void Without_a_change_hiding_the_screen_is_immediate()
    {
        UseLevels(1);
        StartToMenu();
        // The screen is the manager's first child and is switched on by hand, so no change is
        // under way that could delay the hiding.
        Loading.Transform.GetChild(0).Owner.IsActive = true;
        Loading.hideLoadingScreen();
        Assert.False(LoadingScreenShown);
    }

    [Fact]
    public void The_loading_manager_survives_every_change_and_a_second_one_in_a_later_scene_removes_itself()
    {
        UseLevels(1);
        StartToMenu();
        var manager = Loading;
        Menu.playLevel(1);
        Assert.True(RunUntilScene("L1"));
        Assert.Same(manager, Loading);

        // The first scene is loaded a second time and leads on to the menu, so its own managers
        // meet the ones that were carried over; the counts below must still be one of each.
        Loading.changeScene(GameStart.FirstScene);
        Assert.True(RunUntilScene(GameStart.MenuScene, 600));
        Assert.Same(manager, Loading);
        Assert.Single(World.FindAll<Halvecor.ChangeSceneLoading>(true));
        Assert.Single(World.FindAll<SoundManager>(true));
    }
}
