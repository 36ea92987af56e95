using System.Numerics;
using Breachline.Engine.Physics;
using Breachline.Engine.Scenes;
using Breachline.Kit.AI;

namespace Breachline.Game.Tests;

/// <summary>
/// What a level designer's dressing of a shipped level must leave alone: the character runs his
/// nav-mesh path with his motor off, so anything solid on that path is run through, and a
/// decoration between a standing point and a soldier of its location is a wall the player cannot
/// shoot past.
/// </summary>
public sealed class LevelLayoutTests : GameTest
{

    static GameplayManager Manager => GameplayManager.Instance!;

    /// <summary>Every run the level can make: between neighbouring standing points, and from each standing point to the checkpoint of each location that can follow.</summary>
    static IEnumerable<(string What, Vector3 From, Vector3 To)> Runs()
    {
        var details = Manager.enemiesDetail;
        foreach (var record in details)
        {
            var name = record.location!.Owner.Name;
            var points = record.standingPoints.Select(p => p.current.Position).ToArray();
            for (var i = 0; i + 1 < points.Length; i++)
            {
                yield return ($"{name} point {i} to point {i + 1}", points[i], points[i + 1]);
                yield return ($"{name} point {i + 1} to point {i}", points[i + 1], points[i]);
            }
            var li = Manager.getIndexOfLocation(record.location);
            var choices = Manager.locations[li].choices;
            foreach (var next in new[] { choices?.leftLocation, choices?.rightLocation })
            {
                if (next is null) continue;
                var target = details[Manager.getIndexOfEnemyDetails(next)];
                for (var i = 0; i < points.Length; i++)
                    yield return ($"{name} point {i} to {next.Owner.Name}", points[i], target.checkpoint!.Transform.Position);
            }
        }
    }

    static bool IsCharacter(SceneObject obj) =>
        AutoPlayer.IsPartOf(obj, Manager.character!.Owner) || Manager.allEnemiesInLevel.Any(e => AutoPlayer.IsPartOf(obj, e));

    [Theory]
    [MemberData(nameof(ShippedLevels.Numbers), MemberType = typeof(ShippedLevels))]
    public void No_run_of_the_character_passes_through_anything_solid(int levelNo)
    {
        var host = ShippedLevels.Start(levelNo, 3);
        var agent = Manager.characterNavAgent!;
        var corners = new List<Vector3>();
        var hits = new List<RayHit>();
        var blocked = new List<string>();
        foreach (var (what, from, to) in Runs())
        {
            Assert.True(host.Scene.Navigation.FindPath(from, to, corners, agent.Radius), $"{what}: no path on the nav mesh");
            for (var c = 0; c + 1 < corners.Count; c++)
            {
                var (a, b) = (corners[c], corners[c + 1]);
                var along = b - a;
                var length = along.Length();
                if (length < 1e-3f) continue;
                var dir = along / length;
                var side = Vector3.Normalize(new Vector3(-dir.Z, 0f, dir.X)) * agent.Radius;
                // Knee and chest height, down the middle and along both shoulders.
                foreach (var height in new[] { 0.4f, 1.2f })
                    foreach (var offset in new[] { -side, Vector3.Zero, side })
                    {
                        var origin = a + offset + new Vector3(0f, height, 0f);
                        host.Scene.Physics.CastRayAll(origin, dir, length, hits);
                        foreach (var hit in hits.Where(h => !IsCharacter(h.Object)))
                            blocked.Add($"{what} runs through {hit.Object.Path} near {hit.Point}");
                    }
            }
        }
        Assert.True(blocked.Count == 0, string.Join("\n", blocked.Distinct()));
    }

    /// <summary>Where a soldier of the location can be seen from: where he stands, and each of his posts.</summary>
    static IEnumerable<Vector3> Stands(SceneObject soldier)
    {
        yield return soldier.Transform.Position;
        if (soldier.Find<Posts>() is { } posts)
            foreach (var p in posts.Points) yield return p;
    }

    [Fact]
    public void The_first_levels_decorations_keep_out_of_every_line_of_fire()
    {
        var host = ShippedLevels.Start(1, 3);
        var props = host.Scene.FindPath("World/Dressing");
        Assert.NotNull(props);
        var hits = new List<RayHit>();
        var blocked = new List<string>();
        foreach (var record in Manager.enemiesDetail)
            foreach (var point in record.standingPoints)
                foreach (var soldier in record.enemies)
                    foreach (var stand in Stands(soldier))
                        foreach (var (eye, aim) in new[] { (1.6f, 1.5f), (1.6f, 0.9f), (1.0f, 1.5f) })
                        {
                            var origin = point.current.Position + new Vector3(0f, eye, 0f);
                            var target = stand with { Y = stand.Y + aim };
                            var to = target - origin;
                            host.Scene.Physics.CastRayAll(origin, Vector3.Normalize(to), to.Length(), hits);
                            foreach (var hit in hits.Where(h => AutoPlayer.IsPartOf(h.Object, props!)))
                                blocked.Add($"{hit.Object.Path} stands between {point.current.Owner.Path} and {soldier.Name}");
                        }
        Assert.True(blocked.Count == 0, string.Join("\n", blocked.Distinct()));
    }
}
