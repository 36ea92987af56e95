/*
 * Checks the ray, sphere-sweep and overlap queries of PhysicsWorld against boxes whose answers can
 * be worked out by hand. Several tests share Row, which fills the scene of the test's host and
 * returns that host, and then query its Scene.Physics; the rotation and resize tests place their
 * own boxes. A face distance is the box centre less half its width, so the box at 5 is met at 4.5.
 * Triggers are left out unless asked for, and layers is a bit mask with layer n at bit n. Only the
 * moved-wall and resize tests step the host; the others query straight after building.
 */
using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Physics;
using static Breachline.Engine.Tests.Physics.PhysicsFixture;

namespace Breachline.Engine.Tests.Physics;

public class QueryTests : EngineTest
{
    // Along +X from the origin: a trigger at 3, boxes at 5 (layer 0), 10 (layer 1) and 15 (layer 0), each 1 m wide.
    HeadlessHost Row()
    {
        var host = Host;
        var s = host.Scene;
        Box(s, "Trigger", new Vector3(3, 0, 0), Vector3.One, trigger: true);
        Box(s, "A", new Vector3(5, 0, 0), Vector3.One);
        Box(s, "B", new Vector3(10, 0, 0), Vector3.One, layer: 1);
        Box(s, "C", new Vector3(15, 0, 0), Vector3.One);
        return host;
    }

