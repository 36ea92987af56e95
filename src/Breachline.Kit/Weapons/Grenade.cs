using System.Numerics;
using Breachline.Engine.Audio;
using Breachline.Engine.Loading;
using Breachline.Engine.Physics;
using Breachline.Engine.Scenes;
using Breachline.Kit.Effects;

namespace Breachline.Kit.Weapons;

/// <summary>
/// A thrown grenade: a dynamic body that physics bounces off whatever it meets, a fuse that burns
/// in scaled seconds once armed (so a paused game holds it), and a blast through
/// <see cref="Explosion.Detonate"/> when it runs out, after which the grenade is gone. A hard
/// contact (a sudden change of velocity that gravity does not explain) clicks, and an optional
/// preview object marks on the ground where the grenade is going to come down as soon as it flies
/// (never up in the air with it), and then where it lies while its fuse burns.
/// </summary>
public sealed class Grenade : Component, IValidated
{
    /// <summary>Scaled seconds from arming (after its delay) to the blast; may be lengthened while it burns.</summary>
    public float Fuse = 3f;

    /// <summary>Damage at the centre of the blast, falling off to nothing at <see cref="Radius"/>.</summary>
    public float Damage = 120f;

    public float Radius = 5f;

    /// <summary>Impulse given to bodies at the centre.</summary>
    public float Power = 12f;

    /// <summary>How far below the centre pushes point away from, so bodies fly up as well as out.</summary>
    public float Lift = 1f;

    /// <summary>When set, walls between the grenade and a character shield it.</summary>
    public bool NeedsLineOfSight = true;

    /// <summary>Layers the blast reaches.</summary>
    public int BlastLayers = PhysicsWorld.AllLayers;

    /// <summary>The blast's particle effect.</summary>
    public Template? ExplosionEffect;

    /// <summary>A marker shown at the grenade while its fuse burns (a danger ring), or none.</summary>
    public Template? ExplosionPreview;

    /// <summary>Arms the grenade as soon as it starts (one placed in a level, a booby trap).</summary>
    public bool ArmOnStart;

    /// <summary>Change of speed in metres per second that counts as a bounce worth hearing.</summary>
    public float BounceSpeed = 1.5f;

    public string BounceClip = "grenade_bounce";

    public string ExplosionClip = "explosion";

    /// <summary>Raised when the grenade goes off; scene files bind calls to it.</summary>
    public SceneEvent Exploded = new();

    /// <summary>Scaled seconds between two bounce sounds, so rolling does not rattle.</summary>
    const float BounceQuiet = 0.12f;

    /// <summary>A grenade this near a surface below it is down (lying or rolling).</summary>
    const float GroundReach = 0.35f;

    float burnt;
    bool exploded, hasLastVelocity;
    Vector3 lastVelocity, lastPosition;
    double quietUntil;
    SceneObject? preview;
    FuseMarker? fuseMarker;
    bool landed, predicted, hasLanding;
    Vector3 landingPoint;
    readonly List<RayHit> groundHits = new();
    readonly List<Vector3> flightPath = new();
    SoundEmitter? sound;
    PhysicsBody? body;

    /// <summary>True once armed and until it goes off.</summary>
    public bool IsArmed { get; private set; }

    /// <summary>Scaled seconds the fuse waits after arming before it starts to burn.</summary>
    public float ArmDelay { get; private set; }

    /// <summary>Who threw or set it; the blast's hits carry it as their attacker.</summary>
    public SceneObject? Attacker { get; private set; }

    /// <summary>Scaled seconds until the blast while armed; the whole delay and fuse before.</summary>
    public float TimeLeft => MathF.Max(0f, ArmDelay + Fuse - burnt);

    /// <summary>Raised for code on each bounce worth hearing, with where the grenade met the surface and the change of speed.</summary>
    public event Action<Grenade, Vector3, float>? Bounced;

    /// <summary>Raised for code when the grenade goes off, with what the blast reached.</summary>
    public event Action<Grenade, BlastReport>? Detonated;

    protected override void OnStarted()
    {
        sound = Owner.Find<SoundEmitter>() ?? (SoundEmitter)Owner.AddComponent(new SoundEmitter { PositionalBlend = 1f });
        if (ArmOnStart && !IsArmed) Arm();
    }

    /// <summary>
    /// Starts the fuse on behalf of <paramref name="attacker"/>: it begins to burn after
    /// <paramref name="delay"/> scaled seconds and the grenade goes off <see cref="Fuse"/> seconds
    /// later. Arming an armed or spent grenade changes nothing; a negative or non-finite delay is
    /// taken as 0.
    /// </summary>
    public void Arm(SceneObject? attacker = null, float delay = 0f)
    {
        if (IsArmed || exploded) return;
        IsArmed = true;
        Attacker = attacker;
        ArmDelay = float.IsFinite(delay) && delay > 0f ? delay : 0f;
        burnt = 0f;
        if (ExplosionPreview is not null && Owner.Scene is not null)
        {
            preview = Spawn(ExplosionPreview, Transform.Position, Quaternion.Identity);
            fuseMarker = preview.Find<FuseMarker>() ?? preview.FindBelow<FuseMarker>(includeInactive: true);
            preview.IsActive = false;
        }
    }

