using System.Numerics;
using Breachline.Engine.Audio;
using Breachline.Engine.Data;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Loading;
using Breachline.Engine.Physics;
using Breachline.Engine.Routines;
using Breachline.Engine.Scenes;
using Breachline.Kit.Cameras;
using Breachline.Kit.Characters;
using Breachline.Kit.Hooks;

namespace Breachline.Kit.Weapons;

/// <summary>
/// A hitscan gun: a clip of rounds refilled from a reserve, a fire rate, a reload that takes
/// scaled time, damage carried by a ray that scatters within a cone of spread. The holder aims it:
/// the player's controller passes the camera's aim ray, a soldier fires along the muzzle
/// (<see cref="TryFire()"/>). A shot passes through its own character, hits the nearest volume in
/// <see cref="HitLayers"/> (a hit box hands the damage, scaled, to its health), nudges a loose body,
/// flashes and sounds at the muzzle, and the gun-shot hook hears what it struck.
/// </summary>
/// <remarks>
/// The holder calls <see cref="TryFire(ViewRay)"/> on every frame the trigger is held; a frame
/// without a call lets the trigger go, so a semi-automatic gun fires once per pull and an
/// automatic one at <see cref="FireRate"/> for as long as it is held. Pulling the trigger on an
/// empty clip starts a reload by itself when the reserve has rounds, and clicks when it has none.
/// Holstering the gun (disabling it or its object) cancels a reload under way; the rounds stay
/// where they were.
/// </remarks>
public sealed class Gun : Component, IValidated
{
    /// <summary>Rounds a full clip holds.</summary>
    public int ClipSize = 12;

    /// <summary>Rounds carried outside the clip; reloads take from here.</summary>
    public int Reserve = 48;

    /// <summary>Shots per second at most.</summary>
    public float FireRate = 4f;

    /// <summary>Fires for as long as the trigger is held; otherwise once per pull.</summary>
    public bool Automatic;

    /// <summary>Scaled seconds a reload takes.</summary>
    public float ReloadTime = 1.5f;

    /// <summary>Damage a round carries before any hit box scale.</summary>
    public float Damage = 25f;

    /// <summary>Half-angle in degrees of the cone shots scatter in; 0 shoots dead straight.</summary>
    public float Spread = 1f;

    /// <summary>How far a shot reaches, in metres.</summary>
    public float Range = 150f;

    /// <summary>Impulse a round gives a loose body it hits.</summary>
    public float Impact = 1.5f;

    /// <summary>The camera's field of view while zoomed in with this gun, in degrees.</summary>
    public float ZoomFieldOfView = 35f;

    /// <summary>Layers a shot can hit.</summary>
    public int HitLayers = PhysicsWorld.AllLayers;

    /// <summary>Where the flash shows and soldiers' shots leave from; the gun's own object when empty.</summary>
    public Transform? Muzzle;

    /// <summary>The particle effect played at the muzzle on each shot, or none.</summary>
    public Template? MuzzleEffect;

    public string ShotClip = "pistol_shot";

    /// <summary>Played when a reload starts and when the trigger is pulled with nothing left.</summary>
    public string ReloadClip = "reload_click";

    /// <summary>Raised whenever the clip or the reserve changes: scene files bind calls to it and code adds listeners.</summary>
    public SceneEvent AmmoChanged = new();

    readonly List<RayHit> hits = new();
    readonly MuzzleFlash flash = new();
    int rounds;
    double nextShotAt = double.NegativeInfinity;
    long lastPullFrame = long.MinValue;
    bool triggerSpent;
    Routine? reload;
    double reloadStartedAt;
    SoundEmitter? sound;

    /// <summary>Clock rounding may put a shot's time a hair before its slot; it still fires on that frame.</summary>
    const double TimeTolerance = 1e-5;

    /// <summary>Rounds left in the clip; code setting it is held within 0..<see cref="ClipSize"/>.</summary>
    public int RoundsInClip
    {
        get => rounds;
        set
        {
            var clamped = Math.Clamp(value, 0, Math.Max(0, ClipSize));
            if (clamped == rounds) return;
            rounds = clamped;
            RaiseAmmoChanged();
        }
    }

    /// <summary>Every round the gun has: the clip and the reserve.</summary>
    public int TotalRounds => rounds + Reserve;

    /// <summary>True while a reload is under way.</summary>
    public bool IsReloading { get; private set; }

