using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Loading;
using Breachline.Engine.Physics;
using Breachline.Engine.Scenes;
using Breachline.Kit.Characters;
using Breachline.Kit.Effects;
using Halvecor;

namespace Breachline.Game;

/// <summary>
/// An explosive object (a barrel). <see cref="detonate"/>, called when a shot hits it or from an
/// event bound in the scene, goes off once: every character with a collider within
/// <see cref="radius"/> takes damage equal to its health, and each one that is then dead is hidden
/// and replaced by a limp body; every loose body is pushed away once (bodies of "Dummie" objects,
/// ragdoll limbs, harder); a burst barrel flies up, the explosion effect shows and the object
/// goes. The player's character is hidden but never removed.
/// </summary>
public sealed class ExplodeForce : Component, IValidated
{
    /// <summary>The tag of the bodies an explosion pushes harder.</summary>
    public const string DummieTag = Ragdoll.BodyTag;

    const float DummiePush = 1.2f;

    /// <summary>Centre of the explosion; the object's own position when none.</summary>
    public Transform? drumPos;

    /// <summary>Strength of the explosion's push, and of the burst barrel's upward push.</summary>
    public float power = 10f;

    public float radius = 5f;

    /// <summary>How far below the centre the push points away from, so bodies fly up as well as out.</summary>
    public float upforce = 1f;

    readonly List<Volume> InReach = new();
    readonly List<Health> Struck = new();
    readonly List<PhysicsBody> Pushed = new();

    /// <summary>True once the object has gone off.</summary>
    public bool Detonated { get; private set; }

    public void detonate()
    {
        if (Detonated || Owner.Scene is null) return;
        Detonated = true;
        var centre = drumPos.IsAlive() ? drumPos.Position : Transform.Position;
        var physics = Scene.Physics;

        physics.QuerySphere(centre, radius, InReach);
        for (var i = 0; i < InReach.Count; i++)
        {
            var obj = InReach[i].Owner;
            if (!obj.IsAlive() || ShotLine.IsPartOf(obj, Owner)) continue;
            if (obj.Find<Health>() is { } health && !Struck.Contains(health))
            {
                Struck.Add(health);
                KillCharacter(health, centre);
            }
            if (obj.Find<PhysicsBody>() is { } body && !IsDummie(body)) Push(body, power, centre);
        }

        // Again, after the deaths: the limp bodies that took the dead characters' place are here now.
        physics.QuerySphere(centre, radius, InReach);
        for (var i = 0; i < InReach.Count; i++)
            if (InReach[i].Owner.IsAlive() && InReach[i].Owner.Find<PhysicsBody>() is { } body && IsDummie(body))
                Push(body, DummiePush * power, centre);

        BurstBarrel(centre);
        ShowExplosion(centre);
        InReach.Clear();
        Struck.Clear();
        Pushed.Clear();
        Owner.IsActive = false;
    }

    void KillCharacter(Health health, Vector3 centre)
    {
        var obj = health.Owner;
        var away = obj.Transform.Position - centre;
        var hit = new HitInfo(Owner, centre, away.LengthSquared() > 1e-8f ? Vector3.Normalize(away) : Vector3.UnitY);
        health.DealDamage(MathF.Max(0f, health.CurrentHealth), hit);
        // A character the blast could not hurt (not taking damage) stands on.
        if (health.CurrentHealth > 0f) return;
        var position = obj.Transform.Position;
        var rotation = obj.Transform.Rotation;
        if (obj.Tag != PlayerLookup.PlayerTag) DroppedGun.Drop(obj, hit.Direction);
        obj.IsActive = false;
        if (obj.Tag != PlayerLookup.PlayerTag) Destroy(obj, 5f);
        if (SharedContent.Instance?.prefeb_EnemyRagdroll is not { } template)
        {
            Log.ErrorOnce($"{Owner.Path}: ExplodeForce finds no SharedContent.prefeb_EnemyRagdroll; the dead leave no body");
            return;
        }
        var body = Spawn(template, position, rotation);
        if (body.Find<Ragdoll>() is { } ragdoll) ragdoll.SwitchOn(hit);
        Destroy(body, 15f);
    }

    static bool IsDummie(PhysicsBody body) => Utils.getParentOf(body.Transform, DummieTag) != null;

    void Push(PhysicsBody body, float strength, Vector3 centre)
    {
        if (Pushed.Contains(body)) return;
        Pushed.Add(body);
        if (body.Kind == BodyKind.Dynamic) body.PushFromBlast(strength, centre, radius, upforce);
    }

    void BurstBarrel(Vector3 centre)
    {
        if (SharedContent.Instance?.prefeb_ExplodedBarrel is not { } template)
        {
            Log.ErrorOnce($"{Owner.Path}: ExplodeForce finds no SharedContent.prefeb_ExplodedBarrel; no burst barrel flies");
            return;
        }
        // The burst barrel's own tilt lives below its root, so a copy with no rotation keeps it.
        var barrel = Spawn(template, centre, Quaternion.Identity);
        barrel.Find<PhysicsBody>()?.Push(new Vector3(0f, power, 0f));
    }

    void ShowExplosion(Vector3 centre)
    {
        if (SharedContent.Instance?.prefeb_ExplosionParticle is not { } template)
        {
            Log.ErrorOnce($"{Owner.Path}: ExplodeForce finds no SharedContent.prefeb_ExplosionParticle; the explosion shows nothing");
            return;
        }
        Destroy(Spawn(template, centre + new Vector3(0f, 0.5f, 0f), Quaternion.Identity), 5f);
    }

    public void Validate(FieldErrors errors)
    {
        errors.Finite(nameof(power), power);
        errors.AtLeast(nameof(radius), radius, 0f, "metres");
        errors.Finite(nameof(upforce), upforce);
    }
}
