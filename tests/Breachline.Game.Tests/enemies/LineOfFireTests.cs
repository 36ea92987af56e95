using System.Numerics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Physics;
using Breachline.Engine.Scenes;
using Breachline.Kit.AI;
using Breachline.Kit.Characters;

namespace Breachline.Game.Tests;

/// <summary>
/// Where a level designer puts a soldier, he must be able to fight: at every place he fights from
/// (each of his posts, or where he stands when he has none), turned to the player as he turns to
/// fire, his gun's muzzle is in the open air, standing or crouched, toward every standing point of
/// his location; and from at least one of them his shot reaches the player's chest and the player,
/// from there, can shoot him back. A muzzle inside a crate or a shot into the cover in front of his own gun fails.
/// </summary>
public sealed class LineOfFireTests : GameTest
{
    static GameplayManager Manager => GameplayManager.Instance!;

    readonly List<RayHit> hits = new();
    readonly List<Volume> touching = new();

    /// <summary>Where a soldier fights from: each of his posts, or, with none, where the level puts him (a soldier with posts runs to the first before he fires).</summary>
    static Vector3[] Stands(SceneObject soldier) =>
        soldier.Find<Posts>() is { Points.Length: > 0 } posts ? posts.Points : [soldier.Transform.Position];

    [Theory]
    [MemberData(nameof(ShippedLevels.Numbers), MemberType = typeof(ShippedLevels))]
    public void Every_soldier_fights_from_the_open_and_can_be_shot_back(int levelNo)
    {
        var host = ShippedLevels.Start(levelNo, 3);
        // Where the level puts them, before the first location's runners leave for their posts.
        var stands = Manager.allEnemiesInLevel.ToDictionary(s => s, Stands);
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
        var chestHeight = player.FindAllBelow<HitBox>().Single(b => b.Owner.Name == "Torso").Volume!.WorldCenter.Y - player.Transform.Position.Y;
        var eyeHeight = player.FindAllBelow<HitBox>().Single(b => b.Owner.Name == "Head").Volume!.WorldCenter.Y - player.Transform.Position.Y;

        var problems = new List<string>();
        foreach (var record in Manager.enemiesDetail)
        {
            var points = record.standingPoints.Select(p => p.current.Position).ToArray();
            foreach (var soldier in record.enemies)
                problems.AddRange(Check(host, soldier, stands[soldier], points, chestHeight, eyeHeight));
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    List<string> Check(HeadlessHost host, SceneObject soldier, Vector3[] stands, Vector3[] points, float chestHeight, float eyeHeight)
    {
        var fire = soldier.Find<EnemyFire>()!;
        var pose = soldier.Find<EnemyAnimation>()!;
        var agent = soldier.Find<Engine.Navigation.PathAgent>();
        var player = Manager.character!.Owner;
        var playerAgent = Manager.characterNavAgent;
        var muzzle = fire.weaponDetail!.gunNosel!;
        var found = new List<string>();
        soldier.IsActive = true;
        var served = new bool[stands.Length];
        var why = stands.Select(_ => new List<string>()).ToArray();
        foreach (var crouched in new[] { false, true })
        {
            if (crouched) pose.crouchWithWeapon();
            else pose.standWithWeapon();
            pose.startFire();
            host.Step(30);
            for (var s = 0; s < stands.Length; s++)
                for (var p = 0; p < points.Length; p++)
                {
                    agent?.Halt();
                    playerAgent?.Halt();
                    player.Transform.Position = points[p];
                    var to = points[p] - stands[s];
                    soldier.Transform.Position = stands[s];
                    soldier.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(to.X, to.Z));
                    host.Step(2);
                    var at = muzzle.Position;
                    var where = $"{soldier.Name} at {Describe(stands[s])} {(crouched ? "crouched" : "standing")} facing standing point {p}";
                    if (SolidAround(host, at, soldier) is { } solid) found.Add($"{where}: his muzzle {Describe(at)} is inside {solid}");
                    if (crouched) continue;
                    var chest = points[p] + new Vector3(0f, chestHeight, 0f);
                    var shot = FirstStruck(host, at, chest, fire.characterLayerMask, soldier);
                    var eye = points[p] + new Vector3(0f, eyeHeight, 0f);
                    SceneObject? back = null;
                    foreach (var box in soldier.FindAllBelow<HitBox>())
                    {
                        back = FirstStruck(host, eye, box.Volume!.WorldCenter, PhysicsWorld.AllLayers, player);
                        if (IsUnder(back, soldier)) break;
                    }
                    if (IsUnder(shot, player) && IsUnder(back, soldier)) served[s] = true;
                    else why[s].Add(IsUnder(shot, player) ? $"point {p}: the player's shot meets {back?.Path ?? "nothing"}" : $"point {p}: his shot meets {shot?.Path ?? "nothing"}");
                }
        }
        for (var s = 0; s < stands.Length; s++)
            if (!served[s]) found.Add($"{soldier.Name} at {Describe(stands[s])}: from no standing point does his shot reach the player's chest while the player can shoot him ({string.Join("; ", why[s])})");
        soldier.IsActive = false;
        return found;
    }

    string? SolidAround(HeadlessHost host, Vector3 at, SceneObject shooter)
    {
        touching.Clear();
        host.Scene.Physics.QuerySphere(at, 0.02f, touching);
        foreach (var v in touching)
            if (!v.Trigger && !IsUnder(v.Owner, shooter)) return $"{v.Owner.Path} (centred at {Describe(v.WorldCenter)})";
        return null;
    }

    /// <summary>The first thing a shot from <paramref name="from"/> to <paramref name="to"/> meets, as the game's shots see it: the shooter and plain triggers let it through.</summary>
    SceneObject? FirstStruck(HeadlessHost host, Vector3 from, Vector3 to, int layers, SceneObject shooter)
    {
        var along = to - from;
        host.Scene.Physics.CastRayAll(from, Vector3.Normalize(along), along.Length() + 0.5f, hits, layers, includeTriggers: true);
        foreach (var hit in hits)
        {
            if (IsUnder(hit.Object, shooter)) continue;
            if (hit.Volume.Trigger && HitBox.Of(hit.Volume) is null) continue;
            return hit.Object;
        }
        return null;
    }

    static bool IsUnder(SceneObject? obj, SceneObject root)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o == root) return true;
        return false;
    }

    static string Describe(Vector3 v) => $"({v.X:0.0}, {v.Y:0.0}, {v.Z:0.0})";
}
