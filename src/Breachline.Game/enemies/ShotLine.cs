using System.Numerics;
using Breachline.Engine.Physics;
using Breachline.Engine.Scenes;
using Breachline.Kit.Characters;

namespace Breachline.Game;

/// <summary>
/// What an enemy's shot ray or bullet meets along a line, and whose body part that is. The
/// shooter's own volumes never stop the line; triggers let it through unless they are hit boxes
/// (a standing point's sensor does not catch bullets), so the answer is the nearest hit box or
/// solid volume on the given layers.
/// </summary>
static class ShotLine
{
    // Single-threaded like the rest of the game; no query runs inside another one here.
    static readonly List<RayHit> Hits = new();

    /// <summary>The first volume struck from <paramref name="from"/> along <paramref name="direction"/> within <paramref name="distance"/>.</summary>
    public static bool FirstStruck(PhysicsWorld physics, Vector3 from, Vector3 direction, float distance, int layers, SceneObject? shooter, out RayHit struck)
    {
        struck = default;
        if (!(direction.LengthSquared() > 1e-12f) || !(distance > 0f) || layers == 0) return false;
        physics.CastRayAll(from, direction, distance, Hits, layers, includeTriggers: true);
        for (var i = 0; i < Hits.Count; i++)
        {
            var volume = Hits[i].Volume;
            if (IsPartOf(volume.Owner, shooter)) continue;
            if (volume.Trigger && HitBox.Of(volume) is null) continue;
            struck = Hits[i];
            Hits.Clear();
            return true;
        }
        Hits.Clear();
        return false;
    }

    /// <summary>The nearest proper ancestor of <paramref name="child"/> that carries a health, or null: a body part's character.</summary>
    public static Transform? CharacterOf(Transform? child)
    {
        if (child is null) return null;
        var current = child;
        while (current.Parent != null && current.Parent.Owner.Find<Health>() is null) current = current.Parent;
        return current.Parent;
    }

    /// <summary>Whether <paramref name="obj"/> is <paramref name="root"/> or lies below it.</summary>
    public static bool IsPartOf(SceneObject obj, SceneObject? root)
    {
        if (root is null) return false;
        for (var o = obj; o != null; o = o.Parent)
            if (o == root) return true;
        return false;
    }
}
