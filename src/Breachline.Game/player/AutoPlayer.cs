using System.Globalization;
using System.Numerics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Input;
using Breachline.Engine.Physics;
using Breachline.Engine.Scenes;
using Breachline.Kit.Cameras;
using Breachline.Kit.Characters;

namespace Breachline.Game;

/// <summary>How an <see cref="AutoPlayer"/> plays.</summary>
public enum AutoPlayStyle
{
    /// <summary>
    /// A reasonable player: takes each visible soldier in turn after a human's moment, fires
    /// bursts, reloads, switches guns when the rifle is spent, ducks while hurt, steps away from a
    /// grenade's danger ring and looks for a hidden soldier from the next standing point.
    /// </summary>
    Reasonable,

    /// <summary>
    /// A plain player: ducks at each new soldier, turns the crosshair onto his head (or the part of
    /// him in sight), stands up only when the cover is in the way of the shot and holds the fire
    /// button while on him.
    /// </summary>
    Direct,

    /// <summary>Stands up where the level crouched it and touches nothing.</summary>
    Idle,

    /// <summary>Stays down behind the cover and never fires.</summary>
    Crouched,
}

/// <summary>What an <see cref="AutoPlayer"/>'s attempt came to.</summary>
/// <param name="Won">A popup ended it with a win ("Level Complete!", or "Congratulations!" after the last level).</param>
/// <param name="Died">The player's character was killed.</param>
/// <param name="Figures">The player's health on arriving at and leaving each location, and what stood in the way when the time ran out.</param>
/// <param name="RunDamage">Damage taken while running between locations, without the controls.</param>
/// <param name="FirstHitAfterArrival">The shortest time, over the locations, from the controls shown to the first hit there.</param>
/// <param name="RifleRanDry">The player switched guns because the one in hand had no rounds left at all.</param>
/// <param name="EndFrame">The host's frame count when the attempt ended.</param>
public sealed record AutoPlayRun(bool Won, bool Died, string Figures, float RunDamage, float FirstHitAfterArrival, bool RifleRanDry, long EndFrame);

/// <summary>
/// A scripted player in the seat of a running level: it sees what a player sees (the soldiers
/// standing at the location being fought, what the camera's crosshair meets, the HUD's buttons,
/// health, ammunition and popups, the grenades' danger rings) and acts only through the player's
/// inputs (turning the camera as a drag does, the HUD's buttons and the keys). Seeded hosts give
/// the same attempt every run, which makes it a measure of a level's difficulty.
/// </summary>
public sealed class AutoPlayer
{
    /// <summary>Where a level's HUD keeps the in-play controls.</summary>
    public const string Controls = "Hud/Play/Gameplay UI/";

    const string RightPath = "Hud/Path Buttons/rightPath";

    readonly HeadlessHost Host;
    readonly AutoPlayStyle Style;
    readonly List<RayHit> Sight = new();
    readonly Dictionary<SceneObject, long> RingsSeen = new();

    public AutoPlayer(HeadlessHost host, AutoPlayStyle style)
    {
        Host = host;
        Style = style;
    }

    static GameplayManager Manager => GameplayManager.Instance ?? throw new InvalidOperationException("no level is running");
    static UIManager Ui => UIManager.Instance ?? throw new InvalidOperationException("the level has no HUD");
    OrbitCamera Camera => Manager.mainCamera?.Find<OrbitCamera>() ?? throw new InvalidOperationException("the level's main camera has no orbit camera");

    /// <summary>Whether a popup (level complete, fail, pause) is open.</summary>
    public static bool PopupShown => Ui.popupMain!.IsActive;

    /// <summary>The living, awake soldiers of the location being fought.</summary>
    public static List<SceneObject> Targets()
    {
        var index = Manager.clearedLocationsIndex;
        if (index < 0 || index >= Manager.enemiesDetail.Count) return [];
        return Manager.enemiesDetail[index].enemies.Where(e => e.IsActiveInScene && e.Find<Health>() is { IsDead: false }).ToList();
    }

