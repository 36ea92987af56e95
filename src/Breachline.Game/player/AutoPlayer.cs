using System.Numerics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Physics;
using Breachline.Engine.Scenes;
using Breachline.Engine.UI;
using Breachline.Kit.Cameras;
using Breachline.Kit.Characters;

namespace Breachline.Game;

/// <summary>
/// A scripted player in the seat of a running level: it sees what a player sees (the soldiers
/// standing at the location being fought, what the camera's crosshair meets, the HUD's buttons,
/// health, ammunition and popups, the grenades' danger rings) and acts only through the player's
/// inputs (turning the camera as a drag does, the HUD's buttons and the keys). Seeded hosts give
/// the same attempt every run, which makes it a measure of a level's difficulty.
/// </summary>
public sealed partial class AutoPlayer
{
    /// <summary>Where a level's HUD keeps the in-play controls.</summary>
    public const string Controls = "Hud/Play/Gameplay UI/";

    const string RightPath = "Hud/Path Buttons/rightPath";

    /// <summary>How far the player's eye reaches, in metres: further than any level shows a soldier.</summary>
    const float SightRange = 200f;

    readonly IPlayerSeat Host;
    readonly AutoPlayStyle Style;
    readonly Predicate<Volume> NotOwnBody;
    readonly Dictionary<SceneObject, (long Frame, Vector3 Point, bool InSight)> Aims = new();
    readonly Dictionary<HitBox, (long Frame, bool Seen)> PartsSeen = new();
    readonly Dictionary<SceneObject, long> RingsSeen = new();

    public AutoPlayer(IPlayerSeat host, AutoPlayStyle style)
    {
        Host = host;
        Style = style;
        NotOwnBody = SolidButOwnBody;
    }

    static GameplayManager Manager => GameplayManager.Instance ?? throw new InvalidOperationException("no level is running");
    static UIManager Ui => UIManager.Instance ?? throw new InvalidOperationException("the level has no HUD");
    OrbitCamera Camera => Manager.mainCamera?.Find<OrbitCamera>() ?? throw new InvalidOperationException("the level's main camera has no orbit camera");

    /// <summary>Whether a popup (level complete, fail, pause) is open.</summary>
    public static bool PopupShown => Ui.popupMain!.IsActive;

    /// <summary>
    /// The living, awake soldiers of the location being fought, as the level keeps them: for the
    /// figures of an attempt and for tests; the player itself goes by <see cref="SeenTargets"/>.
    /// </summary>
    public static List<SceneObject> Targets()
    {
        var index = Manager.clearedLocationsIndex;
        if (index < 0 || index >= Manager.enemiesDetail.Count) return [];
        return Manager.enemiesDetail[index].enemies.Where(e => e.IsActiveInScene && e.Find<Health>() is { IsDead: false }).ToList();
    }

    /// <summary>Whether <paramref name="obj"/> is <paramref name="root"/> or one of its descendants.</summary>
    public static bool IsPartOf(SceneObject obj, SceneObject root) => ShotLine.IsPartOf(obj, root);

    /// <summary>The centre of <paramref name="enemy"/>'s head hit box, or a head's height over his feet when he has none (or is asleep).</summary>
    public static Vector3 HeadOf(SceneObject enemy)
    {
        var head = enemy.IsActiveInScene ? enemy.FindAllBelow<HitBox>().FirstOrDefault(b => b.IsHead) : null;
        return head?.Volume is { } volume ? volume.WorldCenter : enemy.Transform.Position + new Vector3(0f, 1.6f, 0f);
    }

    /// <summary>The head, or the first other part of <paramref name="enemy"/> in sight when the head is not.</summary>
    Vector3 AimPoint(SceneObject enemy) => Aim(enemy).Point;

    /// <summary>Whether the part <see cref="AimPoint"/> picks is in sight: some part of <paramref name="enemy"/> is.</summary>
    bool InSight(SceneObject enemy) => Aim(enemy).InSight;

