using System.Numerics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Loading;
using Breachline.Engine.Navigation;
using Breachline.Kit.AI;

namespace Breachline.Game;

/// <summary>One <c>levelsInfo</c> record of a level scene: the level number it serves and where it is in the file.</summary>
public readonly record struct ServedLevel(int LevelNo, string Place);

/// <summary>The <c>levelsInfo</c> of a level scene: where it is in the file and the level number each record serves.</summary>
public sealed record SceneLevels(string Place, List<ServedLevel> Records);

/// <summary>
/// What a loaded level scene must hold for every level number it serves to be played to its end:
/// its levels' start and end locations among its locations, each location's choices leading to
/// locations of the scene, every location reached from some start, with standing points and
/// enemies, the nav mesh joining each start to its end along every fork, and each soldier able to
/// fire from where he stands (<see cref="MuzzleCheck"/>). Problems go to the scene file's list, at
/// the JSON path of the record or object they are about. The scene is inspected as loaded, before
/// its first frame: the manager's start-up never runs, so no attempt begins.
/// </summary>
public sealed class LevelSceneCheck
{
    readonly HeadlessHost Host;
    readonly LoadErrors Problems;
    readonly GameplayManager Manager;
    readonly string ManagerPlace;
    readonly Dictionary<EnemiesInLocation, int> IndexOf = new();
    readonly HashSet<string> Reported = new(StringComparer.Ordinal);
    readonly List<Vector3> Corners = new();

    // The character's width: a run must leave room for him, as his own path agent plans it.
    float Radius;

    LevelSceneCheck(HeadlessHost host, LoadErrors problems, GameplayManager manager)
    {
        Host = host;
        Problems = problems;
        Manager = manager;
        ManagerPlace = (Manager.FilePlace ?? Manager.Owner.FilePlace ?? Manager.Owner.Path) + ".fields";
    }

    /// <summary>
    /// Checks the level scene running in <paramref name="host"/>, adding its problems to
    /// <paramref name="problems"/>; returns the level numbers its records serve, or null when the
    /// scene has no <see cref="GameplayManager"/> to hold them.
    /// </summary>
    public static SceneLevels? Run(HeadlessHost host, LoadErrors problems)
    {
        var managers = host.Scene.FindAll<GameplayManager>(includeInactive: true);
        if (managers.Count == 0)
        {
            problems.Add("", "has no GameplayManager: it is not a level scene, yet the level list plays it");
            return null;
        }
        for (var i = 1; i < managers.Count; i++)
            problems.Add(managers[i].FilePlace ?? managers[i].Owner.Path, $"a second GameplayManager (the first is at {managers[0].FilePlace}); a level scene has one");
        return new LevelSceneCheck(host, problems, managers[0]).Check();
    }

    SceneLevels Check()
    {
        // A scene file may write null where a list belongs; the level then has none, as at start-up.
        var levels = Manager.levelsInfo ?? [];
        var locations = Manager.locations ?? [];
        IndexLocations(locations);
        CheckStandingPoints(locations);
        var served = new List<ServedLevel>();
        var reachedByAny = new HashSet<EnemiesInLocation>();
        var starts = new List<(int record, EnemiesInLocation start, EnemiesInLocation? end, HashSet<EnemiesInLocation> reached)>();
        for (var r = 0; r < levels.Length; r++)
        {
            var place = $"{ManagerPlace}.levelsInfo[{r}]";
            var level = levels[r];
            if (level is null) { Problems.Add(place, "is null: it serves no level"); continue; }
            served.Add(new ServedLevel(level.levelNo, place));
            if (level.levelNo < 1) Problems.Add($"{place}.levelNo", $"{level.levelNo} is no level number (they start at 1)");
            var start = Known(level.startLocation, $"{place}.startLocation", $"level {level.levelNo} cannot start", required: true);
            var end = level.endLocation is null ? null : Known(level.endLocation, $"{place}.endLocation", "clearing it never completes the level");
            if (start is null) continue;
            var reached = Reach(start, end);
            reachedByAny.UnionWith(reached);
            if (end != null && !reached.Contains(end))
                Problems.Add($"{place}.endLocation", $"{Name(end)} cannot be reached from the start, {Name(start)}, along the locations' choices");
            starts.Add((r, start, end, reached));
        }
        for (var i = 0; i < locations.Count; i++)
            if (locations[i]?.locationCircle is { } volume && IndexOf[volume] == i && !reachedByAny.Contains(volume))
                Problems.Add($"{ManagerPlace}.locations[{i}]", $"{Name(volume)} is reached by no level: no record's start location leads to it along the choices");

        // Only now the records: building them drops unset standing points, which are reported above.
        Manager.adjustEnemiesDetail();
        CheckEnemies(locations);
        Radius = Manager.character?.Owner.Find<PathAgent>()?.Radius ?? 0f;
        if (Manager.character is null) Problems.Add($"{ManagerPlace}.character", "is not set: no one plays the level");
        foreach (var (r, start, end, reached) in starts) CheckRuns(levels[r], r, start, end, reached);
        CheckSoldiers();
        return new SceneLevels($"{ManagerPlace}.levelsInfo", served);
    }