    /// <summary>How far the reload under way has come, 0 at its start to 1 when the clip fills; 0 while none runs.</summary>
    public float ReloadProgress =>
        !IsReloading ? 0f : ReloadTime <= 0f ? 1f : Math.Clamp((float)((Clock.Now - reloadStartedAt) / ReloadTime), 0f, 1f);

    /// <summary>Whether a trigger pull now would fire a round (semi-automatic release aside).</summary>
    public bool CanFire => IsActiveAndEnabled && !IsReloading && rounds > 0 && Clock.Now >= nextShotAt - TimeTolerance;

    /// <summary>The ray soldiers fire along: from the muzzle, along its forward.</summary>
    public ViewRay MuzzleRay
    {
        get
        {
            var muzzle = MuzzleTransform;
            return new ViewRay(muzzle.Position, muzzle.Forward);
        }
    }

    /// <summary>Raised for code after each round that went off, with what it struck.</summary>
    public event Action<Gun, ShotResult>? Fired;

    /// <summary>Raised for code when a reload starts (the holder plays its reload pose).</summary>
    public event Action<Gun>? ReloadStarted;

    Transform MuzzleTransform => Muzzle.IsAlive() ? Muzzle : Transform;

    protected override void OnCreated() => rounds = Math.Max(0, ClipSize);

    protected override void OnStarted()
    {
        sound = Owner.FindAbove<SoundEmitter>() ?? (SoundEmitter)Owner.AddComponent(new SoundEmitter { PositionalBlend = 1f });
        if (MuzzleEffect is not null) flash.Prepare(Scene, MuzzleEffect, MuzzleTransform);
    }

    protected override void OnDisabled() => CancelReload();

    protected override void OnDestroyed() => flash.Release(Owner.Scene);

    /// <summary>Fires along the muzzle, as soldiers do.</summary>
    public ShotResult TryFire() => TryFire(MuzzleRay);

    /// <summary>
    /// Pulls the trigger for this frame, aiming along <paramref name="aim"/>. Returns what the
    /// round did, or <see cref="ShotResult.NotFired"/> when none went off: the gun is holstered,
    /// reloading, empty (which may start a reload), not ready for its next shot, or semi-automatic
    /// with the trigger still held since its last shot.
    /// </summary>
    public ShotResult TryFire(ViewRay aim)
    {
        if (!IsActiveAndEnabled) return ShotResult.NotFired;
        var frame = Clock.Frame;
        if (frame > lastPullFrame + 1) triggerSpent = false;
        lastPullFrame = frame;
        if (IsReloading) return ShotResult.NotFired;
        if (rounds <= 0)
        {
            PullOnEmpty();
            return ShotResult.NotFired;
        }
        if (triggerSpent && !Automatic) return ShotResult.NotFired;
        var now = Clock.Now;
        if (now < nextShotAt - TimeTolerance) return ShotResult.NotFired;
        if (!Numbers.IsFinite(aim.Origin) || !VectorChecks.IsDirection(aim.Direction))
        {
            Log.ErrorOnce($"{Owner.Path}: Gun refused aim from {aim.Origin} along {aim.Direction}");
            return ShotResult.NotFired;
        }

        // Firing steadily keeps the cadence even when frames do not divide it; a pause starts afresh.
        var interval = 1.0 / FireRate;
        nextShotAt = now - nextShotAt < interval ? nextShotAt + interval : now + interval;
        triggerSpent = true;
        rounds--;

        var direction = SpreadCone.Scatter(Random, Vector3.Normalize(aim.Direction), Spread);
        var hit = Cast(aim.Origin, direction, out var holder);
        // The report leaves the muzzle before the round lands: the hit may end a level and put the
        // gun away in the same call, and a holstered gun can no longer sound.
        if (MuzzleEffect is not null) flash.Play(Scene, MuzzleEffect, MuzzleTransform);
        if (!string.IsNullOrEmpty(ShotClip)) sound?.PlayOnce(ShotClip);
        Deliver(hit, holder);
        KitHooks.RaiseGunShot(this, hit);

        var result = new ShotResult(true, hit);
        if (Fired != null) RaiseGuarded(Fired, result);
        RaiseAmmoChanged();
        return result;
    }