    (Vector3 Point, bool InSight) Aim(SceneObject enemy)
    {
        // Asked several times in one frame's thinking, and nothing the answer rests on (the
        // scene, the camera's pose) moves before the frame runs: a turn takes effect in it.
        if (Aims.TryGetValue(enemy, out var known) && known.Frame == Host.Frames) return (known.Point, known.InSight);
        HitBox? first = null;
        var aim = (Point: Vector3.Zero, InSight: false);
        foreach (var box in HitBoxes.Of(enemy))
        {
            if (box.Volume is null || !SoldierBoxes.Counts(box)) continue;
            first ??= box;
            if (SeesPart(enemy, box)) { aim = (box.Volume.WorldCenter, true); break; }
        }
        if (!aim.InSight && first is not null) aim = (first.Volume!.WorldCenter, false);
        else if (!aim.InSight)
        {
            var overFeet = enemy.Transform.Position + new Vector3(0f, 1.6f, 0f);
            aim = (overFeet, Sees(enemy, overFeet));
        }
        Aims[enemy] = (Host.Frames, aim.Point, aim.InSight);
        return aim;
    }

    /// <summary>Whether the centre of <paramref name="enemy"/>'s part <paramref name="box"/> is in sight; asked once a frame a part, as <see cref="Aim"/> is.</summary>
    bool SeesPart(SceneObject enemy, HitBox box)
    {
        if (PartsSeen.TryGetValue(box, out var known) && known.Frame == Host.Frames) return known.Seen;
        var seen = Sees(enemy, box.Volume!.WorldCenter);
        PartsSeen[box] = (Host.Frames, seen);
        return seen;
    }

    /// <summary>Whether a ray from the camera toward <paramref name="point"/> meets <paramref name="enemy"/> before anything solid.</summary>
    public bool Sees(SceneObject enemy, Vector3 point) => FirstStruckIs(enemy, Camera.AimRay.Origin, point - Camera.AimRay.Origin, SightRange);

    /// <summary>Whether a shot along the crosshair now would meet <paramref name="enemy"/> first.</summary>
    public bool InCrosshair(SceneObject enemy) => FirstStruckIs(enemy, Camera.AimRay.Origin, Camera.AimRay.Direction, SightRange);

    bool FirstStruckIs(SceneObject enemy, Vector3 origin, Vector3 direction, float reach) =>
        Host.Scene.Physics.CastRayFirst(origin, direction, reach, NotOwnBody, out var hit) && IsPartOf(hit.Volume.Owner, enemy);

    // What the eye stops at: anything solid but the player's own body, which the camera looks past.
    bool SolidButOwnBody(Volume volume) => !volume.Trigger && !IsPartOf(volume.Owner, Manager.character!.Owner);

    string Blocker(Vector3 point)
    {
        var origin = Camera.AimRay.Origin;
        return Host.Scene.Physics.CastRayFirst(origin, point - origin, SightRange, NotOwnBody, out var hit)
            ? hit.Volume.Owner.Path + $" at {hit.Distance:0.0}m crouched {Manager.isCroutching}"
            : "nothing";
    }

    /// <summary>
    /// Turns the camera part of the way onto <paramref name="point"/>, as a steady drag does, no
    /// faster than a hand moves; true once the crosshair is on it. The reasonable player turns slower
    /// and settles for a looser aim than the plain one.
    /// </summary>
    public bool TurnToward(Vector3 point) => Style == AutoPlayStyle.Direct
        ? TurnToward(Camera, point, 0.5f, 6f, 1.2f)
        : TurnToward(Camera, point, 0.4f, 4f, 1.5f);

    /// <summary>
    /// Turns <paramref name="camera"/> <paramref name="share"/> of the way onto <paramref name="point"/>,
    /// at most <paramref name="maxStep"/> degrees a frame about each axis; true once it is within
    /// <paramref name="within"/> degrees on both.
    /// </summary>
    public static bool TurnToward(OrbitCamera camera, Vector3 point, float share, float maxStep, float within)
    {
        var ray = camera.AimRay;
        var (yaw, pitch) = Angles(ray.Direction);
        var (toYaw, toPitch) = Angles(point - ray.Origin);
        var dYaw = ((toYaw - yaw) % 360f + 540f) % 360f - 180f;
        var dPitch = toPitch - pitch;
        camera.AddTurn(Math.Clamp(dYaw * share, -maxStep, maxStep), Math.Clamp(dPitch * share, -maxStep, maxStep));
        return MathF.Abs(dYaw) < within && MathF.Abs(dPitch) < within;
    }

