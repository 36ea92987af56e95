using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Loading;
using Breachline.Engine.Physics;
using Breachline.Engine.Scenes;
using Breachline.Kit.Cameras;
using Breachline.Kit.Characters;
using Breachline.Kit.Weapons;

namespace Breachline.Kit.Control;

/// <summary>
/// The player's hands: while the fire input is held it fires the gun in hand along the orbit
/// camera's aim ray at the gun's own fire rate and turns the body to the aim; the zoom input
/// zooms the camera to the gun's zoom field of view; while a grenade is ready it keeps the aim
/// path preview up to date, and the throw-grenade input throws along exactly that path.
/// </summary>
public sealed class PlayerHands : Component, IValidated
{
    /// <summary>Held fire input: true while the fire button is down.</summary>
    public bool FireInput;

    /// <summary>The zoom input: the camera is zoomed in while it is set and a gun is in hand.</summary>
    public bool ZoomInput;

    /// <summary>Scaled seconds the body keeps facing the aim after the last shot.</summary>
    public float AimHoldTime = 0.8f;

    /// <summary>How far along the aim ray the body turns to face when the ray meets nothing nearer, in metres.</summary>
    public float AimDistance = 50f;

    /// <summary>Launch speed of a throw, in metres per second.</summary>
    public float ThrowSpeed = 13f;

    /// <summary>Degrees a throw leaves above the camera's aim, so a level aim still lobs.</summary>
    public float ThrowLift = 15f;

    /// <summary>Points in the aim path preview, one every <see cref="PreviewStep"/> seconds of flight.</summary>
    public int PreviewPoints = 60;

    public float PreviewStep = 0.05f;

    /// <summary>Radius of the grenade, for the preview's sweeps.</summary>
    public float GrenadeRadius = 0.1f;

    readonly List<Vector3> aimPath = new();
    readonly List<RayHit> aimHits = new();
    PlayerInput? input;
    float aimLeft;
    bool throwRequested;

    /// <summary>The character's motor, or null when it has none.</summary>
    public Motor? Motor { get; private set; }

    /// <summary>The camera the aim comes from (the player input's).</summary>
    public OrbitCamera? Camera => input?.Camera;

    /// <summary>The preview of the throw that is ready: points along its flight up to where it first lands; empty otherwise.</summary>
    public IReadOnlyList<Vector3> AimPath => aimPath;

    /// <summary>Whether the preview's path ends on a surface (false when it leaves the points allowed).</summary>
    public bool AimPathLands { get; private set; }

    /// <summary>Rounds fired by the fire input since the scene started.</summary>
    public int ShotsFired { get; private set; }

    /// <summary>The throw-grenade input: throws the grenade in hand along the preview path in this frame's step.</summary>
    public void ThrowGrenade()
    {
        if (Motor is { HasGrenadeInHand: true }) throwRequested = true;
    }

    protected override void OnCreated() => Motor = Owner.Find<Motor>();

    protected override void OnStarted()
    {
        input = Owner.Find<PlayerInput>();
        if (input is null) Log.ErrorOnce($"{Owner.Path}: PlayerHands needs a PlayerInput on the character for its aim");
        if (Motor is null) Log.ErrorOnce($"{Owner.Path}: PlayerHands needs a Motor on the character");
    }

    protected override void OnFrame()
    {
        if (Motor is null || !Camera.IsAlive()) return;
        var camera = Camera!;
        var gun = Motor.CurrentGun;
        camera.Zoomed = ZoomInput && gun != null && !Motor.IsDead;
        if (gun != null) camera.ZoomFieldOfView = gun.ZoomFieldOfView;

        var aim = camera.AimRay;
        if (FireInput && Motor.CanFire && gun != null)
        {
            aimLeft = AimHoldTime;
            Motor.AimAt(AimPoint(aim, gun));
            if (gun.TryFire(aim).Fired) ShotsFired++;
        }
        else if (camera.Zoomed && !Motor.IsDead)
        {
            aimLeft = AimHoldTime;
            Motor.AimAt(AimPoint(aim, gun));
        }
        else if (aimLeft > 0f)
        {
            aimLeft -= Clock.Delta;
            if (aimLeft <= 0f) Motor.StopAiming();
        }

        StepGrenade(aim);
    }

    void StepGrenade(ViewRay aim)
    {
        if (!Motor!.HasGrenadeInHand)
        {
            throwRequested = false;
            aimPath.Clear();
            AimPathLands = false;
            return;
        }
        var velocity = ThrowVelocity(aim.Direction);
        if (Motor.IsReadyToThrow)
            AimPathLands = GrenadeArc.Preview(Scene.Physics, Motor.ThrowOrigin, velocity, aimPath, PreviewPoints, out _,
                PreviewStep, GrenadeRadius, ignore: Owner);
        if (!throwRequested) return;
        throwRequested = false;
        // The body turns to the throw during the wind-up.
        aimLeft = AimHoldTime;
        Motor.AimAt(AimPoint(aim, Motor.CurrentGun));
        Motor.ThrowGrenade(velocity);
    }

    /// <summary>
    /// What the crosshair is on: the first volume along the aim ray that is not part of this
    /// character (on the gun's layers, within its range), so the body and the gun turn onto the
    /// very point the shot will strike; <see cref="AimDistance"/> along the ray when it meets nothing.
    /// </summary>
    public Vector3 AimPoint(ViewRay aim, Gun? gun)
    {
        var range = gun?.Range ?? AimDistance;
        var count = Scene.Physics.CastRayAll(aim.Origin, aim.Direction, range, aimHits, gun?.HitLayers ?? PhysicsWorld.AllLayers);
        var point = aim.Origin + aim.Direction * AimDistance;
        for (var i = 0; i < count; i++)
        {
            if (Holding.IsPartOf(aimHits[i].Volume.Owner, Owner)) continue;
            point = aimHits[i].Point;
            break;
        }
        aimHits.Clear();
        return point;
    }

    /// <summary>The launch velocity for a throw along <paramref name="aimDirection"/>, lifted by <see cref="ThrowLift"/>.</summary>
    public Vector3 ThrowVelocity(Vector3 aimDirection)
    {
        var flat = new Vector3(aimDirection.X, 0f, aimDirection.Z);
        var across = flat.Length();
        if (across < 1e-5f) return Vector3.Normalize(aimDirection) * ThrowSpeed;
        var pitch = MathF.Atan2(aimDirection.Y, across) + ThrowLift * (MathF.PI / 180f);
        pitch = Math.Clamp(pitch, -MathF.PI / 2f, MathF.PI / 2f);
        return (flat / across * MathF.Cos(pitch) + Vector3.UnitY * MathF.Sin(pitch)) * ThrowSpeed;
    }

    public void Validate(FieldErrors errors)
    {
        errors.AtLeast(nameof(AimHoldTime), AimHoldTime, 0f);
        errors.AtLeast(nameof(ThrowSpeed), ThrowSpeed, 0f);
        errors.AtLeast(nameof(GrenadeRadius), GrenadeRadius, 0f);
        errors.Above(nameof(AimDistance), AimDistance, 0f);
        errors.Range(nameof(ThrowLift), ThrowLift, -89f, 89f, "degrees");
        errors.AtLeast(nameof(PreviewPoints), PreviewPoints, 2, "a count");
        errors.Above(nameof(PreviewStep), PreviewStep, 0f, "seconds");
    }
}