    /// <summary>
    /// Starts a reload: after <see cref="ReloadTime"/> scaled seconds the clip is filled from the
    /// reserve, as far as it goes. Returns false, doing nothing, when the gun is holstered, already
    /// reloading, full, or the reserve is empty.
    /// </summary>
    public bool Reload()
    {
        if (!IsActiveAndEnabled || IsReloading || rounds >= ClipSize || Reserve <= 0) return false;
        IsReloading = true;
        reloadStartedAt = Clock.Now;
        if (!string.IsNullOrEmpty(ReloadClip)) sound?.PlayOnce(ReloadClip);
        reload = StartRoutine(Reloading());
        if (ReloadStarted != null)
        {
            try { ReloadStarted(this); }
            catch (Exception ex) { Scene.Report(this, nameof(ReloadStarted), ex); }
        }
        return true;
    }

    /// <summary>Stops a reload under way; the clip and reserve keep what they had.</summary>
    public void CancelReload()
    {
        if (!IsReloading) return;
        IsReloading = false;
        StopRoutine(reload);
        reload = null;
    }

    /// <summary>Adds rounds to the reserve (a pickup); negative or zero amounts are ignored.</summary>
    public void AddReserve(int amount)
    {
        if (amount <= 0) return;
        Reserve += amount;
        RaiseAmmoChanged();
    }

    /// <summary>Lets the trigger go at once, for holders that fire on the same frame they release.</summary>
    public void ReleaseTrigger() => lastPullFrame = long.MinValue;

    IEnumerator<Wait> Reloading()
    {
        yield return Wait.Seconds(ReloadTime);
        var moved = Math.Min(Math.Max(0, ClipSize - rounds), Math.Max(0, Reserve));
        Reserve -= moved;
        rounds += moved;
        IsReloading = false;
        reload = null;
        RaiseAmmoChanged();
    }

    void PullOnEmpty()
    {
        if (Reserve > 0)
        {
            Reload();
            return;
        }
        if (triggerSpent) return;
        triggerSpent = true;
        if (!string.IsNullOrEmpty(ReloadClip)) sound?.PlayOnce(ReloadClip);
    }

    /// <summary>The nearest volume along the shot that is not part of the shooter's own character.</summary>
    ShotHit Cast(Vector3 origin, Vector3 direction, out SceneObject holder)
    {
        holder = Holding.HolderOf(Owner);
        var count = Scene.Physics.CastRayAll(origin, direction, Range, hits, HitLayers);
        for (var i = 0; i < count; i++)
        {
            var h = hits[i];
            if (Holding.IsPartOf(h.Volume.Owner, holder)) continue;
            hits.Clear();
            return new ShotHit
            {
                Volume = h.Volume,
                HitBox = HitBox.Of(h.Volume),
                Point = h.Point,
                Normal = h.Normal,
                Direction = direction,
                Distance = h.Distance,
                Damage = Damage,
            };
        }
        hits.Clear();
        return new ShotHit { Point = origin + direction * Range, Direction = direction, Distance = Range, Damage = Damage };
    }

    /// <summary>A hit box passes the round to its health with its scale; a bare volume's own health takes it as it is.</summary>
    void Deliver(in ShotHit hit, SceneObject holder)
    {
        if (hit.Volume is null) return;
        var info = new HitInfo(holder, hit.Point, hit.Direction);
        if (hit.HitBox is { } box) box.TakeHit(Damage, info);
        else hit.Volume.Owner.Find<Health>()?.DealDamage(Damage, info);
        if (Impact > 0f && hit.Volume.Body is { Kind: BodyKind.Dynamic } body && body.IsAlive())
            body.Push(hit.Direction * Impact, hit.Point);
    }

    void RaiseAmmoChanged()
    {
        if (AmmoChanged.ListenerCount > 0) AmmoChanged.Invoke();
    }

    void RaiseGuarded(Action<Gun, ShotResult> handlers, ShotResult result)
    {
        try { handlers(this, result); }
        catch (Exception ex) { Scene.Report(this, nameof(Fired), ex); }
    }

    public void Validate(FieldErrors errors)
    {
        errors.AtLeast(nameof(ClipSize), ClipSize, 1, "a count");
        errors.AtLeast(nameof(Reserve), Reserve, 0, "a count");
        errors.Above(nameof(FireRate), FireRate, 0f, "shots per second");
        errors.AtLeast(nameof(ReloadTime), ReloadTime, 0f);
        errors.AtLeast(nameof(Damage), Damage, 0f);
        errors.Range(nameof(Spread), Spread, 0f, 90f, "degrees", minIncluded: true, maxIncluded: false);
        errors.Above(nameof(Range), Range, 0f);
        errors.AtLeast(nameof(Impact), Impact, 0f);
        errors.Range(nameof(ZoomFieldOfView), ZoomFieldOfView, 0f, 180f, "degrees", minIncluded: false, maxIncluded: false);
    }
}