    void IndexLocations(List<Locations> locations)
    {
        for (var i = 0; i < locations.Count; i++)
        {
            var volume = locations[i]?.locationCircle;
            if (volume is null) { Problems.Add($"{ManagerPlace}.locations[{i}].locationCircle", "is not set"); continue; }
            if (!IndexOf.TryAdd(volume, i))
                Problems.Add($"{ManagerPlace}.locations[{i}].locationCircle", $"{Name(volume)} is already locations[{IndexOf[volume]}]");
        }
        for (var i = 0; i < locations.Count; i++)
        {
            var choices = locations[i]?.choices;
            if (choices is null) continue;
            Known(choices.rightLocation, $"{ManagerPlace}.locations[{i}].choices.rightLocation", "a path to nowhere");
            Known(choices.leftLocation, $"{ManagerPlace}.locations[{i}].choices.leftLocation", "a path to nowhere");
        }
    }

    /// <summary><paramref name="volume"/> when it is one of the scene's locations; otherwise null, reported at <paramref name="place"/> (an unset one only when it is <paramref name="required"/>).</summary>
    EnemiesInLocation? Known(EnemiesInLocation? volume, string place, string consequence, bool required = false)
    {
        if (volume is null)
        {
            if (required) Problems.Add(place, $"is not set: {consequence}");
            return null;
        }
        if (IndexOf.ContainsKey(volume)) return volume;
        Problems.Add(place, $"{Name(volume)} is not in the GameplayManager's locations: {consequence}");
        return null;
    }

    /// <summary>Every location an attempt from <paramref name="start"/> can come to, going on past each cleared location along its choices; the end location leads no further.</summary>
    HashSet<EnemiesInLocation> Reach(EnemiesInLocation start, EnemiesInLocation? end)
    {
        var reached = new HashSet<EnemiesInLocation> { start };
        var open = new Stack<EnemiesInLocation>();
        open.Push(start);
        while (open.Count > 0)
        {
            var at = open.Pop();
            if (at == end) continue;
            foreach (var next in Next(at))
                if (reached.Add(next)) open.Push(next);
        }
        return reached;
    }

    /// <summary>The locations of the scene that <paramref name="at"/>'s choices lead to.</summary>
    IEnumerable<EnemiesInLocation> Next(EnemiesInLocation at)
    {
        var choices = Manager.locations[IndexOf[at]]?.choices;
        if (choices?.rightLocation is { } right && IndexOf.ContainsKey(right)) yield return right;
        if (choices?.leftLocation is { } left && left != choices.rightLocation && IndexOf.ContainsKey(left)) yield return left;
    }

    void CheckStandingPoints(List<Locations> locations)
    {
        foreach (var (volume, i) in IndexOf)
        {
            var place = Place(volume);
            var points = volume.standingPoints ?? [];
            if (points.Length == 0) { Problems.Add($"{place}.standingPoints", $"{Name(volume)} has no standing points: the character has nowhere to stand"); continue; }
            for (var k = 0; k < points.Length; k++)
                if (points[k] is null) Problems.Add($"{place}.standingPoints[{k}]", "is not set");
            if (volume.standingPointIndex < 0 || volume.standingPointIndex >= points.Length)
                Problems.Add($"{place}.standingPointIndex", $"{volume.standingPointIndex} is not a standing point of {Name(volume)} (it has {points.Length})");
        }
    }

    void CheckEnemies(List<Locations> locations)
    {
        var records = Manager.enemiesDetail;
        for (var i = 0; i < locations.Count && i < records.Count; i++)
            if (locations[i]?.locationCircle is { } volume && IndexOf[volume] == i && records[i].enemies.Count == 0)
                Problems.Add(Place(volume), $"{Name(volume)} has no enemies: no soldier tagged \"Enemy\" is in its inRangeEnemies or nearer to it than to any other location");
    }

