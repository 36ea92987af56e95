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
/// those standing points, while he stands, nothing solid lies between his muzzle and the player's
/// chest there, nor between the player's eyes there and one of the soldier's hit boxes, so the two
/// can shoot each other. The soldier is posed through his own animation, so the muzzle is where his
/// gun really holds it.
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

    /// <summary>The height of the player's eyes above his feet when his rig says nothing (no "Head" hit box).</summary>
    public const float DefaultEyeHeight = 1.6f;

    /// <summary>The height of <paramref name="player"/>'s chest hit box above his feet, as his rig stands now.</summary>
    public static float ChestHeight(SceneObject? player) => PartHeight(player, "Torso", DefaultChestHeight);

    /// <summary>The height of <paramref name="player"/>'s head hit box above his feet, where he looks from.</summary>
    public static float EyeHeight(SceneObject? player) => PartHeight(player, "Head", DefaultEyeHeight);

    static float PartHeight(SceneObject? player, string part, float otherwise)
    {
        if (player is null) return otherwise;
        foreach (var box in player.FindAllBelow<HitBox>(true))
            if (box.Owner.Name == part && box.Volume is { } volume) return volume.WorldCenter.Y - player.Transform.Position.Y;
        return otherwise;
    }

    /// <summary>
    /// Checks <paramref name="soldier"/> from each of <paramref name="stands"/> against the
    /// standing points <paramref name="points"/>, stepping <paramref name="host"/> to pose him;
    /// <paramref name="chestHeight"/> and <paramref name="eyeHeight"/> place the player's chest and
    /// eyes above a standing point (<see cref="ChestHeight"/>, <see cref="EyeHeight"/>).
    /// Every other soldier should be inactive and every brain still, so nothing moves him meanwhile;
    /// he is left inactive. Returns each problem as a sentence naming the soldier and the place.
    /// </summary>
    public static List<string> Check(HeadlessHost host, SceneObject soldier, IReadOnlyList<Vector3> stands, IReadOnlyList<Vector3> points, float chestHeight, float eyeHeight, SceneObject? player = null)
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
        var why = new List<string>[stands.Count];
        for (var s = 0; s < stands.Count; s++) why[s] = new List<string>();
        var boxes = soldier.FindAllBelow<HitBox>(true);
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
                    {
                        found.Add($"{where}: his muzzle {Describe(at)} is inside {solid}");
                        continue;
                    }
                    if (crouched) continue;
                    if (Blocking(host.Scene.Physics, at, points[p] + new Vector3(0f, chestHeight, 0f), layers, soldier, player) is { } wall)
                        why[s].Add($"point {p}: his shot meets {wall}");
                    else if (ShotBack(host.Scene.Physics, points[p] + new Vector3(0f, eyeHeight, 0f), boxes, soldier, player) is { } cover)
                        why[s].Add($"point {p}: the player's shot meets {cover}");
                    else served[s] = true;
                }
        }
        for (var s = 0; s < stands.Count; s++)
            if (!served[s])
                found.Add($"{soldier.Name} at {Describe(stands[s])}: from no standing point of his location can he and the player shoot each other ({string.Join("; ", why[s])})");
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

    /// <summary>What stops a shot from <paramref name="from"/> before <paramref name="to"/>, as the game's shots see it (only the player may be met); null when nothing does.</summary>
    static string? Blocking(PhysicsWorld physics, Vector3 from, Vector3 to, int layers, SceneObject shooter, SceneObject? target)
    {
        var along = to - from;
        var length = along.Length();
        if (length < 1e-3f) return null;
        if (!ShotLine.FirstStruck(physics, from, along / length, length, layers, shooter, out var struck)) return null;
        return target != null && ShotLine.IsPartOf(struck.Volume.Owner, target) ? null : struck.Volume.Owner.Path;
    }

    /// <summary>Null when a shot from the player's <paramref name="eye"/> reaches one of the soldier's <paramref name="boxes"/>; otherwise what the first one's line meets.</summary>
    static string? ShotBack(PhysicsWorld physics, Vector3 eye, List<HitBox> boxes, SceneObject soldier, SceneObject? player)
    {
        string? first = null;
        foreach (var box in boxes)
        {
            if (box.Volume is not { } volume) continue;
            var along = volume.WorldCenter - eye;
            var length = along.Length();
            if (length < 1e-3f) return null;
            if (!ShotLine.FirstStruck(physics, eye, along / length, length + 0.5f, PhysicsWorld.AllLayers, player, out var struck)) continue;
            if (ShotLine.IsPartOf(struck.Volume.Owner, soldier)) return null;
            first ??= struck.Volume.Owner.Path;
        }
        return first ?? "nothing of his (no hit box in reach)";
    }

    /// <summary>A position as the problem lines show it, to a tenth of a metre.</summary>
    internal static string Describe(Vector3 v) => FormattableString.Invariant($"({v.X:0.0}, {v.Y:0.0}, {v.Z:0.0})");
}
