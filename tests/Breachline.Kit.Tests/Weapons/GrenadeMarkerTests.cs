/*
 * Throws a grenade by hand and follows its marker frame by frame until shortly before it goes off.
 * The test solves an arc, gives the velocity to the body, arms the grenade and then steps, asking
 * FuseMarker for the markers shown in the scene. While it flies, the marker must stay near the
 * floor and its fuse must not grow; at the end marker and grenade must lie at the same spot.
 */
using System.Numerics;
using Breachline.Engine.Scenes;
using Breachline.Kit.Effects;
using Breachline.Kit.Weapons;

namespace Breachline.Kit.Tests.Weapons;

/// <summary>The danger marker of a thrown grenade: on the ground where it comes down, never up in the air with it, its fuse shrinking.</summary>
public sealed class GrenadeMarkerTests : KitTest
{
    [Theory]
    [InlineData(8f, "")]
    // A wall 5 m ahead: the grenade strikes its face and drops, so the marker lies on the floor at its foot.
    [InlineData(9f, """, {"id": "wall", "position": [0, 3, 5.25], "components": [{"type": "BoxVolume", "fields": {"Size": [6, 6, 0.5]}}]}""")]
    public void The_marker_lies_on_the_ground_where_the_grenade_comes_down_from_the_moment_it_flies(float distance, string wall)
    {
        // FLOOR and WALL are placeholders swapped in by Replace, which spares the JSON braces any
        // escaping. WALL sits after the last object and brings its own leading comma, so an empty
        // string leaves a valid list.
        var host = Start("""
            {"objects": [
              FLOOR,
              {"id": "thrower", "components": [
                 {"type": "BoxVolume", "fields": {"Center": [0, 1, 0], "Size": [0.3, 2, 0.3]}},
                 {"type": "GrenadeThrower", "fields": {"ThrowSpeed": 14}}]},
              {"id": "grenade", "position": [0, 1.6, 0.5], "components": [
                 {"type": "Grenade", "fields": {"Fuse": 4, "ExplosionPreview": {"template": "grenade_danger"}}},
                 {"type": "PhysicsBody", "fields": {"Kind": "Dynamic", "Mass": 0.4, "Bounciness": 0.35, "Friction": 0.7}},
                 {"type": "SphereVolume", "fields": {"Radius": 0.09}}]}
              WALL
            ]}
            """.Replace("FLOOR", WeaponScenes.Floor).Replace("WALL", wall));
        host.Step();
        var grenade = Object(host, "grenade").Find<Grenade>()!;
        // Solved for 12 m/s and written straight to the body, so the thrower's ThrowSpeed plays no
        // part. The aim height of 0.09 is the ball's radius, its centre when it rests on the
        // floor.
        GrenadeArc.TrySolve(grenade.Transform.Position, new Vector3(0f, 0.09f, distance), 12f, host.Scene.Physics.Gravity, out var velocity);
        grenade.Owner.Find<Breachline.Engine.Physics.PhysicsBody>()!.Velocity = velocity;
        grenade.Arm(Object(host, "thrower"));
        var seen = 0;
        var lastFuse = 1f;
        var shown = new List<FuseMarker>();
        // Stops with 0.2 s to go, while grenade and marker still exist for the checks after the
        // loop.
        while (grenade.IsAlive() && grenade.TimeLeft > 0.2f)
        {
            host.Step();
            FuseMarker.ShownIn(host.Scene, shown);
            // SingleOrDefault throws on two markers, so this also holds the count to one. Frames
            // with none are skipped, and the count of seen frames below keeps that from passing
            // emptily.
            var marker = shown.SingleOrDefault();
            if (marker is null) continue;
            seen++;
            var at = marker.Transform.Position;
            Assert.True(at.Y < 0.1f, $"the marker is up at {at} (the grenade at {grenade.Transform.Position})");
            Assert.True(marker.FuseLeft <= lastFuse + 1e-5f);
            lastFuse = marker.FuseLeft;
        }
        Assert.True(seen > 30, "the marker never showed");
        FuseMarker.ShownIn(host.Scene, shown);
        var rest = shown.Single().Transform.Position;
        var lies = grenade.Transform.Position;
        // Measured across the floor only, because the ball's centre and the flat marker differ in
        // height.
        Assert.True(Vector2.Distance(new Vector2(rest.X, rest.Z), new Vector2(lies.X, lies.Z)) < 0.2f, $"the marker at {rest}, the grenade at {lies}");
        // At most 0.2 s of the 4 s fuse is left, a share of 0.05.
        Assert.True(lastFuse < 0.1f, $"the fuse still shows {lastFuse}");
    }
}