    static (float Yaw, float Pitch) Angles(Vector3 d)
    {
        d = Vector3.Normalize(d);
        return (MathF.Atan2(d.X, d.Z) * 180f / MathF.PI, MathF.Asin(Math.Clamp(-d.Y, -1f, 1f)) * 180f / MathF.PI);
    }

    /// <summary>
    /// The grenades the grenade button's badge reads, as a player reads them off the screen; −1
    /// when it shows no count (a hand that never runs out), which a player takes as one to throw.
    /// </summary>
    public static int GrenadesShown() => Ui.GrenadeCount?.ShownCount ?? -1;

    /// <summary>Taps the in-play control <paramref name="button"/> ("crouchBtn"); it must be on screen.</summary>
    public void Tap(string button)
    {
        if (!Host.Press(Controls + button)) throw new InvalidOperationException($"{button} cannot be pressed");
    }

    void PressRightPath()
    {
        if (!Host.Press(RightPath)) throw new InvalidOperationException("the right path cannot be pressed");
    }

    bool Firing;

    void Hold()
    {
        Firing = Host.Hold(Controls + "fireBtn");
        if (!Firing && Style == AutoPlayStyle.Direct) throw new InvalidOperationException("the fire button cannot be held while the controls show");
    }

    void StopFiring()
    {
        // A fire button the HUD has hidden (a popup, the run to the next location) let go of its finger as it went.
        if (Firing && Host.Scene.FindPath(Controls + "fireBtn")?.Find<UiButton>() is { IsShown: true, IsActiveAndEnabled: true }) Host.Release(Controls + "fireBtn");
        Firing = false;
    }

    /// <summary>
    /// The nearest danger ring within <paramref name="within"/> of <paramref name="player"/> that
    /// the player has had a human's moment to notice, or null. A ring follows its grenade; one seen
    /// for less than 0.35 s has not been noticed yet.
    /// </summary>
    SceneObject? NoticedRing(Vector3 player, float within)
    {
        foreach (var gone in RingsSeen.Keys.Where(r => !r.IsActiveInScene).ToList()) RingsSeen.Remove(gone);
        SceneObject? nearest = null;
        var best = within;
        foreach (var root in Host.Scene.Roots)
        {
            if (root.Name != "Grenade Danger Ring" || !root.IsActiveInScene) continue;
            if (!RingsSeen.TryGetValue(root, out var since)) RingsSeen[root] = since = Host.Frames;
            if (Host.Frames - since < 21) continue;
            var off = root.Transform.Position - player;
            var flat = MathF.Sqrt(off.X * off.X + off.Z * off.Z);
            if (flat < best) { best = flat; nearest = root; }
        }
        return nearest;
    }

    /// <summary>
    /// Plays until a popup ends the attempt, <paramref name="seconds"/> pass or <paramref name="until"/>
    /// holds, taking the right path at every fork; lets go of the fire button before it returns.
    /// </summary>
    public AutoPlayRun Play(float seconds, Func<bool>? until = null)
    {
        var attempt = new Attempt(this);
        (LastTarget, target, Recovering, CoverFails, ControlsWereUp) = (null, null, false, false, false);
        ShotAt = -1000;
        Remembered.Clear();
        (ReactUntil, DodgedUntil, HiddenSince, BurstUntil) = (0, 0, 0, 0);
        var health = Manager.character!;
        Action took = () => attempt.Took(health);
        health.Damaged.AddListener(took);
        try
        {
            var end = Host.Frames + (long)(seconds * 60f);
            while (!PopupShown && Host.Frames < end && !(until?.Invoke() ?? false))
            {
                attempt.Notice();
                NoteControls();
                if (Style == AutoPlayStyle.Direct) ActDirectly();
                else ActReasonably(attempt);
            }
            StopFiring();
            return attempt.Result();
        }
        finally
        {
            health.Damaged.RemoveListener(took);
        }
    }
}