    /// <summary>
    /// The ray direction is 2 long, yet limits and distances stay in metres: 4.4 stops short of A's
    /// face at 4.5 and 4.6 reaches it, while a limit counted in direction lengths would let 4.4
    /// reach 8.8. No box is on layer 3, so that mask finds nothing, and an infinite limit is valid
    /// input.
    /// </summary>
    [Theory]
    [InlineData(100f, PhysicsWorld.AllLayers, false, "A", 4.5f)]
    [InlineData(100f, PhysicsWorld.AllLayers, true, "Trigger", 2.5f)]
    [InlineData(100f, 1 << 1, false, "B", 9.5f)]
    [InlineData(100f, 1 << 3, false, null, 0f)]
    [InlineData(4.4f, PhysicsWorld.AllLayers, false, null, 0f)]
    [InlineData(4.6f, PhysicsWorld.AllLayers, false, "A", 4.5f)]
    [InlineData(float.PositiveInfinity, 1 << 1, false, "B", 9.5f)]
    public void Cast_ray_finds_the_nearest_accepted_volume(float maxDistance, int layers, bool triggers, string? expected, float distance)
    {
        var world = Row().Scene.Physics;

        var hit = world.CastRay(Vector3.Zero, new Vector3(2, 0, 0), maxDistance, out var h, layers, triggers);

        Assert.Equal(expected is not null, hit);
        if (expected is null) return;
        Assert.Equal(expected, h.Object.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(new Vector3(distance, 0, 0), h.Point);
        Assert.Equal(-Vector3.UnitX, h.Normal);
    }

    [Theory]
    // Refused names are seen through; the answer is the first accepted hit of the whole row.
    [InlineData("", 100f, "A", 4.5f)]
    [InlineData("A", 100f, "B", 9.5f)]
    [InlineData("A,B", 100f, "C", 14.5f)]
    [InlineData("A,B,C", 100f, null, 0f)]
    [InlineData("A", 9f, null, 0f)]
    public void Cast_ray_first_sees_through_what_it_refuses(string refused, float maxDistance, string? expected, float distance)
    {
        var world = Row().Scene.Physics;
        var skip = refused.Split(',', StringSplitOptions.RemoveEmptyEntries);
        var asked = new List<string>();
        // Records each volume it is asked about before answering, so the test can also check which
        // volumes were offered at all.
        bool Accepts(Volume v)
        {
            asked.Add(v.Owner.Name);
            // Questions of its own inside the predicate, of other layers and triggers, must not spoil the outer cast.
            world.CastRayFirst(new Vector3(0, 5, 0), Vector3.UnitX, 1f, static _ => true, out _, layers: 1 << 1, includeTriggers: true);
            // Both inner casts run 1 m at height 5, clear of the row, so they hit nothing; what
            // they could disturb is the layer mask, trigger choice or hits of the outer cast still
            // in progress.
            world.CastRay(new Vector3(0, 5, 0), Vector3.UnitX, 1f, out _, layers: 1 << 3);
            return !skip.Contains(v.Owner.Name);
        }

        var hit = world.CastRayFirst(Vector3.Zero, new Vector3(3, 0, 0), maxDistance, Accepts, out var h);

        Assert.Equal(expected is not null, hit);
        // The outer cast leaves includeTriggers at its default, so the trigger at 3 must be
        // filtered out before the predicate is called, not merely refused by it.
        Assert.DoesNotContain("Trigger", asked);
        var all = new List<RayHit>();
        world.CastRayAll(Vector3.Zero, Vector3.UnitX, maxDistance, all);
        // The sorted list of hits gives a second route to the same answer. When nothing is
        // accepted, FirstOrDefault yields a default RayHit whose Volume is null, which matches an
        // expected null: refusing A with a limit of 9 ends before B's face at 9.5.
        var walked = all.FirstOrDefault(r => !skip.Contains(r.Object.Name));
        Assert.Equal(walked.Volume?.Owner.Name, expected);
        if (expected is null) return;
        Assert.Equal(expected, h.Object.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(-Vector3.UnitX, h.Normal);
    }

    /// <summary>
    /// The origin lies within A, which spans 4.5 to 5.5. No face is crossed on the way in, so the
    /// hit point is the origin itself and the normal is the reversed ray direction.
    /// </summary>
    [Fact]
    public void A_ray_starting_inside_a_volume_hits_it_at_distance_zero_facing_back()
    {
        var world = Row().Scene.Physics;
        var origin = new Vector3(5.2f, 0.1f, 0);

        Assert.True(world.CastRay(origin, Vector3.UnitX, 100f, out var hit));
        Assert.Equal("A", hit.Object.Name);
        Assert.Equal(0f, hit.Distance);
        Assert.Equal(origin, hit.Point);
        Assert.Equal(-Vector3.UnitX, hit.Normal);

        var all = new List<RayHit>();
        world.CastRayAll(origin, Vector3.UnitX, 100f, all);
        // A hit at distance zero is still a hit for CastRayAll and sorts ahead of B and C.
        Assert.Equal(["A", "B", "C"], all.Select(h => h.Object.Name));
        Assert.Equal(0f, all[0].Distance);
    }

    [Theory]
    [InlineData(PhysicsWorld.AllLayers, false, new[] { "A", "B", "C" }, new[] { 4.5f, 9.5f, 14.5f })]
    [InlineData(PhysicsWorld.AllLayers, true, new[] { "Trigger", "A", "B", "C" }, new[] { 2.5f, 4.5f, 9.5f, 14.5f })]
    [InlineData(1 << 0, false, new[] { "A", "C" }, new[] { 4.5f, 14.5f })]
    public void Cast_ray_all_lists_every_hit_nearest_first(int layers, bool triggers, string[] names, float[] distances)
    {
        var world = Row().Scene.Physics;
        // The list starts with a stale entry, so the comparisons below hold only if the query
        // clears it before adding its hits.
        var hits = new List<RayHit> { default };

        var count = world.CastRayAll(new Vector3(0, 0.2f, 0), Vector3.UnitX, 50f, hits, layers, triggers);

        Assert.Equal(names.Length, count);
        Assert.Equal(names, hits.Select(h => h.Object.Name));
        for (var i = 0; i < count; i++) Assert.Equal(distances[i], hits[i].Distance, 3);
    }

    /// <summary>
    /// The sphere's centre passes 0.3 m above the box tops at 0.5, so it first touches A's upper
    /// front edge when it is √(0.5² − 0.3²) = 0.4 m short of x = 4.5, after about 4.1 m. B follows
    /// at about 9.1, and C at about 14.1 is beyond the 12 m limit.
    /// </summary>
    [Fact]
    public void Sweep_sphere_all_reports_where_the_sphere_first_touches_each_volume()
    {
        var world = Row().Scene.Physics;
        var hits = new List<RayHit>();

        // Passing 0.8 m beside the row's centre line: a ray would miss the 1 m boxes, a 0.5 m sphere touches them.
        var count = world.SweepSphereAll(new Vector3(0, 0.8f, 0), 0.5f, Vector3.UnitX, 12f, hits);

        Assert.Equal(2, count);
        Assert.Equal(["A", "B"], hits.Select(h => h.Object.Name));
        Assert.True(hits[0].Distance > 4.0f && hits[0].Distance < 4.5f, $"distance {hits[0].Distance}");
        Assert.InRange(hits[0].Point.X, 4.49f, 5.51f);
        Assert.InRange(hits[0].Point.Y, 0.49f, 0.51f);
        Assert.True(hits[0].Normal.X < 0 || hits[0].Normal.Y > 0, $"normal {hits[0].Normal} should face the sphere");
        // The same path without a radius runs above the boxes and finds none, which shows that the
        // hits came from the sphere's width.
        Assert.Equal(0, world.CastRayAll(new Vector3(0, 0.8f, 0), Vector3.UnitX, 12f, hits));
    }

    /// <summary>
    /// A volume counts as soon as the sphere reaches into it, not only when its centre is inside:
    /// radius 5.2 about x = 10 spans 4.8 to 15.2, enough to catch A, which ends at 5.5, and C,
    /// which begins at 14.5.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, false, new[] { "B" })]
    [InlineData(10f, 5.2f, false, new[] { "A", "B", "C" })]
    [InlineData(3f, 0.7f, false, new string[0])]
    [InlineData(3f, 0.7f, true, new[] { "Trigger" })]
    [InlineData(10f, 5.2f, false, new[] { "A", "C" }, 1 << 0)]
    public void Query_sphere_finds_overlapping_volumes(float x, float radius, bool triggers, string[] names, int layers = PhysicsWorld.AllLayers)
    {
        var world = Row().Scene.Physics;
        var found = new List<Volume>();

        world.QuerySphere(new Vector3(x, 0, 0), radius, found, layers, triggers);

        // Both sides are sorted because this test asks nothing about the order of overlap results.
        Assert.Equal(names.Order(), found.Select(v => v.Owner.Name).Order());
    }

    [Fact]
    public void Level_geometry_follows_its_transform_rotation_and_scale()
    {
        var host = Host;
        // A 1 m cube stretched to 4 m along its local X, then turned 90° so that X runs along world Z.
        var wall = Box(host.Scene, "Wall", new Vector3(0, 0, 10), Vector3.One);
        wall.Transform.LocalScale = new Vector3(4, 1, 1);
        wall.Transform.EulerAngles = new Vector3(0, 90, 0);
        var world = host.Scene.Physics;

        // No step has run since the scale and rotation were set, so the query must pick them up
        // itself. The 4 m length now lies along Z, from 8 to 12, while the thickness across X
        // stays 1 m, giving 5 − 0.5 = 4.5 for the cast from the side.
        Assert.True(world.CastRay(Vector3.Zero, Vector3.UnitZ, 50f, out var hit));
        Assert.Equal(8f, hit.Distance, 3);
        Assert.True(world.CastRay(new Vector3(-5, 0, 10), Vector3.UnitX, 50f, out hit));
        Assert.Equal(4.5f, hit.Distance, 3);

        // Turned 45°, a thin wall's near face meets the line z = 1 at x = 10 − 1 − 0.1·√2.
        var slanted = Box(host.Scene, "Slanted", new Vector3(10, 0, -10), new Vector3(6, 1, 0.2f));
        slanted.Transform.EulerAngles = new Vector3(0, 45, 0);
        Assert.True(world.CastRay(new Vector3(0, 0, -9), Vector3.UnitX, 50f, out hit));
        Assert.Equal("Slanted", hit.Object.Name);
        // The wall's near face is the plane x + z = −0.1·√2, so at z = −9 it is met at x ≈ 8.859.
        Assert.Equal(9f - 0.1f * MathF.Sqrt(2f), hit.Distance, 3);
        Assert.True(Vector3.Distance(-new Vector3(1, 0, 1) / MathF.Sqrt(2f), hit.Normal) < 1e-4f, $"normal {hit.Normal}");

        wall.Transform.Position = new Vector3(0, 0, 20);
        host.Step(2);
        Assert.True(world.CastRay(Vector3.Zero, Vector3.UnitZ, 50f, out hit));
        // The wall is still 4 m long in Z, so its near face is at 20 − 2 = 18.
        Assert.Equal(18f, hit.Distance, 3);

        // Switching the volume off and on must show in the very next query, with no step between.
        wall.Enabled = false;
        Assert.False(world.CastRay(Vector3.Zero, Vector3.UnitZ, 50f, out _));
        wall.Enabled = true;
        Assert.True(world.CastRay(Vector3.Zero, Vector3.UnitZ, 50f, out _));
    }

    [Fact]
    public void A_changed_size_is_picked_up_at_the_next_step()
    {
        var host = Host;
        var box = Box(host.Scene, "Crate", new Vector3(0, 0, 10), Vector3.One);
        box.Size = new Vector3(1, 1, 4);
        host.Step(2);

        Assert.True(host.Scene.Physics.CastRay(Vector3.Zero, Vector3.UnitZ, 50f, out var hit));
        // Half of the new depth of 4 puts the face at 10 − 2 = 8; the old size would still answer
        // 9.5.
        Assert.Equal(8f, hit.Distance, 3);
    }

    /// <summary>
    /// The rows give, in turn, a NaN origin, a zero direction, a negative limit and a NaN limit. A
    /// refused cast returns false and logs an error instead of throwing, and a negative radius
    /// makes QuerySphere report 0 volumes.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f, 0f, 1f, 10f)]
    [InlineData(0f, 0f, 0f, 0f, 10f)]
    [InlineData(0f, 0f, 0f, 1f, -1f)]
    [InlineData(0f, 0f, 0f, 1f, float.NaN)]
    public void Bad_query_input_is_refused_with_an_error(float ox, float dx, float dy, float dz, float maxDistance)
    {
        var world = Row().Scene.Physics;

        Assert.False(world.CastRay(new Vector3(ox, 0, 0), new Vector3(dx, dy, dz), maxDistance, out _));
        Assert.Contains(Log.Lines(LogLevel.Error), l => l.Contains("CastRay refused"));
        Assert.Equal(0, world.QuerySphere(Vector3.Zero, -1f, new List<Volume>()));
    }
}
