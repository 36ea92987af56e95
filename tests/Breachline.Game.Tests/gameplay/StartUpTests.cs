/*
 * Checks the opening frames of a level: the order in which the Manager gathers its parts, which
 * location it starts from, which enemies are awake, and what happens when the level data or a
 * replay request is unusable. A test changes the fixture or StaticData before the first step,
 * because start-up reads them as it runs, then counts frames to the stage it wants. The
 * character's parts come in the first frame, the enemy records in the second, and the waking of
 * enemies after that. With an intro, the first run waits until it has ended.
 */
using System.Numerics;
using Breachline.Engine.Navigation;
using Breachline.Kit.Cameras;
using Breachline.Kit.Characters;

namespace Breachline.Game.Tests;

public sealed class StartUpTests : GameTest
{
    /// <summary>
    /// Three locations with the last one as the end. Without an intro the first run sets out within
    /// the first few frames.
    /// </summary>
    static LevelFixture ThreeInARow(float intro = 0f) => LevelFixture.Chain(3, introSeconds: intro);

    [Fact]
    public void Start_up_builds_its_objects_in_order_and_sets_out_for_the_first_checkpoint_after_the_intro()
    {
        var level = ThreeInARow(intro: 2f);
        level.Host.Step();
        // First frame: the character's parts are known and the controls hidden; the records wait a frame.
        Assert.Same(level.Character.Find<Motor>(), level.Manager.characterMotor);
        Assert.False(level.Ui.gameplayUI!.IsActive);
        Assert.Empty(level.Manager.enemiesDetail);
        Assert.Null(level.Manager.cameraForwadObj);

        // The second frame builds what depends on the gathered scene: the records, the holder for
        // bullets, and the aim object fixed 8 units in front of the main camera.
        level.Host.Step();
        Assert.Equal(3, level.Manager.enemiesDetail.Count);
        Assert.Equal("GeneratedBullets", level.Manager.generatedBullets!.Owner.Name);
        Assert.Same(level.MainCamera.Transform, level.Manager.cameraForwadObj!.Parent);
        Assert.Equal(new Vector3(0f, 0f, 8f), level.Manager.cameraForwadObj.LocalPosition);
        Assert.Same(level.Character.Find<PathAgent>(), level.Manager.characterNavAgent);
        Assert.True(level.Intro!.IsActive);
        Assert.False(level.Locations[0].Camera.IsActive);

        // Past the 2 s intro. The approach camera is now on and the agent moves the character; the
        // motor is off so that the two do not both drive it.
        level.Host.StepSeconds(2.1f);
        Assert.False(level.Intro.IsActive);
        Assert.Same(level.Manager.levelsInfo[0], level.Manager.currentSceneLevelInfo);
        Assert.Equal(0, level.Manager.currentSceneLevelInfo!.startLocationIndex);
        Assert.Equal(2, level.Manager.currentSceneLevelInfo.endLocationIndex);
        Assert.True(level.Locations[0].Camera.IsActive);
        Assert.True(level.MainCamera.Find<CameraRig>()!.Enabled);
        Assert.False(level.Manager.characterMotor!.Enabled);
        Assert.True(level.Manager.characterNavAgent!.IsMoving);
        Assert.True(level.CharacterAnimation.GetBool("IsGrounded"));
        Assert.Equal(1f, level.CharacterAnimation.GetFloat("Speed"));
        Assert.Equal(1f, level.CharacterAnimation.GetFloat("MovementInput"));
    }

