/*
 * Drives a path agent over small nav meshes and checks how it plans, walks, turns, stops and
 * fails. A test loads a mesh with an agent on it through LoadMesh, sets Destination, steps the
 * inherited Host and reads back the agent's corners, position, flags and the logged errors. Frames
 * are 1/60 s, so distances and angles follow from speed times steps. The Bends cases feed one
 * theory that measures clearance twice, on the planned path and on the walk itself, through
 * FlatDistance.
 */
using System.Numerics;
using Breachline.Engine.Scenes;

namespace Breachline.Engine.Tests.Navigation;

public class PathAgentTests : NavTest
{
    static readonly Vector3 LStart = new(1, 0, 1);
    static readonly Vector3 LEnd = new(9, 0, 9);
    // Agents of no width ("Radius": 0) bend right at the L's corner, so their figures are the L's own.
    static readonly float LLength = 2f * MathF.Sqrt(50f);

    [Fact]
    public void Agent_walks_the_L_at_its_speed_and_arrives()
    {
        var agent = LoadMesh(LRectangles, LStart, """{"Speed": 2, "StopDistance": 0.1, "Radius": 0}""")!;
        agent.Destination = LEnd;
        // The path bends once, at (8, 0, 2). Both legs measure sqrt(49 + 1), about 7.07 m, which
        // is where LLength of about 14.14 m comes from.
        AssertPoints(new[] { LStart, new Vector3(8, 0, 2), LEnd }, agent.Corners);
        Assert.Equal(LLength, agent.DistanceLeft, 3);
        Assert.True(agent.IsMoving);

        // Sixty frames are one second, so at speed 2 the agent has used up 2 m of the path.
        Host.Step(60);
        Assert.Equal(LLength - 2f, agent.DistanceLeft, 2);
        Assert.False(agent.Arrived);

        Assert.True(Host.RunUntil(() => agent.Arrived, 600));
        Assert.False(agent.IsMoving);
        // A frame covers 2/60, about 0.033 m, so landing within a millimetre of StopDistance means
        // the last move is cut short rather than taken whole.
        Assert.InRange(Vector3.Distance(agent.Transform.Position, LEnd), 0.099f, 0.101f);
        Assert.InRange(agent.DistanceLeft, 0.099f, 0.101f);
        var resting = agent.Transform.Position;
        // An arrived agent must not creep on toward the destination over the 0.1 m it left.
        Host.Step(30);
        Assert.Equal(resting, agent.Transform.Position);
        Assert.Empty(Errors());
    }

