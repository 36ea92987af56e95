using System.Numerics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Navigation;
using Breachline.Engine.Physics;
using Breachline.Engine.Scenes;
using Breachline.Kit.AI;
using Breachline.Kit.Characters;

namespace Breachline.Game;

/// <summary>
/// Whether a soldier can fight where the level puts him: at each place he fights from (his posts,
/// or where he stands when he has none), turned to each standing point of his location as he turns
/// to fire, standing and crouched, his gun's muzzle is in the open air; and from at least one of
/// them, standing, nothing solid lies between his muzzle and the player's chest at a standing point.
/// The soldier is posed through his own animation, so the muzzle is where his gun really holds it.
/// </summary>
public static class MuzzleCheck
{
    /// <summary>How far round the muzzle counts as inside a solid volume.</summary>
    public const float Clearance = 0.02f;

    /// <summary>The height of the player's chest above his feet when his rig says nothing (no "Torso" hit box).</summary>
    public const float DefaultChestHeight = 1.3f;

    /// <summary>Where a soldier fights from: each of his posts, or, with none, where he stands (a soldier with posts runs to the first before he fires).</summary>
    public static Vector3[] Stands(SceneObject soldier) =>
        soldier.Find<Posts>() is { Points.Length: > 0 } posts ? posts.Points : [soldier.Transform.Position];

    /// <summary>The height of <paramref name="player"/>'s chest hit box above his feet, as his rig stands now.</summary>
    public static float ChestHeight(SceneObject? player)
    {
        if (player is null) return DefaultChestHeight;
        foreach (var box in player.FindAllBelow<HitBox>(true))
            if (box.Owner.Name == "Torso" && box.Volume is { } volume) return volume.WorldCenter.Y - player.Transform.Position.Y;
        return DefaultChestHeight;
    }

    /// <summary>
    /// Checks <paramref name="soldier"/> from each of <paramref name="stands"/> against the
    /// standing points <paramref name="points"/>, stepping <paramref name="host"/> to pose him.
    /// Every other soldier should be inactive and every brain still, so nothing moves him meanwhile;
    /// he is left inactive. Returns each problem as a sentence naming the soldier and the place.
    /// </summary>
    public static List<string> Check(HeadlessHost host, SceneObject soldier, IReadOnlyList<Vector3> stands, IReadOnlyList<Vector3> points, float chestHeight, SceneObject? player = null)
    {
        var found = new List<string>();
        var fire = soldier.Find<EnemyFire>();
        var muzzle = fire?.weaponDetail?.gunNosel;
        // The layers his shots test; a volume on another layer does not stop them.
        var layers = fire is { characterLayerMask: not 0 } ? fire.characterLayerMask : PhysicsWorld.AllLayers;
        if (muzzle is null)
        {
            found.Add($"{soldier.Name} has no gun muzzle (EnemyFire.weaponDetail.gunNosel): he cannot fire");
            return found;
        }
        var pose = soldier.Find<EnemyAnimation>();
        var agent = soldier.Find<PathAgent>();
        var touching = new List<Volume>();
        var served = new bool[stands.Count];
        soldier.IsActive = true;
        foreach (var crouched in new[] { false, true })
        {
            if (pose != null)
            {
                if (crouched) pose.crouchWithWeapon();
                else pose.standWithWeapon();
                pose.startFire();
            }
            host.Step(30);
            for (var s = 0; s < stands.Count; s++)
                for (var p = 0; p < points.Count; p++)
                {
                    agent?.Halt();
                    var to = points[p] - stands[s];
                    soldier.Transform.Position = stands[s];
                    soldier.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(to.X, to.Z));
                    host.Step(2);
                    var at = muzzle.Position;
                    var where = $"{soldier.Name} at {Describe(stands[s])} {(crouched ? "crouched" : "standing")} facing standing point {p}";
                    if (SolidAround(host.Scene.Physics, at, soldier, touching) is { } solid)
                        found.Add($"{where}: his muzzle {Describe(at)} is inside {solid}");
                    else if (!crouched && ClearTo(host.Scene.Physics, at, points[p] + new Vector3(0f, chestHeight, 0f), layers, soldier, player))
                        served[s] = true;
                }
        }
        for (var s = 0; s < stands.Count; s++)
            if (!served[s]) found.Add($"{soldier.Name} at {Describe(stands[s])}: from no standing point of his location is his line of fire to the player's chest clear");
        soldier.IsActive = false;
        return found;
    }

    /// <summary>The first solid volume, not the shooter's own, within <see cref="Clearance"/> of <paramref name="at"/>, described; null when there is none.</summary>
    static string? SolidAround(PhysicsWorld physics, Vector3 at, SceneObject shooter, List<Volume> touching)
    {
        physics.QuerySphere(at, Clearance, touching);
        foreach (var v in touching)
            if (!v.Trigger && !ShotLine.IsPartOf(v.Owner, shooter)) return $"{v.Owner.Path} (centred at {Describe(v.WorldCenter)})";
        return null;
    }

    /// <summary>Whether a shot from <paramref name="from"/> reaches <paramref name="to"/>, as the game's shots see it: nothing but the player on the way.</summary>
    static bool ClearTo(PhysicsWorld physics, Vector3 from, Vector3 to, int layers, SceneObject shooter, SceneObject? player)
    {
        var along = to - from;
        var length = along.Length();
        if (length < 1e-3f) return true;
        if (!ShotLine.FirstStruck(physics, from, along / length, length, layers, shooter, out var struck)) return true;
        return player != null && ShotLine.IsPartOf(struck.Volume.Owner, player);
    }

    static string Describe(Vector3 v) => FormattableString.Invariant($"({v.X:0.0}, {v.Y:0.0}, {v.Z:0.0})");
}
