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

    /// <summary>A bullet passing within this many metres of the player's head or the listener, without a hit, whizzes.</summary>
    public float WhizzDistance = 1.5f;

    PhysicsBody? Body;
    List<Visual> Looks = new();
    Vector3 LastPosition;
    float Age;
    bool Fresh, Settling, Whizzed;
    BulletPool? Pool;
    Template? SourceTemplate;

    /// <summary>True from the shot until the bullet is put away.</summary>
    public bool InFlight { get; private set; }

    protected override void OnCreated()
    {
        Body = Owner.Find<PhysicsBody>();
        Looks = Owner.FindAllBelow<Visual>(includeInactive: true);
        if (Owner.Find<Visual>() is { } own) Looks.Add(own);
    }

    /// <summary>The character (nearest proper ancestor with a health) a body part belongs to, or null.</summary>
    public Transform? getCharacterFromBodyPart(Transform child) => ShotLine.CharacterOf(child);

    /// <summary>Sends the bullet off from <paramref name="position"/>; the shot sets its direction and shooter.</summary>
    internal void Launch(BulletPool from, Template source, Vector3 position, Quaternion rotation)
    {
        Pool = from;
        SourceTemplate = source;
        Transform.Position = position;
        Transform.Rotation = rotation;
        LastPosition = position;
        Age = 0f;
        InFlight = true;
        Fresh = true;
        Settling = false;
        Whizzed = false;
        Show(true);
        if (Body is null)
        {
            Log.ErrorOnce($"{Owner.Path}: BulletForceAndDamage has no PhysicsBody; the bullet cannot fly");
            return;
        }
        Body.Velocity = Vector3.Zero;
        Body.AngularVelocity = Vector3.Zero;
        Body.WakeUp();
    }

    protected override void OnPhysicsStep()
    {
        // A steady push reaches the body a step after it is given, so the last push of a flight
        // still arrives after the bullet stopped: it is taken back once, on the next step.
        if (!InFlight)
        {
            if (Settling) Stop();
            Settling = false;
            return;
        }
        if (Fresh)
        {
            Fresh = false;
            if (Body is not null) Body.Velocity = Vector3.Zero;
        }
        var position = Transform.Position;
        var travelled = position - LastPosition;
        var length = travelled.Length();
        if (length > 1e-5f && ShotLine.FirstStruck(Scene.Physics, LastPosition, travelled, length, HitLayers, Shooter, out var struck))
        {
            Strike(struck.Volume);
            return;
        }
        if (!Whizzed && length > 1e-5f) HearPassing(LastPosition, position);
        LastPosition = position;
        Age += Clock.PhysicsStep;
        if (Age >= Lifetime)
        {
            Remove();
            return;
        }
        Body?.PushSteadily(directionVector * bulletSpeed);
    }

    protected override void OnVolumeEntered(Volume other)
    {
        if (!InFlight || ShotLine.IsPartOf(other.Owner, Shooter) || (other.LayerMask & HitLayers) == 0) return;
        if (other.Trigger && HitBox.Of(other) is null) return;
        Strike(other);
    }

    // Heard once, on the step the bullet goes past an ear: a bullet still on its way to the player
    // has not passed his head yet, so one that hits him never whizzes.
    void HearPassing(Vector3 from, Vector3 to)
    {
        var manager = GameplayManager.Instance;
        if (manager?.PlayerHead() is { } head && PassedWithin(head, from, to, out var at)
            || Scene.Audio.Listener is { IsActiveAndEnabled: true } ear && PassedWithin(ear.Transform.Position, from, to, out at))
        {
            Whizzed = true;
            SoundManager.Instance?.PlayWhizz(at);
        }
    }

    bool PassedWithin(Vector3 ear, Vector3 from, Vector3 to, out Vector3 closest)
    {
        closest = default;
        var d = to - from;
        var before = Vector3.Dot(ear - from, d);
        if (before <= 0f || Vector3.Dot(ear - to, d) > 0f) return false;
        closest = from + d * (before / d.LengthSquared());
        return Vector3.DistanceSquared(closest, ear) <= WhizzDistance * WhizzDistance;
    }

    void Strike(Volume other)
    {
        if (!InFlight) return;
        Remove();
        if (HitBox.Of(other) is null) return;
        if (getCharacterFromBodyPart(other.Transform)?.Owner.Find<Health>() is { } victim)
            victim.DealDamage(damage, new HitInfo(Shooter, Transform.Position, directionVector.LengthSquared() > 0f ? Vector3.Normalize(directionVector) : Vector3.Zero));
    }

    /// <summary>Puts the bullet away: once, however many contacts arrive in one step.</summary>
    void Remove()
    {
        if (!InFlight) return;
        InFlight = false;
        Show(false);
        Stop();
        Settling = true;
        if (Pool.IsAlive() && SourceTemplate is not null) Pool.Return(SourceTemplate, this);
        else Destroy(Owner);
    }

    void Stop()
    {
        if (Body is null) return;
        Body.Velocity = Vector3.Zero;
        Body.Sleep();
    }

    void Show(bool visible)
    {
        for (var i = 0; i < Looks.Count; i++) Looks[i].Visible = visible;
    }

    public void Validate(FieldErrors errors)
    {
        if (!float.IsFinite(bulletSpeed) || bulletSpeed < 0f) errors.Add(nameof(bulletSpeed), $"expected a factor of 0 or more, found {bulletSpeed}");
        if (!float.IsFinite(damage) || damage < 0f) errors.Add(nameof(damage), $"expected damage of 0 or more, found {damage}");
        if (!float.IsFinite(WhizzDistance) || WhizzDistance < 0f) errors.Add(nameof(WhizzDistance), $"expected metres of 0 or more, found {WhizzDistance}");
        if (!float.IsFinite(Lifetime) || Lifetime <= 0f) errors.Add(nameof(Lifetime), $"expected seconds above 0, found {Lifetime}");
    }
}
