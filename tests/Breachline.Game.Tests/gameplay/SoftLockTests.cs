/*
 * Feeds the level bad or awkward data (enemies dead before play, unset or destroyed standing
 * points, empty rows) and checks that play still reaches a location with controls, or the win. A
 * test damages the fixture before start-up reads it, through the before callback or straight after
 * Chain, then waits for the controls at the location that should come next. The log is checked as
 * well, so a skipped location leaves a trace.
 */
using System.Numerics;

namespace Breachline.Game.Tests;

/// <summary>Level data and timings that once left the character frozen: the level must always go on or end.</summary>
public sealed class SoftLockTests : GameTest
{
    /// <summary>
    /// Three standing points per location, so a row can lose one and still offer a step.
    /// </summary>
    static LevelFixture Chain(int locations, Action<LevelFixture>? before = null, float intro = 0f) =>
        LevelFixture.Chain(locations, points: 3, introSeconds: intro, before: before);

    static bool ControlsAt(LevelFixture level, int location) => level.RunUntilControlsAt(location);

    [Theory]
    [InlineData(1)]
    [InlineData(30)]
    public void The_start_location_cleared_before_play_begins_is_passed_on_from_at_the_first_arrival(int killAtFrame)
    {
        var level = Chain(2, intro: 2f);
        // Frame 1 falls before the enemy records are built, in the second frame; frame 30 falls
        // during the 2 s intro. In both cases the clear comes before there is a run to act on it,
        // so the arrival has to notice it.
        level.Host.Step(killAtFrame);
        level.Kill(0);
        Assert.True(ControlsAt(level, 1));
        Assert.Equal(1, level.Manager.totalKilledEnemies);
    }

    [Theory]
    // what is wrong, the checkpoint index given, the point (of the original three) the character stops at
    [InlineData("middle entry unset", 2, 2)]
    [InlineData("first entry destroyed", 1, 1)]
    [InlineData("chosen entry unset", 1, 2)]
    public void A_row_with_a_bad_entry_keeps_its_good_points(string what, int index, int stopsAt)
    {
        var level = Chain(1);
        var location = level.Locations[0];
        // Dropping an entry shifts those behind it, so the index must follow. With the middle
        // entry gone, index 2 has to become 1 to stay on the last point; with the first gone,
        // index 1 becomes 0. When the chosen entry is itself missing, the good point after it is
        // taken.
        location.Volume.standingPointIndex = index;
        if (what == "first entry destroyed") level.Scene.Destroy(location.Points[0]);
        else location.Volume.standingPoints[1] = null!;
        Assert.True(level.RunUntilControls(), what);
        var stop = location.Points[stopsAt].Transform.Position;
        Assert.True(Vector3.Distance(stop, level.Character.Transform.Position) < 0.6f, what);
        Assert.Equal(2, level.Manager.enemiesDetail[0].standingPoints.Length);
        Assert.True(LoggedError("of Location0 is not set in function adjustEnemiesDetail()"), what);
        // Two points kept: the step buttons offer the other one.
        Assert.True(level.RunUntil(() => level.Ui.leftDirectionBtn!.IsActive || level.Ui.rightDirectionBtn!.IsActive, 5f), what);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    public void A_location_with_no_standing_point_is_logged_and_skipped(int empty, int foughtNext)
    {
        var level = Chain(3, l => l.Locations[empty].Volume.standingPoints = []);
        level.Manager.levelsInfo[0].endLocation = null;
        // An empty start location is skipped on the way in, without a fight; an empty later one is
        // reached only after location 0 has been cleared.
        if (empty > 0)
        {
            Assert.True(ControlsAt(level, 0));
            level.Kill(0);
        }
        Assert.True(ControlsAt(level, foughtNext));
        Assert.True(LoggedError($"Location{empty} has no standing point to stop at: it is skipped as cleared"));
        Assert.True(level.Manager.enemiesDetail[empty].isLocationCleared);
        Assert.True(level.Manager.characterMotor!.Enabled);
    }

    [Fact]
    public void An_end_location_with_no_standing_point_ends_the_level()
    {
        // The last location is the end here, so skipping it as cleared must count as winning the
        // level and bring up the popup.
        var level = Chain(2, l => l.Locations[1].Volume.standingPoints = []);
        Assert.True(ControlsAt(level, 0));
        level.Kill(0);
        Assert.True(level.RunUntil(() => level.Ui.levelCompleteMain!.IsActive, 10f));
        Assert.True(LoggedError("Location1 has no standing point to stop at: it is skipped as cleared"));
        Assert.True(Logged("Level Cleared"));
        Assert.Equal("Level Complete!", level.Ui.popupTitleText!.Text);
    }

    [Fact]
    public void A_replay_into_a_location_with_no_standing_point_is_logged_and_goes_on_to_the_next()
    {
        // Set before the first frame, when start-up reads it. Location 0 lies before the replay
        // and location 1 is empty, so the first controls come at location 2.
        StaticData.replayLocation = 1;
        var level = Chain(3, l => l.Locations[1].Volume.standingPoints = []);
        Assert.True(ControlsAt(level, 2));
        Assert.True(LoggedError("Location1 has no standing point to stop at: it is skipped as cleared"));
    }
}