    [Fact]
    public void Agent_turns_toward_travel_at_its_turn_speed()
    {
        var agent = LoadMesh(LRectangles, LStart, """{"Speed": 1, "TurnSpeed": 60, "Radius": 0}""")!;
        agent.Destination = LEnd;
        // The first leg runs 7 m along X and 1 m along Z, and yaw is measured from +Z, so the
        // heading wanted is atan2(7, 1), about 81.9 degrees.
        var want = MathF.Atan2(7f, 1f) * 180f / MathF.PI;
        Host.Step(30);
        Assert.Equal(30f, agent.Transform.EulerAngles.Y, 1);
        // At 60 degrees a second the 90 frames so far would allow 90 degrees, so the turn has to
        // end at the heading and not overshoot it. At speed 1 the agent is only 1.5 m along the
        // first leg, so the heading has not changed yet.
        Host.Step(60);
        Assert.Equal(want, agent.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void Agent_is_frozen_while_time_is_stopped()
    {
        var agent = LoadMesh(LRectangles, LStart, """{"Radius": 0}""")!;
        agent.Destination = LEnd;
        // The destination is set before the clock stops, so the path exists and DistanceLeft stays
        // at its full length; only the walking waits for time.
        Scene.Clock.Scale = 0f;
        Host.Step(120);
        Assert.Equal(LStart, agent.Transform.Position);
        Assert.Equal(LLength, agent.DistanceLeft, 3);
        Scene.Clock.Scale = 1f;
        Host.Step(10);
        Assert.NotEqual(LStart, agent.Transform.Position);
    }

    /// <summary>
    /// One case per reason for refusal: both ends on the mesh but not joined, the start off it, the
    /// destination off it.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 10f, 0f, 0f, "unreachable from (1, 0, 0)")]
    [InlineData(-20f, 0f, 0f, 1f, 0f, 1f, "its start (-20, 0, 0) is off the nav mesh")]
    [InlineData(1f, 0f, 0f, 1f, 0f, 30f, "the destination is off the nav mesh")]
    public void Agent_that_cannot_go_logs_and_stays(float sx, float sy, float sz, float dx, float dy, float dz, string reason)
    {
        var start = new Vector3(sx, sy, sz);
        var agent = LoadMesh(Islands, start)!;
        agent.Destination = new Vector3(dx, dy, dz);
        Host.Step(30);
        Assert.Equal(start, agent.Transform.Position);
        Assert.False(agent.IsMoving);
        Assert.False(agent.Arrived);
        Assert.Empty(agent.Corners);
        Assert.Equal(0f, agent.DistanceLeft);
        // Thirty frames pass with the destination still unreachable, yet one error is expected:
        // the failure is logged once, not per frame.
        var error = Assert.Single(Errors());
        Assert.StartsWith("Walker: PathAgent cannot go to ", error, StringComparison.Ordinal);
        Assert.EndsWith(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void Agent_climbs_a_ramp_with_its_feet_on_it()
    {
        var agent = LoadMesh(Ramp, new Vector3(2, 0, 1), """{"Speed": 3}""")!;
        agent.Destination = new Vector3(2, 2, 7.9f);
        Host.RunUntil(() => agent.Transform.Position.Z >= 6f, 300);
        var p = agent.Transform.Position;
        // The slope begins at z = 4 and rises 0.5 m per metre, so at z = 6 the feet belong at y =
        // 1. Reading the height from the agent's own Z keeps the check independent of the exact
        // frame it stopped on.
        Assert.Equal((p.Z - 4f) * 0.5f, p.Y, 2);
        Assert.True(Host.RunUntil(() => agent.Arrived, 300));
    }

    [Fact]
    public void Halt_stops_and_place_at_puts_the_agent_on_the_mesh()
    {
        var agent = LoadMesh(LRectangles, LStart)!;
        agent.Destination = LEnd;
        Host.Step(10);
        agent.Halt();
        var stopped = agent.Transform.Position;
        Host.Step(10);
        Assert.Equal(stopped, agent.Transform.Position);
        Assert.Empty(agent.Corners);

        // The point lies 0.2 m above the floor and 0.3 m past the edge at z = 10, near enough to
        // be pulled onto the mesh.
        Assert.True(agent.PlaceAt(new Vector3(9, 0.2f, 10.3f)));
        AssertPoints(new[] { new Vector3(9, 0, 10) }, new[] { agent.Transform.Position });
        // A point too far from the mesh is refused: the agent stays where it was, and this call
        // accounts for the single error.
        Assert.False(agent.PlaceAt(new Vector3(4, 0, 6)));
        AssertPoints(new[] { new Vector3(9, 0, 10) }, new[] { agent.Transform.Position });
        Assert.Single(Errors());
    }

    [Fact]
    public void Agent_halts_when_a_new_scene_replaces_the_mesh_under_it()
    {
        var agent = LoadMesh(LRectangles, LStart)!;
        // Must come before the second load, or the agent would go with its scene and there would
        // be nothing left to halt.
        Scene.KeepAcrossLoads(agent.Owner);
        agent.Destination = LEnd;
        Host.Step(5);
        LoadMesh(Islands);
        // Read after the load, so the check covers only the steps taken on the new mesh.
        var at = agent.Transform.Position;
        Host.Step(5);
        Assert.False(agent.IsMoving);
        Assert.Equal(at, agent.Transform.Position);
    }

    /// <summary>Two 4×4 rooms joined by a door 0.2 m wide and 1 m deep at the top of their shared side.</summary>
    const string NarrowDoor = """
        {"rectangles": [
          {"centre": [2, 0, 2], "size": [4, 4]},
          {"centre": [4.5, 0, 3.9], "size": [1, 0.2]},
          {"centre": [7, 0, 2], "size": [4, 4]}
        ]}
        """;

    /// <summary>
    /// Columns are layout name, mesh, start, destination, agent radius, the wall corners to measure
    /// from and the clearance owed to them. Clearance equals the radius except at the door, which
    /// spans z 3.8 to 4, so its middle line leaves only 0.1 m on either side.
    /// </summary>
    public static TheoryData<string, string, Vector3, Vector3, float, Vector3[], float> Bends => new()
    {
        // The default width of a character round the L's inner corner.
        { "L", LRectangles, LStart, LEnd, 0.3f, new[] { new Vector3(8, 0, 2) }, 0.3f },
        { "U, wider body", URectangles, new Vector3(1, 0, 9), LEnd, 0.6f, new[] { new Vector3(2, 0, 2), new Vector3(8, 0, 2) }, 0.6f },
        // A door narrower than the body: through its middle, as far from both jambs as it allows.
        { "narrow door", NarrowDoor, new Vector3(1, 0, 1), new Vector3(8, 0, 1), 0.3f, new[] { new Vector3(4, 0, 3.8f), new Vector3(5, 0, 3.8f) }, 0.1f },
    };

    [Theory]
    [MemberData(nameof(Bends))]
    public void Paths_keep_the_agents_radius_from_the_corners_they_bend_round(string layout, string navMesh, Vector3 from, Vector3 to, float radius, Vector3[] wallCorners, float clearance)
    {
        // Invariant formatting writes 0.3 under any culture; a decimal comma would break the JSON.
        var agent = LoadMesh(navMesh, from, FormattableString.Invariant($$"""{"Radius": {{radius}}, "Speed": 3}"""))!;
        agent.Destination = to;
        var corners = agent.Corners.ToList();
        // A straight path has two corners, so more than two shows that the route really bends.
        Assert.True(corners.Count > 2, layout);
        foreach (var c in corners) Assert.True(Scene.Navigation.IsOnMesh(c), $"{layout}: corner {c} is off the mesh");
        foreach (var wall in wallCorners)
            for (var i = 1; i < corners.Count; i++)
            {
                var gap = FlatDistance(wall, corners[i - 1], corners[i]);
                Assert.True(gap >= clearance - 1e-3f, $"{layout}: segment {i} passes {gap} m from the corner {wall}");
            }

        // The body walks the path it was given, never closer to a corner than the clearance.
        var nearest = float.MaxValue;
        // The condition doubles as the probe: whenever it is evaluated it records the closest
        // approach before reporting arrival. Passing the position as both ends turns the segment
        // distance into a point distance.
        Assert.True(Host.RunUntil(() =>
        {
            foreach (var wall in wallCorners) nearest = MathF.Min(nearest, FlatDistance(wall, agent.Transform.Position, agent.Transform.Position));
            return agent.Arrived;
        }, 1200), layout);
        Assert.True(nearest >= clearance - 1e-3f, $"{layout}: walked {nearest} m from a corner");
        Assert.Empty(Errors());
    }

    /// <summary>The distance from <paramref name="point"/> to the segment a–b, seen from above.</summary>
    static float FlatDistance(Vector3 point, Vector3 a, Vector3 b)
    {
        var p = new Vector2(point.X, point.Z);
        var s = new Vector2(a.X, a.Z);
        var d = new Vector2(b.X, b.Z) - s;
        // The projection is clamped so points beyond an end measure to that end: for (5, 1)
        // against (0, 0)–(4, 0), 20/16 becomes 1 and the distance is sqrt(2). A segment of almost
        // no length takes t = 0, which avoids dividing zero by zero.
        var t = d.LengthSquared() < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - s, d) / d.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, s + d * t);
    }
}