    /// <summary>Whether <paramref name="obj"/> is <paramref name="root"/> or one of its descendants.</summary>
    public static bool IsPartOf(SceneObject obj, SceneObject root)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.Owner == root) return true;
        return false;
    }

    /// <summary>The centre of <paramref name="enemy"/>'s head hit box, or a head's height over his feet when he has none (or is asleep).</summary>
    public static Vector3 HeadOf(SceneObject enemy)
    {
        var head = enemy.IsActiveInScene ? enemy.FindAllBelow<HitBox>().FirstOrDefault(b => b.IsHead) : null;
        return head?.Volume is { } volume ? volume.WorldCenter : enemy.Transform.Position + new Vector3(0f, 1.6f, 0f);
    }

    /// <summary>The head, or the first other part of <paramref name="enemy"/> in sight when the head is not.</summary>
    Vector3 AimPoint(SceneObject enemy)
    {
        var boxes = enemy.FindAllBelow<HitBox>().Where(b => b.Volume is not null).OrderBy(b => b.IsHead ? 0 : 1).ToList();
        foreach (var box in boxes)
            if (Sees(enemy, box.Volume!.WorldCenter)) return box.Volume.WorldCenter;
        return boxes.Count > 0 ? boxes[0].Volume!.WorldCenter : enemy.Transform.Position + new Vector3(0f, 1.6f, 0f);
    }

    /// <summary>Whether a ray from the camera toward <paramref name="point"/> meets <paramref name="enemy"/> before anything solid.</summary>
    public bool Sees(SceneObject enemy, Vector3 point) => FirstStruckIs(enemy, Camera.AimRay.Origin, point - Camera.AimRay.Origin);

    /// <summary>Whether a shot along the crosshair now would meet <paramref name="enemy"/> first.</summary>
    public bool InCrosshair(SceneObject enemy) => FirstStruckIs(enemy, Camera.AimRay.Origin, Camera.AimRay.Direction);

    bool FirstStruckIs(SceneObject enemy, Vector3 origin, Vector3 direction)
    {
        Sight.Clear();
        var count = Host.Scene.Physics.CastRayAll(origin, Vector3.Normalize(direction), 200f, Sight);
        for (var i = 0; i < count; i++)
        {
            var owner = Sight[i].Volume.Owner;
            if (Sight[i].Volume.Trigger || IsPartOf(owner, Manager.character!.Owner)) continue;
            return IsPartOf(owner, enemy);
        }
        return false;
    }

    string Blocker(Vector3 point)
    {
        var origin = Camera.AimRay.Origin;
        Sight.Clear();
        var count = Host.Scene.Physics.CastRayAll(origin, Vector3.Normalize(point - origin), 200f, Sight);
        for (var i = 0; i < count; i++)
            if (!Sight[i].Volume.Trigger && !IsPartOf(Sight[i].Volume.Owner, Manager.character!.Owner))
                return Sight[i].Volume.Owner.Path + $" at {Sight[i].Distance:0.0}m crouched {Manager.isCroutching}";
        return "nothing";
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
        if (Firing) Host.Release(Controls + "fireBtn");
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
        (LastTarget, target, Recovering) = (null, null, false);
        (ReactUntil, DodgedUntil, HiddenSince, BurstUntil) = (0, 0, 0, 0);
        var health = Manager.character!;
        health.DamageTaken += attempt.Took;
        try
        {
            var end = Host.Frames + (long)(seconds * 60f);
            while (!PopupShown && Host.Frames < end && !(until?.Invoke() ?? false))
            {
                attempt.Notice();
                if (Style == AutoPlayStyle.Direct) ActDirectly();
                else ActReasonably(attempt);
            }
            StopFiring();
            return attempt.Result();
        }
        finally
        {
            health.DamageTaken -= attempt.Took;
        }
    }

    /// <summary>The figures of one call of <see cref="Play"/>, gathered as it goes.</summary>
    sealed class Attempt(AutoPlayer player)
    {
        readonly List<string> Noted = new();
        int Location = -1;
        float ArrivedAt = -1f, FirstHit = float.PositiveInfinity, RunDamage, Lowest = Manager.character!.CurrentHealth;
        bool HitHere;
        float Blasts, BiggestBlast;
        public bool Switched;

        public void Took(Health h, HitInfo hit)
        {
            if (!Ui.gameplayUI!.IsActive && !PopupShown) RunDamage += hit.Damage;
            else if (!HitHere && ArrivedAt >= 0f)
            {
                HitHere = true;
                FirstHit = MathF.Min(FirstHit, player.Host.Frames / 60f - ArrivedAt);
            }
            Lowest = MathF.Min(Lowest, h.CurrentHealth);
            if (hit.HitBox is null) { Blasts += hit.Damage; BiggestBlast = MathF.Max(BiggestBlast, hit.Damage); }
        }

        /// <summary>Notes an arrival at a new location once its controls show.</summary>
        public void Notice()
        {
            if (!Ui.gameplayUI!.IsActive || Manager.clearedLocationsIndex == Location) return;
            if (Location >= 0) Noted.Add($"{Name(Location)} left {Lowest:0}");
            Location = Manager.clearedLocationsIndex;
            Noted.Add($"{Name(Location)} arrived {Manager.character!.CurrentHealth:0}");
            ArrivedAt = player.Host.Frames / 60f;
            HitHere = false;
            Lowest = Manager.character!.CurrentHealth;
        }

        public AutoPlayRun Result()
        {
            var health = Manager.character!;
            if (Location >= 0) Noted.Add($"{Name(Location)} left {Lowest:0}");
            if (!PopupShown && Manager.characterMotor!.CurrentGun is { } held) Noted.Add($"gun {held.RoundsInClip}+{held.Reserve}");
            if (!PopupShown)
                foreach (var e in Targets())
                {
                    var aim = player.AimPoint(e);
                    Noted.Add($"{e.Name} stands {Vector3.Distance(e.Transform.Position, health.Transform.Position):0}m off, {(player.Sees(e, aim) ? "in sight" : "hidden behind " + player.Blocker(aim))}");
                }
            if (Blasts > 0f) Noted.Add($"{Blasts:0} of the damage from blasts, the biggest {BiggestBlast:0}");
            var won = PopupShown && Ui.popupTitleText!.Text is "Level Complete!" or "Congratulations!";
            return new AutoPlayRun(won, health.IsDead, string.Join(", ", Noted), RunDamage, FirstHit, Switched, player.Host.Frames);
        }

        static string Name(int location) => Manager.enemiesDetail[location].location?.Owner.Name ?? location.ToString(CultureInfo.InvariantCulture);
    }

    // The reasonable player's state between frames.
    bool Recovering;
    SceneObject? target;
    long ReactUntil, DodgedUntil, HiddenSince, BurstUntil;

    void ActReasonably(Attempt attempt)
    {
        var controls = Ui.gameplayUI!.IsActive;
        if (Style == AutoPlayStyle.Idle && controls && Manager.isCroutching) { Tap("crouchBtn"); return; }
        if (Style == AutoPlayStyle.Crouched && controls && !Manager.isCroutching) { Tap("crouchBtn"); return; }
        var fights = Style == AutoPlayStyle.Reasonable;
        if (!controls || !fights)
        {
            StopFiring();
            if (fights && Ui.rightPathBtn!.IsActive) PressRightPath();
            else Host.Step();
            return;
        }

        var health = Manager.character!;
        // A danger ring coming down near the player: off to the next standing point, the side
        // away from the ring where there is a choice, or down behind the cover where there is none.
        var gun = Manager.characterMotor!.CurrentGun;
        if (NoticedRing(health.Transform.Position, 4.5f) is { } ring && Host.Frames >= DodgedUntil)
        {
            StopFiring();
            DodgedUntil = Host.Frames + 90;
            var toRing = ring.Transform.Position - health.Transform.Position;
            var right = Vector3.Cross(Vector3.UnitY, Camera.AimRay.Direction);
            var rightFirst = Vector3.Dot(toRing, right) < 0f;
            if (rightFirst && Ui.rightDirectionBtn!.IsActive || !Ui.leftDirectionBtn!.IsActive && Ui.rightDirectionBtn!.IsActive) { Host.Key(Key.D); return; }
            if (Ui.leftDirectionBtn!.IsActive) { Host.Key(Key.A); return; }
            if (!Manager.isCroutching) { Tap("crouchBtn"); Host.StepSeconds(0.2f); return; }
        }

        // Hurt: down behind the cover until the health has come back; otherwise up whenever
        // the cover is in the way of the shot.
        if (health.CurrentHealth < health.MaxHealth * 0.5f) Recovering = true;
        else if (health.CurrentHealth > health.MaxHealth * 0.8f) Recovering = false;
        if (Recovering != Manager.isCroutching && (Recovering || target is null || !Sees(target, AimPoint(target))))
        {
            StopFiring();
            Tap("crouchBtn");
            Host.StepSeconds(0.2f);
            return;
        }

        if (gun is { RoundsInClip: 0, Reserve: 0 } && Ui.changeGunBtn!.IsActive && !attempt.Switched) { StopFiring(); attempt.Switched = true; Host.Key(Key.Q); Host.StepSeconds(1f); return; }
        if (gun is { RoundsInClip: 0, IsReloading: false, Reserve: > 0 }) { StopFiring(); Host.Key(Key.R); return; }

        var targets = Targets();
        var next = targets.Where(e => Sees(e, AimPoint(e))).OrderBy(e => Vector3.Distance(e.Transform.Position, health.Transform.Position)).FirstOrDefault()
            ?? targets.OrderBy(e => Vector3.Distance(e.Transform.Position, health.Transform.Position)).FirstOrDefault();
        if (next != target)
        {
            target = next;
            ReactUntil = Host.Frames + 24;
            StopFiring();
        }
        if (target is null || Host.Frames < ReactUntil || Recovering) { StopFiring(); Host.Step(); return; }

        // A soldier out of Sight for a few seconds is looked for from the next standing point.
        if (Manager.isCroutching || Sees(target, AimPoint(target))) HiddenSince = Host.Frames;
        else if (Host.Frames - HiddenSince > 180)
        {
            HiddenSince = Host.Frames;
            if (Ui.rightDirectionBtn!.IsActive) { StopFiring(); Host.Key(Key.D); return; }
            if (Ui.leftDirectionBtn!.IsActive) { StopFiring(); Host.Key(Key.A); return; }
            // Nowhere to step to: a grenade over the cover.
            StopFiring();
            for (var i = 0; i < 90 && !TurnToward(target.Transform.Position + new Vector3(0f, 1f, 0f)); i++) Host.Step();
            Host.Key(Key.G);
            Host.StepSeconds(1.5f);
            return;
        }
        var onTarget = TurnToward(AimPoint(target)) && InCrosshair(target);
        if (!onTarget) { StopFiring(); Host.Step(); return; }
        if (gun is { Automatic: false }) { Tap("fireBtn"); Host.StepSeconds(0.15f); return; }
        // Bursts of about half a second, a breath between them.
        if (!Firing && Host.Frames >= BurstUntil)
        {
            Hold();
            BurstUntil = Host.Frames + 30;
        }
        else if (Firing && Host.Frames >= BurstUntil)
        {
            StopFiring();
            BurstUntil = Host.Frames + 15;
        }
        Host.Step();
    }

    // The plain player's soldier of the moment.
    SceneObject? LastTarget;

    void ActDirectly()
    {
        if (!Ui.gameplayUI!.IsActive)
        {
            StopFiring();
            if (Ui.rightPathBtn!.IsActive) PressRightPath();
            else Host.Step();
            return;
        }
        var targets = Targets();
        if (targets.Count > 0 && targets[0] != LastTarget)
        {
            LastTarget = targets[0];
            if (!Manager.isCroutching)
            {
                StopFiring();
                Tap("crouchBtn");
                return;
            }
        }
        if (targets.Count == 0)
        {
            StopFiring();
            Host.Step();
            return;
        }
        var gun = Manager.characterMotor!.CurrentGun;
        if (gun is { RoundsInClip: 0, IsReloading: false })
        {
            StopFiring();
            Host.Key(Key.R);
            return;
        }
        var onTarget = TurnToward(AimPoint(targets[0]));
        // Ducked behind the cover while aiming, up only when the cover is in the way of the shot.
        if (Manager.isCroutching && onTarget && !InCrosshair(targets[0]))
        {
            StopFiring();
            Tap("crouchBtn");
            Host.StepSeconds(0.3f);
            return;
        }
        // A semi-automatic gun fires once per press: tapped, not held.
        if (onTarget && gun is { Automatic: false }) Tap("fireBtn");
        else if (onTarget && !Firing) Hold();
        else if (!onTarget && Firing) StopFiring();
        else Host.Step();
    }
}
