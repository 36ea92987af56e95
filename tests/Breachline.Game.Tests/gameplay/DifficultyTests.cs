using System.Globalization;
using System.Numerics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Input;
using Breachline.Engine.Physics;
using Breachline.Engine.Scenes;
using Breachline.Kit.Cameras;
using Breachline.Kit.Characters;
using Xunit.Abstractions;

namespace Breachline.Game.Tests;

/// <summary>
/// The shipped levels' difficulty, measured headless. A scripted "reasonable player" takes each
/// visible soldier in turn with a human's delay, fires bursts, reloads, ducks while hurt and steps
/// to another standing point when a grenade's danger ring comes down near it; an idle player
/// stands and never fires. The reasonable player wins the first level on every seed and the later
/// ones on most, the idle one dies in every level. Each run writes the player's health at every
/// location to the test output, so a change of tuning can be read off as figures.
/// </summary>
public sealed class DifficultyTests(ITestOutputHelper output) : GameTest
{
    const string Controls = "Hud/Play/Gameplay UI/";
    static readonly LevelsDetail Shipped = LevelsDetail.FromContent();
    static readonly int[] Seeds = [3, 17, 42];

    HeadlessHost host = null!;
    static GameplayManager Manager => GameplayManager.Instance!;
    static UIManager Ui => UIManager.Instance!;
    OrbitCamera Camera => Manager.mainCamera!.Find<OrbitCamera>()!;
    bool Popup => Ui.popupMain!.IsActive;

    /// <summary>What one attempt came to; FirstShotAfterArrival is the shortest time, over the locations, from the controls shown to the first hit there.</summary>
    sealed record Run(bool Won, bool Died, string Figures, float RunDamage, float FirstShotAfterArrival, bool RifleRanDry, float LowestHealth = 0f);

    void StartLevel(int levelNo, int seed)
    {
        host = new HeadlessHost(seed);
        StaticData.currentLevel = levelNo;
        host.Scene.MakeCurrent();
        var errors = host.Load(Shipped.Level(levelNo)!.sceneName);
        Assert.True(errors is null, errors?.ToString());
        host.Step();
        Assert.True(host.RunUntil(() => Ui.gameplayUI!.IsActive, 40 * 60), $"level {levelNo} never handed over the controls");
    }

    List<SceneObject> Targets()
    {
        var index = Manager.clearedLocationsIndex;
        if (index < 0 || index >= Manager.enemiesDetail.Count) return [];
        return Manager.enemiesDetail[index].enemies.Where(e => e.IsActiveInScene && e.Find<Health>() is { IsDead: false }).ToList();
    }

    /// <summary>The head, or the first other part of <paramref name="enemy"/> in sight when the head is not.</summary>
    Vector3 HeadOf(SceneObject enemy)
    {
        var boxes = enemy.FindAllBelow<HitBox>().Where(b => b.Volume is not null).OrderBy(b => b.IsHead ? 0 : 1).ToList();
        foreach (var box in boxes)
            if (Sees(enemy, box.Volume!.WorldCenter)) return box.Volume.WorldCenter;
        return boxes.Count > 0 ? boxes[0].Volume!.WorldCenter : enemy.Transform.Position + new Vector3(0f, 1.6f, 0f);
    }

    readonly List<RayHit> sight = new();

    /// <summary>Whether a ray from the camera toward <paramref name="point"/> meets <paramref name="enemy"/> before anything else.</summary>
    bool Sees(SceneObject enemy, Vector3 point) => FirstStruckIs(enemy, Camera.AimRay.Origin, point - Camera.AimRay.Origin);

    bool FirstStruckIs(SceneObject enemy, Vector3 origin, Vector3 direction)
    {
        sight.Clear();
        var count = host.Scene.Physics.CastRayAll(origin, Vector3.Normalize(direction), 200f, sight);
        for (var i = 0; i < count; i++)
        {
            var owner = sight[i].Volume.Owner;
            if (sight[i].Volume.Trigger || IsUnder(owner, Manager.character!.Owner)) continue;
            return IsUnder(owner, enemy);
        }
        return false;
    }

    string Blocker(Vector3 point)
    {
        var origin = Camera.AimRay.Origin;
        sight.Clear();
        var count = host.Scene.Physics.CastRayAll(origin, Vector3.Normalize(point - origin), 200f, sight);
        for (var i = 0; i < count; i++)
            if (!sight[i].Volume.Trigger && !IsUnder(sight[i].Volume.Owner, Manager.character!.Owner)) return sight[i].Volume.Owner.Path + $" at {sight[i].Distance:0.0}m crouched {Manager.isCroutching}";
        return "nothing";
    }

