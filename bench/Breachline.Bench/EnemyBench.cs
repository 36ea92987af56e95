using System.Text;
using BenchmarkDotNet.Attributes;
using Breachline.Engine.Loading;
using Breachline.Game;

namespace Breachline.Bench;

/// <summary>
/// The cost of a woken location at full tilt: 20 rifle soldiers from the shipped template (posed
/// rig, hit boxes, behaviour tree, poses, gun sounds, muzzle flashes) firing single animated
/// shots at the player five times a second each, with about 100 of their bullets in flight at any
/// time, for 600 frames per operation. The player does not take damage, so the fight never ends.
/// </summary>
[MemoryDiagnoser]
public class EnemyBench : HostBench
{
    public const int Enemies = 20, Frames = 600;

    /// <summary>Bullets in flight when the measuring starts.</summary>
    public int InFlight { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        GameTypes.Register();
        StartHost(5);
        var errors = Host.LoadText("EnemyBench", Scene());
        if (errors != null) throw new InvalidOperationException(errors.ToString());
        // A heavier bullet flies a little over a second to the player, so five shots a second from each of
        // twenty soldiers keep about a hundred in the air.
        var bullet = Template.FromJson("bench_bullet", """
            {"object": {"name": "Bench Bullet", "components": [
              {"type": "PhysicsBody", "fields": {"Mass": 3.2, "UseGravity": false}},
              {"type": "BulletForceAndDamage", "fields": {"bulletSpeed": 5, "damage": 1}},
              {"type": "Visual", "fields": {"Shape": "Capsule", "Size": [0.035, 0.3, 0.035], "Glow": 1}}]}}
            """);
        foreach (var gun in Host.Scene.FindAll<WeaponDetail>()) gun.bullet = bullet;
        // Past the first shots, the pool's growth and the sources' set-up, into steady fire.
        Host.Step(600);
        InFlight = Host.Scene.FindAll<BulletForceAndDamage>().Count(b => b.InFlight);
        Console.WriteLine($"// enemy bench: {InFlight} bullets in flight, {BulletPool.On(GameplayManager.Instance!.generatedBullets!).Made} made");
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void WokenLocation() => Host.Step(Frames);

    static string Scene()
    {
        const string brain = """
            {"Kind": "Sequence", "Children": [
              {"Kind": "IsAlive"}, {"Kind": "IsPlayerAlive"},
              {"Kind": "Action", "Method": "Posts.FacePlayer"},
              {"Kind": "Repeat", "Children": [{"Kind": "Sequence", "Children": [
                {"Kind": "Action", "Method": "EnemyFire.fire"}, {"Kind": "Wait", "Seconds": 0.2}]}]}]}
            """;
        var objects = new StringBuilder("""
            {"id": "floor", "position": [0, -0.1, 10], "components": [{"type": "BoxVolume", "fields": {"Size": [80, 0.2, 80]}}]},
            {"id": "player", "template": "player", "components": [{"type": "Health", "fields": {"TakesDamage": false}}]},
            {"id": "camera", "position": [0, 2.5, -4], "components": [{"type": "ViewCamera"}, {"type": "SoundListener"}]},
            {"id": "bullets"},
            {"id": "sound", "components": [{"type": "SoundManager", "fields": {"EnemyGunFire": "rifle_shot", "enemiesVocals": ["enemy_vocal"]}}]},
            {"id": "gameplay", "components": [{"type": "GameplayManager", "enabled": false, "fields": {
              "character": {"ref": "player", "component": "Health"},
              "characterShootingPoints": [{"ref": "player/Pelvis", "component": "HitBox"}, {"ref": "player/Pelvis/Torso", "component": "HitBox"},
                {"ref": "player/Pelvis/Torso/Head", "component": "HitBox"}, {"ref": "player/Pelvis/LeftUpperLeg", "component": "HitBox"}],
              "generatedBullets": {"ref": "bullets"}}}]}
            """);
        for (var i = 0; i < Enemies; i++)
        {
            var x = -19 + 2 * i;
            var z = 24 + (i % 3) * 2;
            objects.Append($$$"""
                ,{"id": "e{{{i}}}", "template": "rifle_enemy", "position": [{{{x}}}, 0, {{{z}}}], "rotation": [0, 180, 0], "components": [
                  {"type": "Posts", "fields": {"Range": 100}}, {"type": "BehaviourTree", "fields": {"Loop": true, "Root": {{{brain}}} } }]}
                """);
        }
        return $$"""{"navMesh": {"rectangles": [{"centre": [0, 0, 10], "size": [80, 80]}]}, "objects": [{{objects}}]}""";
    }
}
