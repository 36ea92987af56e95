using System.Globalization;
using System.Numerics;
using Breachline.Engine.Hosting;
using Breachline.Kit.Characters;
using Breachline.TestSupport;

namespace Breachline.Game.Tests;

/// <summary>
/// A small fight as scene JSON: a floor, the player at the origin (a body capsule and three hit boxes in a fixed
/// order: chest ×1, arm ×0.5, head ×5, far enough apart that a ray at one never grazes another),
/// a manager left as start-up leaves it (hit-box list, bullets' parent, blood effect, enemy
/// grenade; switched off so no level start-up runs) and the enemies given, which face the player
/// from +Z with a gun 0.5 m in front of them at chest height.
/// </summary>
static class FightScene
{
    public const int ChestBox = 0, ArmBox = 1, HeadBox = 2;

    /// <summary>Scales of the player's hit boxes, by their index in the manager's list.</summary>
    public static readonly float[] Scales = [1f, 0.5f, 5f];

    public static string Json(params string[] objects) => $$$"""
        {"navMesh": {"rectangles": [{"centre": [0, 0, 0], "size": [60, 60]}]}, "objects": [
          {"id": "floor", "position": [0, -0.1, 0], "components": [{"type": "BoxVolume", "fields": {"Size": [60, 0.2, 60]} }]},
          {"id": "player", "tag": "Player", "components": [{"type": "Health", "fields": {"MaxHealth": 1000} }, {"type": "CapsuleVolume", "fields": {"Radius": 0.3, "Height": 1.8, "Center": [0, 0.9, 0], "Layer": 8} }], "children": [
            {"id": "chest", "position": [0, 1.3, 0], "components": [{"type": "BoxVolume", "fields": {"Size": [0.4, 0.5, 0.3], "Layer": 9} }, {"type": "HitBox", "fields": {"DamageScale": 1} }]},
            {"id": "arm", "position": [0.9, 1.3, 0], "components": [{"type": "BoxVolume", "fields": {"Size": [0.15, 0.5, 0.15], "Layer": 9} }, {"type": "HitBox", "fields": {"DamageScale": 0.5} }]},
            {"id": "head", "position": [0, 2.0, 0], "components": [{"type": "SphereVolume", "fields": {"Radius": 0.12, "Layer": 9} }, {"type": "HitBox", "fields": {"DamageScale": 5} }]}]},
          {"id": "bullets"},
          {"id": "blood", "components": [{"type": "ParticleEmitter", "fields": {"BurstCount": 3} }]},
          {"id": "gameplay", "components": [{"type": "GameplayManager", "enabled": false, "fields": {
            "character": {"ref": "player", "component": "Health"},
            "characterShootingPoints": [{"ref": "chest", "component": "HitBox"}, {"ref": "arm", "component": "HitBox"}, {"ref": "head", "component": "HitBox"}],
            "generatedBullets": {"ref": "bullets"},
            "bloodParticle": {"ref": "blood", "component": "ParticleEmitter"},
            "enemy_grenade": {"template": "enemy_grenade"} } }]}
          {{{string.Concat(objects.Select(o => ", " + o))}}}
        ]}
        """;

    /// <summary>
    /// An enemy at (<paramref name="x"/>, 0, <paramref name="z"/>): body capsule, health, soldier
    /// animation, <see cref="EnemyAnimation"/> (unless left out), <see cref="EnemyFire"/> with the
    /// extra fields given, and its gun "ID/Gun" (muzzle on the gun object, the content's enemy
    /// bullet, flash "ID/Gun/Flash") on the layers of walls and hit boxes.
    /// </summary>
    public static string Enemy(string id, float x = 0f, float z = 10f, string weapon = "Rifle", string fire = "", string gun = "",
        bool animation = true, string extra = "", bool active = true) => string.Create(CultureInfo.InvariantCulture, $$$"""
        {"id": "{{{id}}}", "tag": "Enemy", "active": {{{(active ? "true" : "false")}}}, "position": [{{{x}}}, 0, {{{z}}}], "rotation": [0, 180, 0], "components": [
          {"type": "CapsuleVolume", "fields": {"Radius": 0.3, "Height": 1.8, "Center": [0, 0.9, 0], "Layer": 8} },
          {"type": "Health"}, {"type": "Animation", "fields": {"Controller": "Soldier"} }{{{(animation ? ", {\"type\": \"EnemyAnimation\"}" : "")}}},
          {"type": "EnemyFire", "fields": {{{{Fields(fire, ("equippedWeapon", $"\"{weapon}\""), ("characterLayerMask", "513"), ("weaponDetail", $"{{\"ref\": \"{id}/Gun\", \"component\": \"WeaponDetail\"}}"))}}}} }{{{extra}}}],
         "children": [{"name": "Gun", "position": [0.25, 1.4, 0.5], "components": [
           {"type": "WeaponDetail", "fields": {{{{Fields(gun, ("gunNosel", $"{{\"ref\": \"{id}/Gun\"}}"), ("bullet", "{\"template\": \"enemy_bullet\"}"), ("fireParticals", $"{{\"ref\": \"{id}/Gun/Flash\"}}"))}}}} }],
           "children": [{"name": "Flash", "active": false}]}]}
        """);

    /// <summary>
    /// A component's fields: the defaults, less those <paramref name="extra"/> (", \"key\": value, ...")
    /// gives again, then <paramref name="extra"/>; the content reader refuses a key given twice.
    /// </summary>
    static string Fields(string extra, params (string Key, string Value)[] defaults)
    {
        var kept = defaults.Where(d => !extra.Contains($"\"{d.Key}\":", StringComparison.Ordinal)).Select(d => $"\"{d.Key}\": {d.Value}");
        var given = extra.TrimStart().TrimStart(',').Trim();
        return string.Join(", ", given.Length == 0 ? kept : kept.Append(given));
    }

    /// <summary>The level's sound manager with the enemies' clips, and the player's ears.</summary>
    public const string Sounds = """
        {"id": "sound", "components": [{"type": "SoundManager", "fields": {"EnemyGunFire": "rifle_shot", "enemiesVocals": ["enemy_vocal"]} }, {"type": "SoundListener"}]}
        """;

    /// <summary>A static wall across the line between the enemies at +Z and the player, at <paramref name="z"/>.</summary>
    public static string Wall(float z) => string.Create(CultureInfo.InvariantCulture,
        $$$"""{"id": "wall", "position": [0, 1.5, {{{z}}}], "components": [{"type": "BoxVolume", "fields": {"Size": [8, 3, 0.3]} }]}""");

    public static HeadlessHost Fight(int seed, params string[] objects)
    {
        var host = TestHosts.Track(new HeadlessHost(seed));
        var errors = host.LoadText("Fight", Json(objects));
        Assert.True(errors is null, errors?.ToString());
        return host;
    }

    public static GameplayManager Manager => GameplayManager.Instance!;

    public static Health PlayerHealth(HeadlessHost host) => host.Scene.FindPath("player")!.Find<Health>()!;

    public static EnemyFire Fire(HeadlessHost host, string id) => host.Scene.FindPath(id)!.Find<EnemyFire>()!;

    public static Vector3 BoxCentre(int index) => Manager.characterShootingPoints![index].Volume!.WorldCenter;
}
