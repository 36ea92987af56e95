using System.Numerics;
using Breachline.Engine.Scenes;
using Breachline.Kit.Cameras;
using Breachline.Kit.Hooks;
using Breachline.Kit.Weapons;

namespace Breachline.Kit.Tests.Weapons;

/// <summary>Stands in for the game's rules: writes down every shot and blast the kit reports.</summary>
sealed class WeaponRules : IKitRules
{
    public readonly List<ShotHit> Shots = new();
    public readonly List<(Blast Blast, BlastReport Report)> Blasts = new();

    public void GunShot(Component gun, in ShotHit hit) => Shots.Add(hit);

    public void Exploded(Component source, in Blast blast, in BlastReport report) => Blasts.Add((blast, report));
}

/// <summary>Small scenes for the weapon tests, written as the level files would write them.</summary>
static class WeaponScenes
{
    /// <summary>
    /// A shooter at (0, 1.5, 0) whose own box surrounds the aim origin, holding a gun; a target
    /// 10 m ahead with a body and a head hit box; a wall off to the right; a loose crate on the left.
    /// </summary>
    public static string Range(string gunFields) => $$$"""
        {"objects": [
          {"id": "shooter", "tag": "Player", "position": [0, 1.5, 0], "components": [
             {"type": "Health", "fields": {"MaxHealth": 100}},
             {"type": "BoxVolume", "fields": {"Size": [0.8, 0.8, 0.8]}}],
           "children": [
             {"id": "gun", "position": [0.2, -0.2, 0.3], "components": [{"type": "Gun", "fields": { {{{gunFields}}} }}]}]},
          {"id": "target", "tag": "Enemy", "position": [0, 0, 10], "components": [
             {"type": "Health", "fields": {"MaxHealth": 1000}}],
           "children": [
             {"id": "body", "position": [0, 1, 0], "components": [
                {"type": "BoxVolume", "fields": {"Size": [0.6, 1, 0.4]}},
                {"type": "HitBox", "fields": {"DamageScale": 1}}]},
             {"id": "head", "position": [0, 1.8, 0], "components": [
                {"type": "SphereVolume", "fields": {"Radius": 0.15}},
                {"type": "HitBox", "fields": {"DamageScale": 5}}]}]},
          {"id": "wall", "position": [3, 1.5, 10], "components": [
             {"type": "BoxVolume", "fields": {"Size": [1, 3, 0.5]}}]},
          {"id": "crate", "position": [-3, 1.5, 10], "components": [
             {"type": "BoxVolume", "fields": {"Size": [0.5, 0.5, 0.5]}},
             {"type": "PhysicsBody", "fields": {"Mass": 2, "UseGravity": false}}]}
        ]}
        """;

    /// <summary>A vector as a scene file writes it, whatever the machine's number format.</summary>
    public static string V(Vector3 v) => FormattableString.Invariant($"[{v.X}, {v.Y}, {v.Z}]");

    /// <summary>Where the range's shooter aims from.</summary>
    public static readonly Vector3 Eye = new(0, 1.5f, 0);

    public static ViewRay AimAt(Vector3 point) => new(Eye, Vector3.Normalize(point - Eye));

    /// <summary>A wide flat floor with its top at y = 0, for throws to land on.</summary>
    public const string Floor = """{"id": "floor", "position": [0, -0.5, 0], "components": [{"type": "BoxVolume", "fields": {"Size": [200, 1, 200]}}]}""";

    /// <summary>A grenade object that goes off only when told to, with the given fields.</summary>
    public static string Grenade(string id, Vector3 at, string fields) => $$$"""
        {"id": "{{{id}}}", "position": {{{V(at)}}}, "components": [
           {"type": "Grenade", "fields": {"ExplosionClip": "", {{{fields}}} }},
           {"type": "SphereVolume", "fields": {"Radius": 0.1}},
           {"type": "PhysicsBody", "fields": {"UseGravity": false}}]}
        """;

    /// <summary>A character-like target: a health and a small static sphere it can be reached through.</summary>
    public static string Target(string id, Vector3 at, float maxHealth = 1000) => $$$"""
        {"id": "{{{id}}}", "position": {{{V(at)}}}, "components": [
           {"type": "Health", "fields": {"MaxHealth": {{{maxHealth}}} }},
           {"type": "SphereVolume", "fields": {"Radius": 0.3}}]}
        """;
}
