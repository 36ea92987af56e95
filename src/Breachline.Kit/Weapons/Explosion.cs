using System.Numerics;
using Breachline.Engine.Audio;
using Breachline.Engine.Data;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Physics;
using Breachline.Engine.Scenes;
using Breachline.Kit.Characters;
using Breachline.Kit.Hooks;

namespace Breachline.Kit.Weapons;

/// <summary>
/// The one way things blow up in the kit: grenades call it when their fuse runs out, and the
/// game's explosive props can call it too. Each health within reach takes the blast's damage
/// scaled down linearly with its distance from the centre (once, however many of its volumes are
/// in reach; optionally only when the centre can see it), then every dynamic body in reach is
/// pushed outward, the effect and sound are spawned, and the explosion hook hears of it.
/// </summary>
public static class Explosion
{
    /// <summary>Lists reused across blasts; a blast set off from inside another (a chain of props) takes its own set.</summary>
    sealed class Buffers
    {
        public readonly List<Volume> Volumes = new();
        public readonly List<Health> Healths = new();
        public readonly List<float> Distances = new();
        public readonly List<PhysicsBody> Bodies = new();
        public readonly List<RayHit> Hits = new();

        public void Clear()
        {
            Volumes.Clear();
            Healths.Clear();
            Distances.Clear();
            Bodies.Clear();
            Hits.Clear();
        }
    }

    static readonly Stack<Buffers> Free = new();

    /// <summary>How long the effect object (and the sound on it) may outlive the blast at most.</summary>
    const float EffectLifetime = 6f;

    /// <summary>
    /// Sets off <paramref name="blast"/> for <paramref name="source"/>, whose own object and
    /// children the blast neither damages nor pushes. Bad values (a radius not above 0, a negative
    /// damage or power, a centre that is not finite) are logged and nothing happens.
    /// </summary>
    public static BlastReport Detonate(Component source, in Blast blast)
    {
        var scene = source.Owner.Scene;
        if (scene is null || !IsUsable(source, blast)) return default;
        var buffers = Free.Count > 0 ? Free.Pop() : new Buffers();
        try
        {
            GatherHealths(scene.Physics, source.Owner, blast, buffers);
            var damaged = DealDamage(blast, buffers);
            // Queried again after the damage: a death may have swapped a character for ragdoll bodies.
            var pushed = PushBodies(scene.Physics, source.Owner, blast, buffers);
            var report = new BlastReport(damaged, pushed) { Effect = SpawnEffect(scene, blast) };
            KitHooks.RaiseExploded(source, blast, report);
            return report;
        }
        finally
        {
            buffers.Clear();
            Free.Push(buffers);
        }
    }

    /// <summary>The share of the centre's damage a health <paramref name="distance"/> away takes: 1 at the centre, 0 at the radius and beyond.</summary>
    public static float Falloff(float distance, float radius) => Math.Clamp(1f - distance / radius, 0f, 1f);

    static void GatherHealths(PhysicsWorld physics, SceneObject source, in Blast blast, Buffers b)
    {
        physics.QuerySphere(blast.Centre, blast.Radius, b.Volumes, blast.Layers);
        for (var i = 0; i < b.Volumes.Count; i++)
        {
            var volume = b.Volumes[i];
            if (Holding.IsPartOf(volume.Owner, source)) continue;
            var health = HealthOf(volume);
            if (health is null) continue;
            var target = volume.WorldCenter;
            if (blast.NeedsLineOfSight && !CanSee(physics, source, blast, target, health, b.Hits)) continue;
            var distance = Vector3.Distance(blast.Centre, target);
            var at = b.Healths.IndexOf(health);
            if (at < 0)
            {
                b.Healths.Add(health);
                b.Distances.Add(distance);
            }
            else if (distance < b.Distances[at]) b.Distances[at] = distance;
        }
    }