    [Fact]
    public void Only_the_location_being_fought_and_the_one_after_it_are_awake()
    {
        var level = ThreeInARow();
        // Waking runs a frame after start-up itself, so the enemies are looked at in the fourth
        // frame.
        level.Host.Step(4);
        Assert.All(level.Locations[0].Enemies, e => Assert.True(e.IsActive));
        Assert.All(level.Locations[1].Enemies, e => Assert.True(e.IsActive));
        Assert.All(level.Locations[2].Enemies, e => Assert.False(e.IsActive));
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    public void The_entry_of_the_current_level_picks_the_start_location(int currentLevel, int expectedStart)
    {
        // Both this and the entries below must be in place before the first step, which is when
        // the entry is looked up.
        StaticData.currentLevel = currentLevel;
        var level = ThreeInARow();
        // Level 3 has two entries. The expected start for it is 2, so the first match must win;
        // the later one would give 0.
        level.Manager.levelsInfo =
        [
            new SceneLevel { levelNo = 1, startLocation = level.Locations[0].Volume },
            new SceneLevel { levelNo = 2, startLocation = level.Locations[1].Volume },
            new SceneLevel { levelNo = 3, startLocation = level.Locations[2].Volume },
            new SceneLevel { levelNo = 3, startLocation = level.Locations[0].Volume },
        ];
        level.Host.Step(3);
        Assert.Equal(expectedStart, level.Manager.clearedLocationsIndex);
        Assert.Equal(currentLevel, level.Manager.currentSceneLevelInfo!.levelNo);
        Assert.True(level.Locations[expectedStart].Camera.IsActive);
    }

    [Fact]
    public void An_entry_without_an_end_location_has_no_end_index_whatever_the_scene_held()
    {
        var level = ThreeInARow();
        // The entry arrives with an end index of 1 but no end location. The index must be worked
        // out afresh to -1, or clearing location 1 could be taken for the end of the level.
        level.Manager.levelsInfo = [new SceneLevel { levelNo = 1, startLocation = level.Locations[0].Volume, endLocationIndex = 1 }];
        level.Host.Step(3);
        Assert.Equal(-1, level.Manager.currentSceneLevelInfo!.endLocationIndex);
    }

    /// <summary>
    /// Each row is a name, the damage to do, and the log line expected, where null means that no
    /// particular line is required. The damage is an action run inside the test, so StaticData is
    /// changed then and not when the rows are listed.
    /// </summary>
    public static TheoryData<string, Action<LevelFixture>, string?> BrokenStarts => new()
    {
        { "no entry for the level", l => StaticData.currentLevel = 9, "currentSceneLevelInfo is null in function start()" },
        { "entry without a start location", l => l.Manager.levelsInfo = [new SceneLevel { levelNo = 1 }], null },
        { "start location without a record", l => l.Manager.levelsInfo = [new SceneLevel { levelNo = 1, startLocation = l.Scene.CreateObject("Stray").AddComponent<EnemiesInLocation>() }], "startLocationIndex is -1 in function start()" },
    };

    [Theory]
    [MemberData(nameof(BrokenStarts))]
    public void A_level_that_cannot_start_logs_and_stops_without_running(string what, Action<LevelFixture> breakIt, string? message)
    {
        var level = ThreeInARow();
        breakIt(level);
        // A second of frames, far more than a healthy start without an intro needs to set out, so
        // a run that is merely late would be seen.
        level.Host.Step(60);
        Assert.True(message is null || Logged(message), what);
        Assert.False(level.Manager.characterNavAgent!.IsMoving, what);
        Assert.False(level.Locations[0].Camera.IsActive, what);
        Assert.Null(level.Manager.setJoyStickNormalIE);
        Assert.False(level.Ui.gameplayUI!.IsActive, what);
    }

    [Fact]
    public void A_replay_from_a_location_clears_the_records_before_it_and_is_consumed()
    {
        StaticData.replayLocation = 2;
        var level = ThreeInARow(intro: 3f);
        // After three frames a 3 s intro would still be showing, so finding it hidden proves the
        // replay skips it. The request is back at 0, which stands for no replay, so the next start
        // is a normal one.
        level.Host.Step(3);
        Assert.False(level.Intro!.IsActive);
        Assert.Equal(0, StaticData.replayLocation);
        Assert.Equal(2, level.Manager.clearedLocationsIndex);
        Assert.True(level.Manager.enemiesDetail[0].isLocationCleared);
        Assert.True(level.Manager.enemiesDetail[1].isLocationCleared);
        // The earlier locations are cleared by removing their enemies, not by killing them, which
        // is why the kill count stays at 0.
        Assert.Empty(level.Manager.enemiesDetail[1].enemies);
        Assert.All(level.Locations[0].Enemies, e => Assert.True(e.IsDestroyed));
        Assert.Equal(0, level.Manager.totalKilledEnemies);
        level.Host.Step();
        Assert.All(level.Locations[2].Enemies, e => Assert.True(e.IsActive));
        Assert.True(level.RunUntilControls());
        Assert.Equal(2, level.LocationOfCharacter());
    }

    [Theory]
    [InlineData(7)]
    [InlineData(3)]
    [InlineData(-2)]
    public void A_replay_location_outside_the_level_logs_and_starts_normally(int stale)
    {
        StaticData.replayLocation = stale;
        var level = ThreeInARow(intro: 0.5f);
        level.Host.Step(3);
        Assert.Equal(0, StaticData.replayLocation);
        Assert.True(Logged($"replayLocation {stale} is out of range in function start()"));
        // The intro plays as in a normal start, and the bad value has already been reset so that
        // it cannot be reported again.
        Assert.True(level.Intro!.IsActive);
        Assert.True(level.RunUntilControls());
        Assert.Equal(0, level.LocationOfCharacter());
    }

    [Fact]
    public void The_character_is_placed_at_the_start_location_keeping_its_own_height()
    {
        var level = ThreeInARow();
        var spot = level.Scene.CreateObject("Spot");
        // The spot's height of 50 differs from the character's 2 so that copying the whole
        // position would show: only X and Z may be taken over.
        spot.Transform.Position = new Vector3(10f, 50f, -4f);
        level.Locations[0].Volume.playerStartingLocation = spot.Transform;
        level.Character.Transform.Position = new Vector3(0f, 2f, -12f);
        level.Host.Step(2);
        Assert.Equal(new Vector3(10f, 2f, -4f), level.Character.Transform.Position);
        Assert.True(level.Character.IsActive);
    }

    [Fact]
    public void A_start_hides_both_loading_covers_and_puts_the_enemies_of_its_hidden_locations_to_sleep()
    {
        var level = ThreeInARow();
        level.Manager.levelsInfo[0].startLocation = level.Locations[2].Volume;
        // Only location 0 is listed as hidden. Location 1 also lies before the start but is not
        // listed, so its enemies must still be awake at this point.
        level.Locations[2].Volume.hideEnemiesBefore = [level.Locations[0].Volume];
        Assert.True(level.LoadingCover.IsActive);
        // The start-up's own frames, before the waking routine takes over one frame later.
        level.Host.Step(2);
        Assert.False(level.LoadingCover.IsActive);
        Assert.False(level.Ui.loadingMain!.IsActive);
        Assert.All(level.Locations[0].Enemies, e => Assert.False(e.IsActive));
        Assert.All(level.Locations[1].Enemies, e => Assert.True(e.IsActive));
    }

    [Fact]
    public void Waking_with_the_location_being_fought_out_of_range_logs_and_leaves_every_enemy_as_it_was()
    {
        var level = ThreeInARow();
        level.Host.Step(4);
        // ToArray takes the snapshot now. Left as a lazy query, it would be evaluated after the
        // call and compare the enemies' state with itself.
        var awake = level.Locations.SelectMany(l => l.Enemies).Select(e => e.IsActive).ToArray();
        // Three locations have indexes 0 to 2, so 3 is the first value out of range. The check has
        // to come before any enemy is switched, since a half-done pass would change the snapshot.
        level.Manager.clearedLocationsIndex = 3;
        level.Manager.enableEnemies(3);
        level.Host.Step(2);
        Assert.True(Logged("clearedLocationsIndex is out of range in function enableEnemies()"));
        Assert.Equal(awake, level.Locations.SelectMany(l => l.Enemies).Select(e => e.IsActive));
    }

    [Fact]
    public void With_the_character_dead_at_the_start_the_approach_shows_but_no_run_begins()
    {
        var level = ThreeInARow();
        // Dead before the first frame: start-up still goes through to the approach camera, and
        // only the run itself is held back.
        level.CharacterHealth.CurrentHealth = 0f;
        level.Host.Step(3);
        Assert.True(level.Locations[0].Camera.IsActive);
        Assert.False(level.Manager.characterNavAgent!.IsMoving);
    }
}
