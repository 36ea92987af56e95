using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;
using Breachline.Game;
using Breachline.Kit.Cameras;
using Breachline.Kit.Characters;

namespace Breachline.Bench;

/// <summary>Keeps a soldier running between two points along the nav mesh, so its path agent and motor always have work.</summary>
public sealed class BenchPatrol : Component
{
    public Vector3 From;
    public Vector3 To;
    bool outward;

    protected override void OnFrame()
    {
        var motor = Owner.Find<Motor>();
        if (motor is null || motor.IsRunningPath) return;
        outward = !outward;
        motor.RunTo(outward ? To : From);
    }
}

/// <summary>
/// The bench's trigger finger for a kit soldier: it aims the motor at the player and pulls the gun
/// in hand in bursts, so the kit's gun, motor and animation do a fire fight's work. Enemies in
/// levels fire through the game's EnemyFire instead (the enemies benchmark).
/// </summary>
public sealed class BenchTrigger : Component
{
    int frame;

    protected override void OnFrame()
    {
        var motor = Owner.Find<Motor>();
        if (motor is null || motor.IsDead || PlayerLookup.HealthIn(Scene) is not { } player) return;
        var target = player.Transform.Position + new Vector3(0f, 1.3f, 0f);
        motor.AimAt(target);
        // Bursts of a few rounds, then a pause as long again, like a soldier's brain would fire.
        frame = (frame + 1) % 60;
        if (frame >= 30 || !motor.CanFire || motor.CurrentGun is not { } gun) return;
        var origin = gun.MuzzleRay.Origin;
        gun.TryFire(new ViewRay(origin, Vector3.Normalize(target - origin)));
    }
}

/// <summary>
/// The cost of a fire fight: 20 soldiers, each with its behaviour-tree brain (face, crouch,
/// wait), motor, gun, animation and path agent, half of them running a patrol, all shooting at a
/// player, for 1000 frames per operation. Nobody takes damage: stray shots into a neighbour would
/// otherwise kill soldiers during warm-up, and the figure is meant for 20 fighting soldiers. <see cref="FullRig"/> picks the
/// soldier template (posed primitive rig with hit-box volumes and visuals) or a bare body with the
/// same components, which isolates the kit's own per-frame work from the rig's.
/// </summary>
[MemoryDiagnoser]
public class KitBench : HostBench
{
    public const int Soldiers = 20, Frames = 1000;

    [Params(true, false)]
    public bool FullRig;

    [GlobalSetup]
    public void Setup()
    {
        GameTypes.Register();
        ComponentRegistry.Register(typeof(BenchPatrol));
        ComponentRegistry.Register(typeof(BenchTrigger));
        StartHost(3);
        var errors = Host.LoadText("KitBench", Scene(FullRig));
        if (errors != null) throw new InvalidOperationException(errors.ToString());
        // Past the first bursts, draws and path plans, into steady fighting.
        Host.Step(600);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void FireFight() => Host.Step(Frames);

    /// <summary>A capsule to be hit and a rifle to fire, in place of the rig.</summary>
    const string BareBody = """
        {"name": "Body", "position": [0, 0.9, 0], "components": [{"type": "CapsuleVolume", "fields": {"Radius": 0.3, "Height": 1.8}}, {"type": "HitBox"}]},
        {"name": "Rifle", "position": [0.2, 1.4, 0.4]}
        """;

    static string Scene(bool fullRig)
    {
        var muzzle = fullRig ? "/Rifle/Muzzle" : "/Rifle";
        var brain = """
            {"Kind": "Sequence", "Children": [
              {"Kind": "IsAlive"}, {"Kind": "IsPlayerAlive"},
              {"Kind": "Action", "Method": "Posts.FacePlayer"},
              {"Kind": "Wait", "Min": 0.5, "Max": 1.0},
              {"Kind": "RandomChoice", "Children": [
                {"Kind": "Sequence", "Children": [{"Kind": "Action", "Method": "Motor.Crouch"}, {"Kind": "Wait", "Seconds": 0.8}]},
                {"Kind": "Wait", "Seconds": 0.4}]}]}
            """;
        var objects = new StringBuilder();
        objects.Append("""
            {"id": "floor", "position": [0, -0.1, 0], "components": [{"type": "BoxVolume", "fields": {"Size": [80, 0.2, 80]}}]},
            {"id": "player", "tag": "Player", "position": [0, 0, -20], "components": [
              {"type": "Health", "fields": {"TakesDamage": false}},
              {"type": "CapsuleVolume", "fields": {"Radius": 0.3, "Height": 1.8, "Center": [0, 0.9, 0]}}]}
            """);
        for (var i = 0; i < Soldiers; i++)
        {
            var x = -19 + 2 * i;
            var z = (i % 2) * 4;
            var id = $"s{i}";
            var patrol = i % 2 == 0
                ? $$$""", {"type": "BenchPatrol", "fields": {"From": [{{{x}}}, 0, {{{z}}}], "To": [{{{x}}}, 0, {{{z + 12}}}]}}"""
                : "";
            var body = fullRig ? "\"template\": \"soldier\"" : "\"tag\": \"Enemy\"";
            var children = fullRig
                ? $$$"""{"id": "{{{id}}}Rifle", "name": "Rifle", "template": "soldier_rifle", "components": [{"type": "SocketItem", "fields": {"Socket": {"ref": "{{{id}}}/Pelvis/Torso/RightUpperArm/RightLowerArm/RightHand/WeaponSocket"} } }]}"""
                : BareBody;
            objects.Append($$$"""
                ,{"id": "{{{id}}}", {{{body}}}, "position": [{{{x}}}, 0, {{{z}}}], "rotation": [0, 180, 0], "children": [{{{children}}}], "components": [
                  {"type": "Health", "fields": {"TakesDamage": false}}, {"type": "Animation", "fields": {"Controller": "Soldier"}},
                  {"type": "PathAgent", "fields": {"Speed": 3}},
                  {"type": "Gun", "fields": {"ClipSize": 30, "Reserve": 100000000, "FireRate": 6, "Automatic": true, "ReloadTime": 1.5,
                    "Damage": 5, "Spread": 2, "Muzzle": {"ref": "{{{id}}}{{{muzzle}}}"}, "MuzzleEffect": {"template": "muzzle_flash"}, "ShotClip": "rifle_shot"}},
                  {"type": "Motor", "fields": {"RunSpeed": 3, "WeaponSlots": [{"Weapon": {"ref": "{{{id}}}"}, "InHand": {"ref": "{{{id}}}/Rifle"}}]}},
                  {"type": "BenchTrigger"}, {"type": "Posts"},
                  {"type": "BehaviourTree", "fields": {"Loop": true, "Root": {{{brain}}}}}{{{patrol}}}]}
                """);
        }
        return $$"""{"navMesh": {"rectangles": [{"centre": [0, 0, 0], "size": [80, 80]}]}, "objects": [{{objects}}]}""";
    }
}
