/*
 * Plays level 1 headless once per row of the theory: each side of the fork, chosen by its
 * on-screen button or by its key. The test loads the level, waits out the intro, then clears two
 * locations with the debug key, picks a side and clears the yard it leads to. Each stage waits for
 * the HUD or the path buttons before the next key goes in, so the order of the steps matters. The
 * host field is set by StartLevel and the helpers rely on it.
 */
using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Input;
using Breachline.Kit.Characters;

namespace Breachline.Game.Tests;

/// <summary>The shipped test level played headless, from the intro to the end of each fork side.</summary>
[Trait(TestProcesses.Name, TestProcesses.Playthroughs)]
public sealed class TestLevelPlayTests : GameTest
{
    HeadlessHost host = null!;

    GameplayManager Manager => GameplayManager.Instance!;
    UIManager Ui => UIManager.Instance!;

    void StartLevel()
    {
        host = ShippedLevels.Load(1, seed: 3);
        // The level's flow is under test here, not the fight: the soldiers shoot, but the character does not fall.
        host.Scene.FindPath("World/Player")!.Find<Health>()!.TakesDamage = false;
    }

    /// <summary>
    /// Turns seconds into steps at 60 to the second, so 6f allows 360; false means the time ran
    /// out, hence the asserts around it.
    /// </summary>
    bool RunUntil(Func<bool> condition, float seconds) => host.RunUntil(condition, (int)(seconds * 60f));

    void ClearWithDebugKey() => host.Key(Key.K);

    [Theory]
    [InlineData("Hud/Path Buttons/leftPath", "West Yard", "Scene Cleared")]
    [InlineData("Hud/Path Buttons/rightPath", "East Yard", "Level Cleared")]
    [InlineData("key A", "West Yard", "Scene Cleared")]
    [InlineData("key D", "East Yard", "Level Cleared")]
    public void The_level_plays_from_the_intro_through_the_fork(string choice, string yard, string ending)
    {
        StartLevel();
        Assert.True(RunUntil(() => Manager.enemiesDetail.Count == 4, 1f));
        Assert.All(Manager.enemiesDetail, r => Assert.Equal(2, r.enemies.Count));
        var intro = host.Scene.FindPath("World/Intro")!;
        Assert.True(intro.IsActive);
        Assert.True(RunUntil(() => !intro.IsActive, 6f));

        Assert.True(RunUntil(() => Ui.gameplayUI!.IsActive, 20f));
        Assert.True(Manager.enemiesDetail[0].location!.isInLocation);
        Assert.True(Manager.isCroutching);
        Assert.All(Manager.enemiesDetail[0].enemies, e => Assert.True(e.IsActive));
        // Soldiers of a location not yet reached stay inactive.
        Assert.All(Manager.enemiesDetail[2].enemies, e => Assert.False(e.IsActive));

        ClearWithDebugKey();
        Assert.Equal(1, Manager.clearedLocationsIndex);
        Assert.True(RunUntil(() => Ui.gameplayUI!.IsActive, 25f));
        // The debug clear counts as kills: the first location's two soldiers.
        Assert.Equal(2, Manager.totalKilledEnemies);

        ClearWithDebugKey();
        Assert.True(RunUntil(() => Ui.leftPathBtn!.IsActive && Ui.rightPathBtn!.IsActive, 5f));
        // The side keys press the offered path buttons exactly as a finger would.
        if (choice == "key A") host.Key(Key.A);
        else if (choice == "key D") host.Key(Key.D);
        else Assert.True(host.Press(choice));
        Assert.False(Ui.leftPathBtn!.IsActive);
        // Read only after the choice, since the side taken decides which record the index points
        // at.
        var target = Manager.enemiesDetail[Manager.clearedLocationsIndex];
        Assert.Equal(yard, target.location!.Owner.Name);
        Assert.True(RunUntil(() => Ui.gameplayUI!.IsActive, 25f));
        var point = target.standingPoints[0].current.Position;
        // Both heights are set to zero, so only the distance along the ground counts.
        Assert.True(Vector3.Distance(new Vector3(point.X, 0f, point.Z), Manager.character!.Transform.Position with { Y = 0f }) < 1f);

        ClearWithDebugKey();
        Assert.True(RunUntil(() => Log.Lines().Any(l => l.Contains(ending)), 5f));
        // Only error lines that mention a throw or an exception fail here.
        Assert.DoesNotContain(Log.Lines(LogLevel.Error), l => l.Contains("threw") || l.Contains("Exception"));
    }
}
