using Breachline.Kit.AI;

namespace Breachline.Game.Tests;

/// <summary>
/// Where a level designer puts a soldier, he must be able to fight: at every place he fights from
/// (each of his posts, or where he stands when he has none), turned to the player as he turns to
/// fire, his gun's muzzle is in the open air, standing or crouched, toward every standing point of
/// his location; and from at least one of them his shot reaches the player's chest and the player,
/// from there, can shoot him back. A muzzle inside a crate or a shot into the cover in front of his own gun fails.
/// The rule is the content check's (<see cref="MuzzleCheck"/>); here it runs on the level as it starts,
/// with the soldiers where its start-up has put them.
/// </summary>
public sealed class LineOfFireTests : GameTest
{
    static GameplayManager Manager => GameplayManager.Instance!;

    [Theory]
    [MemberData(nameof(ShippedLevels.Numbers), MemberType = typeof(ShippedLevels))]
    public void Every_soldier_fights_from_the_open_and_can_be_shot_back(int levelNo)
    {
        var host = ShippedLevels.Start(levelNo, 3);
        // Where the level puts them, before the first location's runners leave for their posts.
        var stands = Manager.allEnemiesInLevel.ToDictionary(s => s, MuzzleCheck.Stands);
        Assert.True(host.RunUntil(() => UIManager.Instance!.gameplayUI!.IsActive, 40 * 60), "the controls never came");
        var soldiers = Manager.allEnemiesInLevel;
        // Nobody fires, runs or sleeps while the test moves them about.
        foreach (var s in soldiers)
        {
            if (s.Find<BehaviourTree>() is { } brain) brain.Enabled = false;
            s.IsActive = false;
        }
        if (Manager.isCroutching) Manager.croutch();
        host.Step(30);
        var player = Manager.character!.Owner;
        var chestHeight = MuzzleCheck.ChestHeight(player);
        var eyeHeight = MuzzleCheck.EyeHeight(player);

        var problems = new List<string>();
        foreach (var record in Manager.enemiesDetail)
        {
            var points = record.standingPoints.Select(p => p.current.Position).ToArray();
            foreach (var soldier in record.enemies)
                problems.AddRange(MuzzleCheck.Check(host, soldier, stands[soldier], points, chestHeight, eyeHeight, player));
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