    static bool IsUnder(SceneObject obj, SceneObject root)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.Owner == root) return true;
        return false;
    }

    /// <summary>Turns the camera part of the way onto <paramref name="point"/>, no faster than a steady hand; true once on it.</summary>
    bool TurnToward(Vector3 point) => SteadyAim.TurnToward(Camera, point, 0.4f, 4f, 1.5f);

    void Tap(string button) => Assert.True(host.Press(Controls + button), button);

    /// <summary>How the scripted player plays: fights, stands idle, or only crouches behind the cover.</summary>
    enum Player { Reasonable, Idle, Crouched }

    readonly Dictionary<SceneObject, long> ringsSeen = new();

    /// <summary>
    /// The nearest danger ring the player has had a human's moment to notice, or null. A ring
    /// follows its grenade; one seen for less than 0.35 s has not been noticed yet.
    /// </summary>
    SceneObject? NoticedRing(Vector3 player, float within)
    {
        foreach (var gone in ringsSeen.Keys.Where(r => !r.IsActiveInScene).ToList()) ringsSeen.Remove(gone);
        SceneObject? nearest = null;
        var best = within;
        foreach (var root in host.Scene.Roots)
        {
            if (root.Name != "Grenade Danger Ring" || !root.IsActiveInScene) continue;
            if (!ringsSeen.TryGetValue(root, out var since)) ringsSeen[root] = since = host.Frames;
            if (host.Frames - since < 21) continue;
            var off = root.Transform.Position - player;
            var flat = MathF.Sqrt(off.X * off.X + off.Z * off.Z);
            if (flat < best) { best = flat; nearest = root; }
        }
        return nearest;
    }

    /// <summary>
    /// Plays the level until a popup ends it or <paramref name="seconds"/> pass. The idle player
    /// stands where the level puts it and touches nothing.
    /// </summary>
    Run Play(Player mode, float seconds)
    {
        var fights = mode == Player.Reasonable;
        var health = Manager.character!;
        var figures = new List<string>();
        var location = -1;
        float arrivedAt = -1f, firstShot = float.PositiveInfinity, runDamage = 0f, lowest = health.CurrentHealth;
        var hitHere = false;
        var lowestOfAll = health.CurrentHealth;
        var blasts = 0f;
        var biggestBlast = 0f;
        health.DamageTaken += (h, hit) =>
        {
            if (!Ui.gameplayUI!.IsActive && !Popup) runDamage += hit.Damage;
            else if (!hitHere && arrivedAt >= 0f)
            {
                hitHere = true;
                firstShot = MathF.Min(firstShot, host.Frames / 60f - arrivedAt);
            }
            lowest = MathF.Min(lowest, h.CurrentHealth);
            lowestOfAll = MathF.Min(lowestOfAll, h.CurrentHealth);
            if (hit.HitBox is null) { blasts += hit.Damage; biggestBlast = MathF.Max(biggestBlast, hit.Damage); }
        };

        var firing = false;
        var recovering = false;
        var switched = false;
        SceneObject? target = null;
        var reactUntil = 0L;
        var dodgedUntil = 0L;
        var hiddenSince = 0L;
        var burstUntil = 0L;
        var end = host.Frames + (long)(seconds * 60f);
        void StopFiring()
        {
            if (firing) host.Release(Controls + "fireBtn");
            firing = false;
        }

        while (!Popup && host.Frames < end)
        {
            var controls = Ui.gameplayUI!.IsActive;
            if (controls && Manager.clearedLocationsIndex != location)
            {
                if (location >= 0) figures.Add($"{Name(location)} left {lowest:0}");
                location = Manager.clearedLocationsIndex;
                figures.Add($"{Name(location)} arrived {health.CurrentHealth:0}");
                arrivedAt = host.Frames / 60f;
                hitHere = false;
                lowest = health.CurrentHealth;
            }
            // The idle player stands up where the level crouched it, and then does nothing.
            if (mode == Player.Idle && controls && Manager.isCroutching) { Tap("crouchBtn"); continue; }
            if (mode == Player.Crouched && controls && !Manager.isCroutching) { Tap("crouchBtn"); continue; }
            if (!controls || !fights)
            {
                StopFiring();
                if (fights && Ui.rightPathBtn!.IsActive) Assert.True(host.Press("Hud/Path Buttons/rightPath"));
                else host.Step();
                continue;
            }

            // A danger ring coming down near the player: off to the next standing point, the side
            // away from the ring where there is a choice, or down behind the cover where there is none.
            var gun = Manager.characterMotor!.CurrentGun;
            if (NoticedRing(health.Transform.Position, 4.5f) is { } ring && host.Frames >= dodgedUntil)
            {
                StopFiring();
                dodgedUntil = host.Frames + 90;
                var toRing = ring.Transform.Position - health.Transform.Position;
                var right = Vector3.Cross(Vector3.UnitY, Camera.AimRay.Direction);
                var rightFirst = Vector3.Dot(toRing, right) < 0f;
                if (rightFirst && Ui.rightDirectionBtn!.IsActive || !Ui.leftDirectionBtn!.IsActive && Ui.rightDirectionBtn!.IsActive) { host.Key(Key.D); continue; }
                if (Ui.leftDirectionBtn!.IsActive) { host.Key(Key.A); continue; }
                if (!Manager.isCroutching) { Tap("crouchBtn"); host.StepSeconds(0.2f); continue; }
            }

            // Hurt: down behind the cover until the health has come back; otherwise up whenever
            // the cover is in the way of the shot.
            if (health.CurrentHealth < health.MaxHealth * 0.5f) recovering = true;
            else if (health.CurrentHealth > health.MaxHealth * 0.8f) recovering = false;
            if (recovering != Manager.isCroutching && (recovering || target is null || !Sees(target, HeadOf(target))))
            {
                StopFiring();
                Tap("crouchBtn");
                host.StepSeconds(0.2f);
                continue;
            }

            if (gun is { RoundsInClip: 0, Reserve: 0 } && Ui.changeGunBtn!.IsActive && !switched) { StopFiring(); switched = true; host.Key(Key.Q); host.StepSeconds(1f); continue; }
            if (gun is { RoundsInClip: 0, IsReloading: false, Reserve: > 0 }) { StopFiring(); host.Key(Key.R); continue; }

            var targets = Targets();
            var next = targets.Where(e => Sees(e, HeadOf(e))).OrderBy(e => Vector3.Distance(e.Transform.Position, health.Transform.Position)).FirstOrDefault()
                ?? targets.OrderBy(e => Vector3.Distance(e.Transform.Position, health.Transform.Position)).FirstOrDefault();
            if (next != target)
            {
                target = next;
                reactUntil = host.Frames + 24;
                StopFiring();
            }
            if (target is null || host.Frames < reactUntil || recovering) { StopFiring(); host.Step(); continue; }

            // A soldier out of sight for a few seconds is looked for from the next standing point.
            if (Manager.isCroutching || Sees(target, HeadOf(target))) hiddenSince = host.Frames;
            else if (host.Frames - hiddenSince > 180)
            {
                hiddenSince = host.Frames;
                if (Ui.rightDirectionBtn!.IsActive) { StopFiring(); host.Key(Key.D); continue; }
                if (Ui.leftDirectionBtn!.IsActive) { StopFiring(); host.Key(Key.A); continue; }
                // Nowhere to step to: a grenade over the cover.
                StopFiring();
                for (var i = 0; i < 90 && !TurnToward(target.Transform.Position + new Vector3(0f, 1f, 0f)); i++) host.Step();
                host.Key(Key.G);
                host.StepSeconds(1.5f);
                continue;
            }
            var onTarget = TurnToward(HeadOf(target)) && FirstStruckIs(target, Camera.AimRay.Origin, Camera.AimRay.Direction);
            if (!onTarget) { StopFiring(); host.Step(); continue; }
            if (gun is { Automatic: false }) { Tap("fireBtn"); host.StepSeconds(0.15f); continue; }
            // Bursts of about half a second, a breath between them.
            if (!firing && host.Frames >= burstUntil)
            {
                firing = host.Hold(Controls + "fireBtn");
                burstUntil = host.Frames + 30;
            }
            else if (firing && host.Frames >= burstUntil)
            {
                StopFiring();
                burstUntil = host.Frames + 15;
            }
            host.Step();
        }
        StopFiring();
        if (location >= 0) figures.Add($"{Name(location)} left {lowest:0}");
        if (!Popup && Manager.characterMotor!.CurrentGun is { } held) figures.Add($"gun {held.RoundsInClip}+{held.Reserve}");
        if (!Popup)
            foreach (var e in Targets())
                figures.Add($"{e.Name} stands {Vector3.Distance(e.Transform.Position, health.Transform.Position):0}m off, {(Sees(e, HeadOf(e)) ? "in sight" : "hidden behind " + Blocker(HeadOf(e)))}");
        if (blasts > 0f) figures.Add($"{blasts:0} of the damage from blasts, the biggest {biggestBlast:0}");
        // The last level's win has its own title.
        var won = Popup && Ui.popupTitleText!.Text is "Level Complete!" or "Congratulations!";
        return new Run(won, health.IsDead, string.Join(", ", figures), runDamage, firstShot, switched, lowestOfAll / health.MaxHealth);
    }

    static string Name(int location) => Manager.enemiesDetail[location].location?.Owner.Name ?? location.ToString(CultureInfo.InvariantCulture);

    Run Attempt(int levelNo, int seed, Player mode)
    {
        StaticData.Reset();
        GameplayManager.ClearCharacterKilledListeners();
        StartLevel(levelNo, seed);
        try
        {
            var run = Play(mode, 420f);
            output.WriteLine($"level {levelNo} seed {seed} {mode.ToString().ToLowerInvariant()}: {(run.Won ? "won" : run.Died ? "died" : "undecided")} " +
                $"after {host.Frames / 60f:0}s; lowest health {run.LowestHealth:P0}; run damage {run.RunDamage:0}; first hit at the earliest {run.FirstShotAfterArrival:0.0}s after the controls; {run.Figures}");
            return run;
        }
        finally
        {
            host.Dispose();
        }
    }

    [Fact]
    public void A_reasonable_player_wins_the_first_level_on_every_seed()
    {
        foreach (var seed in Seeds)
        {
            var run = Attempt(1, seed, Player.Reasonable);
            Assert.True(run.Won, $"seed {seed}: {run.Figures}");
            // The campaign's first level is a warm-up: won with most of the health left.
            Assert.True(run.LowestHealth > 0.75f, $"seed {seed}: down to {run.LowestHealth:P0} of the health; {run.Figures}");
        }
        // The shot that fells the last soldier puts the rifle away within itself; it still sounds.
        Assert.DoesNotContain(Breachline.Engine.Diagnostics.Log.Lines(Breachline.Engine.Diagnostics.LogLevel.Warn), l => l.Contains("cannot play", StringComparison.Ordinal));
    }

    /// <summary>
    /// The later levels are hard but winnable: a player who takes the soldiers in turn and steps
    /// away from grenades comes through on at least <paramref name="wins"/> of the seeds, and never
    /// shoots the rifle dry on the way.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(5, 2)]
    [InlineData(6, 2)]
    [InlineData(7, 2)]
    [InlineData(8, 2)]
    [InlineData(9, 2)]
    public void A_reasonable_player_wins_the_later_levels_on_most_seeds(int levelNo, int wins)
    {
        var runs = Seeds.Select(seed => (seed, run: Attempt(levelNo, seed, Player.Reasonable))).ToList();
        var figures = string.Join("; ", runs.Select(r => $"seed {r.seed} {(r.run.Won ? "won" : "lost")}: {r.run.Figures}"));
        Assert.True(runs.Count(r => r.run.Won) >= wins, figures);
        Assert.DoesNotContain(runs, r => r.run.RifleRanDry);
    }

    /// <summary>
    /// Soldiers of the next location are awake early but hold their fire until the player stands
    /// there with the controls: the runs cost next to nothing, and every arrival gives a moment
    /// before the first hit.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedLevels.Numbers), MemberType = typeof(ShippedLevels))]
    public void Runs_between_locations_are_quiet_and_every_arrival_gives_a_moment(int levelNo)
    {
        foreach (var seed in Seeds)
        {
            var run = Attempt(levelNo, seed, Player.Reasonable);
            // At most one grenade thrown before the location fell, going off as the player sets out.
            Assert.True(run.RunDamage < 50f, $"seed {seed}: {run.RunDamage:0} damage while running; {run.Figures}");
            Assert.True(run.FirstShotAfterArrival >= 1f, $"seed {seed}: hit {run.FirstShotAfterArrival:0.00}s after an arrival; {run.Figures}");
        }
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.Numbers), MemberType = typeof(ShippedLevels))]
    public void A_player_who_does_nothing_dies(int levelNo)
    {
        foreach (var seed in Seeds.Take(2))
        {
            var run = Attempt(levelNo, seed, Player.Idle);
            Assert.True(run.Died, $"seed {seed}: {run.Figures}");
        }
    }

    /// <summary>Cover alone does not save a player who never fights back: the soldiers' grenades come down behind it.</summary>
    [Fact]
    public void A_player_who_only_crouches_behind_the_cover_dies_in_the_second_level()
    {
        var run = Attempt(2, Seeds[0], Player.Crouched);
        Assert.True(run.Died, run.Figures);
    }

    protected override void Release()
    {
        base.Release();
        host?.Dispose();
    }
}
