/*
 * Builds one walled nav mesh and measures path finding on it in two ways. Setup draws seeded start
 * and end pairs, checks that each has a path, then gives the mesh to a headless host with an agent
 * at each start. The query benchmark calls the mesh directly, while the frame benchmark goes
 * through the agents and the host's step.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Breachline.Engine.Navigation;
using Breachline.Engine.Scenes;

namespace Breachline.Bench;

/// <summary>
/// Fifty agents planning across a 300-polygon serpentine (one-metre cells, walls every fourth
/// column with a gap at alternate ends), once as bare path queries and once as a whole frame in
/// which every agent is given a new destination and walks.
/// </summary>
[MemoryDiagnoser]
public class NavigationBench : HostBench
{
    const int Agents = 50;
    const int Rows = 12;
    const int Cells = 300;

    NavMesh mesh = null!;
    readonly Vector3[] starts = new Vector3[Agents];
    readonly Vector3[] ends = new Vector3[Agents];
    readonly List<Vector3> corners = new(64);
    PathAgent[] agents = null!;
    bool outward;

    [GlobalSetup]
    public void Setup()
    {
        var cells = new List<NavRectangle>();
        for (var c = 0; cells.Count < Cells; c++)
        {
            // Columns 3, 7, 11 and so on are walls with one open cell, at row 0 in column 3, row
            // 11 in column 7, then row 0 again.
            var wall = c % 4 == 3;
            var gap = (c / 4) % 2 == 0 ? 0 : Rows - 1;
            for (var r = 0; r < Rows && cells.Count < Cells; r++)
                if (!wall || r == gap) cells.Add(new NavRectangle(new Vector3(c + 0.5f, 0, r + 0.5f), Vector2.One));
        }
        mesh = NavMesh.Build(cells);
        var random = new GameRandom(7);
        for (var i = 0; i < Agents; i++)
        {
            starts[i] = new Vector3(random.Range(0.1f, 2.9f), 0, random.Range(0.1f, Rows - 0.1f));
            // Ends lie in columns 28 to 30 and starts in columns 0 to 2, so each path crosses the
            // seven walls from column 3 to column 27.
            ends[i] = new Vector3(random.Range(28.1f, 30.9f), 0, random.Range(0.1f, Rows - 0.1f));
            if (mesh.FindPath(starts[i], ends[i], corners) != PathStatus.Found) throw new InvalidOperationException($"pair {i} has no path");
        }

        StartHost(7);
        Host.Scene.Navigation.Use(mesh);
        agents = new PathAgent[Agents];
        for (var i = 0; i < Agents; i++)
        {
            var obj = Host.Scene.CreateObject("Agent" + i);
            obj.Transform.Position = starts[i];
            agents[i] = obj.AddComponent<PathAgent>();
        }
        Host.Step();
    }

    [Benchmark]
    public int FiftyPathQueries()
    {
        var total = 0;
        for (var i = 0; i < Agents; i++)
        {
            mesh.FindPath(starts[i], ends[i], corners);
            total += corners.Count;
        }
        return total;
    }

    [Benchmark]
    public void FrameOfFiftyAgentsPlanningAndWalking()
    {
        // Flipping first gives every agent a destination different from its last; the first call
        // sends them to their ends.
        outward = !outward;
        for (var i = 0; i < Agents; i++) agents[i].Destination = outward ? ends[i] : starts[i];
        Host.Step();
    }
}
