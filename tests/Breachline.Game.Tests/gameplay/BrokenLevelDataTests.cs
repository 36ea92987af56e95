/*
 * Loads small hand-written stages with nulls and gaps in their GameplayManager data and checks
 * that the game carries on. Each test makes a fresh host's scene current, loads the text, steps 30
 * frames for the start-up, then reads GameplayManager.Instance and the log. Error lines are
 * acceptable as long as none reports an exception.
 */
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Hosting;
using Breachline.TestSupport;

namespace Breachline.Game.Tests;

public sealed class BrokenLevelDataTests : GameTest
{
    /// <summary>
    /// The first location has null choices and no locationCircle; the second points to yard, which
    /// has no standing points.
    /// </summary>
    const string Stage = """
        { "objects": [
          { "id": "player", "tag": "Player", "components": [ { "type": "Health" }, { "type": "PathAgent" } ] },
          { "id": "yard", "position": [0, 0, 10], "components": [ { "type": "EnemiesInLocation", "fields": { "radious": 3 } } ] },
          { "id": "gameplay", "components": [ { "type": "GameplayManager", "fields": {
              "character": { "ref": "player", "component": "Health" },
              "settings": null,
              "levelsInfo": [ { "levelNo": 1, "startLocation": { "ref": "yard", "component": "EnemiesInLocation" } } ],
              "locations": [ { "choices": null }, { "locationCircle": { "ref": "yard", "component": "EnemiesInLocation" } } ] } } ] }
        ] }
        """;

    [Fact]
    public void Level_data_with_holes_is_logged_and_the_game_keeps_running()
    {
        var host = TestHosts.Track(new HeadlessHost());
        host.Scene.MakeCurrent();
        // Null means the load reported no errors, so the holes are left for the manager to meet at
        // start-up.
        Assert.Null(host.LoadText("Holes", Stage));
        host.Step(30);
        var manager = GameplayManager.Instance!;
        // The broken location keeps its entry, with a null location, so indices still match the
        // level's list: 0 is the hole and 1 is yard.
        Assert.Equal(2, manager.enemiesDetail.Count);
        Assert.Null(manager.enemiesDetail[0].location);
        Assert.Equal(1, manager.clearedLocationsIndex);
        Assert.True(Logged("locationCircle of locations[0] is null in function adjustEnemiesDetail()"));
        Assert.True(Logged("standingPoints of yard are missing in function adjustEnemiesDetail()"));
        Assert.DoesNotContain(Log.Lines(LogLevel.Error), l => l.Contains("threw") || l.Contains("Exception"));
    }

    /// <summary>
    /// Here gameWinCharacter and activeGuns are null, while the rifle and pistol fill two weapon
    /// slots, so there is a second gun to pick up.
    /// </summary>
    const string NullTexts = """
        { "objects": [
          { "id": "player", "tag": "Player", "components": [ { "type": "Health" }, { "type": "PathAgent" }, { "type": "Animation" },
              { "type": "Motor", "fields": { "WeaponSlots": [ { "Weapon": { "ref": "rifle" } }, { "Weapon": { "ref": "pistol" } } ] } } ],
            "children": [ { "id": "rifle", "components": [ { "type": "Gun" } ] }, { "id": "pistol", "components": [ { "type": "Gun" } ] } ] },
          { "id": "yard", "components": [ { "type": "EnemiesInLocation" } ] },
          { "id": "gameplay", "components": [ { "type": "GameplayManager", "fields": {
              "character": { "ref": "player", "component": "Health" },
              "gameWinCharacter": null,
              "activeGuns": null,
              "locations": [ { "locationCircle": { "ref": "yard", "component": "EnemiesInLocation" } } ] } } ] }
        ] }
        """;

    [Fact]
    public void Texts_written_as_null_leave_the_start_up_the_win_and_pickups_working()
    {
        var host = TestHosts.Track(new HeadlessHost());
        host.Scene.MakeCurrent();
        Assert.Null(host.LoadText("NullTexts", NullTexts));
        host.Step(30);
        var manager = GameplayManager.Instance!;
        Assert.Single(manager.enemiesDetail);
        manager.pickGun(2);
        // Starting from null, the first pickup must give just the number, with no separator before
        // it.
        Assert.Equal("2", manager.activeGuns);
        // The win sequence runs to its end, past the character's win controller.
        var win = manager.startWinAnimation(0f, true);
        // Stepped by hand with no host frames between, so yielded waits take no time, and an
        // exception in the sequence would surface here and fail the test.
        while (win.MoveNext()) { }
        Assert.DoesNotContain(Log.Lines(LogLevel.Error), l => l.Contains("threw") || l.Contains("Exception"));
    }
}
