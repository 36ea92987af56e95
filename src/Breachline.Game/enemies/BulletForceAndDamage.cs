using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Loading;
using Breachline.Engine.Physics;
using Breachline.Engine.Rendering;
using Breachline.Engine.Scenes;
using Breachline.Kit.Characters;
using Breachline.Kit.Rigs;

namespace Breachline.Game;

/// <summary>
/// An enemy's bullet: a body pushed every physics step by <see cref="directionVector"/> ×
/// <see cref="bulletSpeed"/> (so it keeps speeding up, more for a farther target), which deals
/// its own <see cref="damage"/> to the character of the first hit box it meets and is put away
/// on the first hit box or solid thing it meets, or after <see cref="Lifetime"/> seconds of
/// flight. What it meets is traced along its path each step, so a fast bullet cannot skip a thin
/// body part; its shooter's own parts never stop it. Bullets come from a <see cref="BulletPool"/>
/// and go back to it, so steady fire makes no objects.
/// </summary>
public sealed class BulletForceAndDamage : Component, IValidated
{
    /// <summary>Factor on the pushing force.</summary>
    public float bulletSpeed = 5f;

    /// <summary>Damage dealt on entering a hit box, not scaled by it.</summary>
    public float damage = 1f;

    /// <summary>The aimed hit box's position minus the muzzle's at the shot, not normalised.</summary>
    public Vector3 directionVector;

    /// <summary>Layers the bullet can meet; by default all but the characters' body capsules, so it reaches their hit boxes.</summary>
    public int HitLayers = PhysicsWorld.AllLayers & ~CharacterLayers.BodyMask;

    /// <summary>Scaled seconds a bullet that meets nothing flies before it is put away.</summary>
    public float Lifetime = 5f;

    /// <summary>The enemy that fired it; its own volumes never stop the bullet.</summary>
    public SceneObject? Shooter;

    PhysicsBody? body;
    List<Visual> looks = new();
    Vector3 lastPosition;
    float age;
    bool fresh, settling;
    BulletPool? pool;
    Template? template;

    /// <summary>True from the shot until the bullet is put away.</summary>
    public bool InFlight { get; private set; }

    protected override void OnCreated()
    {
        body = Owner.Find<PhysicsBody>();
        looks = Owner.FindAllBelow<Visual>(includeInactive: true);
        if (Owner.Find<Visual>() is { } own) looks.Add(own);
    }

    /// <summary>The character (nearest proper ancestor with a health) a body part belongs to, or null.</summary>
    public Transform? getCharacterFromBodyPart(Transform child) => ShotLine.CharacterOf(child);

    /// <summary>Sends the bullet off from <paramref name="position"/>; the shot sets its direction and shooter.</summary>
    internal void Launch(BulletPool from, Template source, Vector3 position, Quaternion rotation)
    {
        pool = from;
        template = source;
        Transform.Position = position;
        Transform.Rotation = rotation;
        lastPosition = position;
        age = 0f;
        InFlight = true;
        fresh = true;
        settling = false;
        Show(true);
        if (body is null)
        {
            Log.ErrorOnce($"{Owner.Path}: BulletForceAndDamage has no PhysicsBody; the bullet cannot fly");
            return;
        }
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.WakeUp();
    }

    protected override void OnPhysicsStep()
    {
        // A steady push reaches the body a step after it is given, so the last push of a flight
        // still arrives after the bullet stopped: it is taken back once, on the next step.
        if (!InFlight)
        {
            if (settling) Stop();
            settling = false;
            return;
        }
        if (fresh)
        {
            fresh = false;
            if (body is not null) body.Velocity = Vector3.Zero;
        }
        var position = Transform.Position;
        var travelled = position - lastPosition;
        var length = travelled.Length();
        if (length > 1e-5f && ShotLine.FirstStruck(Scene.Physics, lastPosition, travelled, length, HitLayers, Shooter, out var struck))
        {
            strike(struck.Volume);
            return;
        }
        lastPosition = position;
        age += Clock.PhysicsStep;
        if (age >= Lifetime)
        {
            remove();
            return;
        }
        body?.PushSteadily(directionVector * bulletSpeed);
    }

    protected override void OnVolumeEntered(Volume other)
    {
        if (!InFlight || ShotLine.IsPartOf(other.Owner, Shooter) || (other.LayerMask & HitLayers) == 0) return;
        if (other.Trigger && HitBox.Of(other) is null) return;
        strike(other);
    }

    void strike(Volume other)
    {
        if (!InFlight) return;
        remove();
        if (HitBox.Of(other) is null) return;
        if (getCharacterFromBodyPart(other.Transform)?.Owner.Find<Health>() is { } victim)
            victim.DealDamage(damage, new HitInfo(Shooter, Transform.Position, directionVector.LengthSquared() > 0f ? Vector3.Normalize(directionVector) : Vector3.Zero));
    }

    /// <summary>Puts the bullet away: once, however many contacts arrive in one step.</summary>
    void remove()
    {
        if (!InFlight) return;
        InFlight = false;
        Show(false);
        Stop();
        settling = true;
        if (pool.IsAlive() && template is not null) pool!.Return(template, this);
        else Destroy(Owner);
    }

    void Stop()
    {
        if (body is null) return;
        body.Velocity = Vector3.Zero;
        body.Sleep();
    }

    void Show(bool visible)
    {
        for (var i = 0; i < looks.Count; i++) looks[i].Visible = visible;
    }

    public void Validate(FieldErrors errors)
    {
        if (!float.IsFinite(bulletSpeed) || bulletSpeed < 0f) errors.Add(nameof(bulletSpeed), $"expected a factor of 0 or more, found {bulletSpeed}");
        if (!float.IsFinite(damage) || damage < 0f) errors.Add(nameof(damage), $"expected damage of 0 or more, found {damage}");
        if (!float.IsFinite(Lifetime) || Lifetime <= 0f) errors.Add(nameof(Lifetime), $"expected seconds above 0, found {Lifetime}");
    }
}