    static int DealDamage(in Blast blast, Buffers b)
    {
        var damaged = 0;
        for (var i = 0; i < b.Healths.Count; i++)
        {
            var health = b.Healths[i];
            var amount = blast.Damage * Falloff(b.Distances[i], blast.Radius);
            if (amount <= 0f || !health.IsAlive()) continue;
            var away = health.Transform.Position - blast.Centre;
            var direction = away.LengthSquared() > 1e-8f ? Vector3.Normalize(away) : Vector3.Zero;
            if (health.DealDamage(amount, new HitInfo(blast.Attacker, blast.Centre, direction))) damaged++;
        }
        return damaged;
    }

    static int PushBodies(PhysicsWorld physics, SceneObject source, in Blast blast, Buffers b)
    {
        if (blast.Power <= 0f) return 0;
        physics.QuerySphere(blast.Centre, blast.Radius, b.Volumes, blast.Layers);
        for (var i = 0; i < b.Volumes.Count; i++)
        {
            var body = b.Volumes[i].Body;
            if (body is null || body.Kind != BodyKind.Dynamic || b.Bodies.Contains(body)) continue;
            if (Holding.IsPartOf(body.Owner, source)) continue;
            b.Bodies.Add(body);
        }
        var pushed = 0;
        for (var i = 0; i < b.Bodies.Count; i++)
            if (b.Bodies[i].IsAlive() && b.Bodies[i].PushFromBlast(blast.Power, blast.Centre, blast.Radius, blast.Lift) != Vector3.Zero)
                pushed++;
        return pushed;
    }

    /// <summary>
    /// Whether nothing solid stands between the centre and <paramref name="target"/>. Loose
    /// dynamic bodies (debris, other grenades) and the target's own parts do not shield it.
    /// </summary>
    static bool CanSee(PhysicsWorld physics, SceneObject source, in Blast blast, Vector3 target, Health health, List<RayHit> hits)
    {
        var toTarget = target - blast.Centre;
        var distance = toTarget.Length();
        if (distance < 1e-4f) return true;
        physics.CastRayAll(blast.Centre, toTarget, distance, hits, blast.Layers);
        for (var i = 0; i < hits.Count; i++)
        {
            var volume = hits[i].Volume;
            if (Holding.IsPartOf(volume.Owner, source)) continue;
            if (volume.Body is { Kind: BodyKind.Dynamic }) continue;
            if (HealthOf(volume) == health) continue;
            return false;
        }
        return true;
    }

    static Health? HealthOf(Volume volume) => HitBox.Of(volume)?.Health ?? volume.Owner.FindAbove<Health>();

    static SceneObject? SpawnEffect(Scene scene, in Blast blast)
    {
        var hasClip = !string.IsNullOrEmpty(blast.Clip);
        if (blast.Effect is null && !hasClip) return null;
        // The sound rides on the effect object, which outlives the grenade or prop that went off.
        var effect = blast.Effect is null
            ? scene.CreateObject("Explosion")
            : scene.Spawn(blast.Effect, blast.Centre, Quaternion.Identity);
        effect.Transform.Position = blast.Centre;
        if (hasClip)
        {
            var sound = effect.Find<SoundEmitter>() ?? (SoundEmitter)effect.AddComponent(new SoundEmitter { PositionalBlend = 1f });
            sound.PlayOnce(blast.Clip);
        }
        scene.Destroy(effect, EffectLifetime);
        return effect;
    }

    static bool IsUsable(Component source, in Blast blast)
    {
        if (Numbers.IsFinite(blast.Centre) && float.IsFinite(blast.Radius) && blast.Radius > 0f
            && float.IsFinite(blast.Damage) && blast.Damage >= 0f && float.IsFinite(blast.Power) && blast.Power >= 0f
            && float.IsFinite(blast.Lift))
            return true;
        Log.Error($"{source.Owner.Path}: explosion refused centre {blast.Centre}, radius {blast.Radius}, damage {blast.Damage}, power {blast.Power}, lift {blast.Lift}");
        return false;
    }
}