    /// <summary>True once the grenade has come down and lies (or rolls slowly) on a surface.</summary>
    public bool HasLanded => landed;

    protected override void OnFrame()
    {
        if (!IsArmed) return;
        burnt += Clock.Delta;
        if (preview.IsAlive()) PlacePreview(preview);
        if (burnt >= ArmDelay + Fuse) Explode();
    }

    // In flight the marker lies where the flight first meets a surface; once the grenade is down,
    // under the grenade itself.
    void PlacePreview(SceneObject marker)
    {
        var speed = body.IsAlive() ? body!.Velocity.Length() : 0f;
        if (!predicted && body.IsAlive() && speed > 0.01f) PredictLanding(body!);
        var ground = GroundUnder(Transform.Position, GroundReach, out var point);
        if (!landed && ground) landed = true;
        Vector3 at;
        if (landed) at = ground ? point : Transform.Position;
        else if (hasLanding) at = landingPoint;
        else return;
        if (!marker.IsActive) marker.IsActive = true;
        marker.Transform.Position = at;
        fuseMarker?.ShowFuse(ArmDelay + Fuse > 0f ? TimeLeft / (ArmDelay + Fuse) : 0f);
    }

    void PredictLanding(PhysicsBody flying)
    {
        predicted = true;
        if (!GrenadeArc.Preview(Scene.Physics, Transform.Position, flying.Velocity, flightPath, 120, out var landing, 0.05f, 0.05f, BlastLayers, Owner))
            return;
        var end = flightPath[^1];
        // Struck on a wall's face, it drops to the floor below.
        hasLanding = GroundUnder(end + new Vector3(0f, 0.05f, 0f), landing.Normal.Y > 0.5f ? 0.3f : 20f, out landingPoint);
        flightPath.Clear();
    }

    bool GroundUnder(Vector3 from, float reach, out Vector3 point)
    {
        point = default;
        var count = Scene.Physics.CastRayAll(from, -Vector3.UnitY, reach, groundHits, BlastLayers);
        for (var i = 0; i < count; i++)
        {
            var hit = groundHits[i];
            // Only a surface facing up is ground: a wall the grenade is pressed against is not.
            if (hit.Volume.Owner == Owner || hit.Volume.Trigger || hit.Normal.Y < 0.5f || hit.Distance <= 1e-4f) continue;
            point = hit.Point + new Vector3(0f, 0.02f, 0f);
            groundHits.Clear();
            return true;
        }
        groundHits.Clear();
        return false;
    }

    protected override void OnPhysicsStep()
    {
        if (!body.IsAlive()) body = Owner.Find<PhysicsBody>();
        if (body is null) return;
        var velocity = body.Velocity;
        if (hasLastVelocity)
        {
            var expected = lastVelocity + (body.UseGravity ? Scene.Physics.Gravity * Clock.PhysicsStep : Vector3.Zero);
            var change = Vector3.Distance(velocity, expected);
            if (change >= BounceSpeed && Clock.Now >= quietUntil) Bounce(change);
        }
        lastVelocity = velocity;
        lastPosition = Transform.Position;
        hasLastVelocity = true;
    }

    void Bounce(float change)
    {
        quietUntil = Clock.Now + BounceQuiet;
        if (!string.IsNullOrEmpty(BounceClip) && sound is { IsActiveAndEnabled: true })
            sound.PlayOnce(BounceClip, Math.Clamp(change / (4f * BounceSpeed), 0.25f, 1f));
        if (Bounced == null) return;
        // Contacts are resolved a step after they begin, so the step before is nearer the point of impact.
        try { Bounced(this, lastPosition, change); }
        catch (Exception ex) { Scene.Report(this, nameof(Bounced), ex); }
    }

    /// <summary>
    /// Goes off now, armed or not: the blast at the grenade's position, then the grenade and its
    /// preview are removed. A grenade goes off once; later calls do nothing.
    /// </summary>
    public void Explode()
    {
        if (exploded || Owner.Scene is null) return;
        exploded = true;
        IsArmed = false;
        var blast = new Blast
        {
            Centre = Transform.Position,
            Radius = Radius,
            Damage = Damage,
            Power = Power,
            Lift = Lift,
            NeedsLineOfSight = NeedsLineOfSight,
            Layers = BlastLayers,
            Attacker = Attacker,
            Effect = ExplosionEffect,
            Clip = ExplosionClip,
        };
        var report = Explosion.Detonate(this, blast);
        RemovePreview();
        if (Detonated != null)
        {
            try { Detonated(this, report); }
            catch (Exception ex) { Scene.Report(this, nameof(Detonated), ex); }
        }
        Exploded.Invoke();
        Destroy(Owner);
    }

    protected override void OnDestroyed() => RemovePreview();

    void RemovePreview()
    {
        if (preview.IsAlive()) Owner.Scene?.Destroy(preview);
        preview = null;
        fuseMarker = null;
    }

    public void Validate(FieldErrors errors)
    {
        errors.AtLeast(nameof(Fuse), Fuse, 0f);
        errors.AtLeast(nameof(Damage), Damage, 0f);
        errors.Above(nameof(Radius), Radius, 0f);
        errors.AtLeast(nameof(Power), Power, 0f);
        errors.Finite(nameof(Lift), Lift);
        errors.Above(nameof(BounceSpeed), BounceSpeed, 0f);
    }
}