    /// <summary>The nav mesh carries the character on every run level <paramref name="level"/> can make: to the start, along each location's row, and from each standing point to each location that can follow.</summary>
    void CheckRuns(SceneLevel level, int r, EnemiesInLocation start, EnemiesInLocation? end, HashSet<EnemiesInLocation> reached)
    {
        var records = Manager.enemiesDetail;
        var startRecord = records[IndexOf[start]];
        if (startRecord.checkpoint is { } first)
        {
            var from = startRecord.playerStartingLocation?.Position ?? Manager.character?.Transform.Position;
            if (from is { } f)
                Run(f, first.Transform.Position, $"{ManagerPlace}.levelsInfo[{r}].startLocation",
                    $"level {level.levelNo}: from where the character starts {MuzzleCheck.Describe(f)} to {Name(start)}'s first standing point");
        }
        foreach (var volume in reached)
        {
            var record = records[IndexOf[volume]];
            if (record.checkpoint is not { } checkpoint) continue;
            var points = record.standingPoints;
            for (var k = 0; k < points.Length; k++)
                Run(checkpoint.Transform.Position, points[k].current.Position, $"{Place(volume)}.standingPoints[{k}]",
                    $"from {Name(volume)}'s first standing point to its standing point {k}");
            if (volume == end) continue;
            var i = IndexOf[volume];
            var choices = Manager.locations[i].choices;
            foreach (var (next, side) in new[] { (choices?.rightLocation, "rightLocation"), (choices?.leftLocation, "leftLocation") })
            {
                if (next is null || !IndexOf.TryGetValue(next, out var n) || records[n].checkpoint is not { } target) continue;
                for (var k = 0; k < points.Length; k++)
                    Run(points[k].current.Position, target.Transform.Position, $"{ManagerPlace}.locations[{i}].choices.{side}",
                        $"from {Name(volume)}'s standing point {k} {MuzzleCheck.Describe(points[k].current.Position)} to {Name(next)}'s first standing point {MuzzleCheck.Describe(target.Transform.Position)}");
            }
        }
    }

    void Run(Vector3 from, Vector3 to, string place, string what)
    {
        var status = Host.Scene.Navigation.Plan(from, to, Corners, Radius);
        if (status == PathStatus.Found) return;
        var why = status switch
        {
            PathStatus.NoMesh => "the scene has no nav mesh",
            PathStatus.StartOffMesh => "the start is off the nav mesh",
            PathStatus.DestinationOffMesh => "the destination is off the nav mesh",
            _ => "the nav mesh does not join them",
        };
        var line = $"{place}: no run {what}: {why}";
        if (Reported.Add(line)) Problems.Add(place, $"no run {what}: {why}");
    }

    /// <summary>Each placed soldier, one at a time with every other soldier asleep and every brain still, against the standing points of his location.</summary>
    void CheckSoldiers()
    {
        var soldiers = Manager.allEnemiesInLevel ?? [];
        var stands = soldiers.ToDictionary(s => s, MuzzleCheck.Stands);
        // Nothing runs the attempt: the manager's start-up would wake the first location.
        Manager.Enabled = false;
        foreach (var s in soldiers)
        {
            if (s.Find<BehaviourTree>() is { } brain) brain.Enabled = false;
            s.IsActive = false;
        }
        var player = Manager.character?.Owner;
        var chest = MuzzleCheck.ChestHeight(player);
        var eye = MuzzleCheck.EyeHeight(player);
        foreach (var record in Manager.enemiesDetail)
        {
            var points = record.standingPoints.Select(p => p.current.Position).ToArray();
            if (points.Length == 0) continue;
            foreach (var soldier in record.enemies)
            {
                var place = soldier.FilePlace ?? soldier.Path;
                foreach (var problem in MuzzleCheck.Check(Host, soldier, stands[soldier], points, chest, eye, player))
                    Problems.Add(place, problem);
            }
        }
    }

    string Place(EnemiesInLocation volume) => (volume.FilePlace ?? volume.Owner.FilePlace ?? volume.Owner.Path) + ".fields";

    static string Name(EnemiesInLocation volume) => $"location \"{volume.Owner.Name}\"" + (volume.Owner.FileId is { } id ? $" ({id})" : "");
}
