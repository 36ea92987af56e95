/*
 * Drives a gun component through a headless simulation, checking ammunition, reloads, fire rate,
 * hits, spread and allocation. Tests build a firing range from JSON with their own gun fields,
 * start a host on it and look the gun up by its path. They then alternate host steps with trigger
 * pulls, because cooldowns and reloads advance only with simulated time. Results are read from the
 * shot returned by the pull, the gun's counters, the health of the objects, the log, or a rules
 * object that records reported shots.
 */
using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Physics;
using Breachline.Kit.Cameras;
using Breachline.Kit.Characters;
using Breachline.Kit.Hooks;
using Breachline.Kit.Weapons;

namespace Breachline.Kit.Tests.Weapons;

public class GunTests : KitTest
{
    /// <summary>
    /// World positions matching the range scene: Body is the target's (0, 0, 10) plus its child's
    /// (0, 1, 0), and Head adds (0, 1.8, 0) instead. Sky points above all the scene's volumes, so
    /// it is the miss case. Moving an object in the scene means moving its point here too.
    /// </summary>
    static readonly Vector3 Body = new(0, 1, 10), Head = new(0, 1.8f, 10), Wall = new(3, 1.5f, 10), Sky = new(0, 20, 10), Crate = new(-3, 1.5f, 10);

    static Gun GunOf(HeadlessHost host) => Object(host, "shooter/gun").Find<Gun>()!;

    /// <summary>Steps <paramref name="frames"/> frames, pulling the trigger after every <paramref name="pullEvery"/>th; returns the rounds that went off.</summary>
    static int Fire(HeadlessHost host, Gun gun, ViewRay aim, int frames, int pullEvery = 1)
    {
        // The step comes before the pull, so simulated time has passed ahead of even the first
        // shot. Skipped frames make no call to the gun, which is how a semi-automatic trigger
        // counts as released. With pullEvery 2 the pulls fall on frames 0, 2, 4 and so on.
        var shots = 0;
        for (var i = 0; i < frames; i++)
        {
            host.Step();
            if (i % pullEvery == 0 && gun.TryFire(aim).Fired) shots++;
        }
        return shots;
    }

    /// <summary>
    /// Columns after the gun's settings are pullEvery, shots, rounds left in the clip, reserve left
    /// and whether a reload is running. In the second row, six shots empty the clip, the reload
    /// moves six of 30 rounds, and two more shots leave 4 and 24. In the third row only three
    /// rounds can move, so two more shots leave 1 and 0.
    /// </summary>
    [Theory]
    // Automatic at 10/s with a 6-round clip: 6 rounds, then the empty pull starts a reload.
    [InlineData(10f, true, 6, 30, 2f, 1, 6, 0, 30, true)]
    // A short reload refills the clip from the reserve and firing goes on.
    [InlineData(10f, true, 6, 30, 0.31f, 1, 8, 4, 24, false)]
    // The reserve runs out: the reload moves only what is left.
    [InlineData(10f, true, 6, 3, 0.31f, 1, 8, 1, 0, false)]
    // Nothing in reserve: the empty clip clicks and no reload starts.
    [InlineData(10f, true, 6, 0, 0.31f, 1, 6, 0, 0, false)]
    // Fire rate caps a held trigger: 4/s gives 4 rounds in a second.
    [InlineData(4f, true, 12, 0, 1f, 1, 4, 8, 0, false)]
    // Semi-automatic: a trigger held all second fires once...
    [InlineData(3f, false, 6, 0, 1f, 1, 1, 5, 0, false)]
    // ...and pulled every other frame fires as fast as its rate allows.
    [InlineData(3f, false, 6, 0, 1f, 2, 3, 3, 0, false)]
    public void Clip_reserve_reload_and_fire_rate_over_one_second(float rate, bool automatic, int clip, int reserve, float reload,
        int pullEvery, int shots, int clipAfter, int reserveAfter, bool reloading)
    {
        // Invariant formatting keeps a decimal comma out of the JSON on machines with such a
        // culture. The flag is spelled out because C# would print True, which is not valid JSON.
        var fields = FormattableString.Invariant(
            $"\"FireRate\": {rate}, \"Automatic\": {(automatic ? "true" : "false")}, \"ClipSize\": {clip}, \"Reserve\": {reserve}, \"ReloadTime\": {reload}, \"Spread\": 0, \"Damage\": 1");
        var host = Start(WeaponScenes.Range(fields));
        var gun = GunOf(host);

        Assert.Equal(shots, Fire(host, gun, WeaponScenes.AimAt(Wall), 60, pullEvery));
        Assert.Equal(clipAfter, gun.RoundsInClip);
        Assert.Equal(reserveAfter, gun.Reserve);
        Assert.Equal(reloading, gun.IsReloading);
        Assert.Equal(clipAfter + reserveAfter, gun.TotalRounds);
    }

    [Fact]
    public void Reload_takes_its_time_fills_from_the_reserve_and_tells_the_hud()
    {
        // The probe object is spliced in at the head of the objects array so the gun's AmmoChanged
        // entry has a target to name. This covers a listener wired from scene data beside the one
        // added in code.
        var scene = WeaponScenes.Range("""
            "ClipSize": 6, "Reserve": 4, "ReloadTime": 0.5, "FireRate": 30, "Automatic": true, "Spread": 0,
            "AmmoChanged": [{"target": "probe", "component": "BrainProbe", "method": "Count"}]
            """).Replace("\"objects\": [", "\"objects\": [{\"id\": \"probe\", \"components\": [{\"type\": \"BrainProbe\"}]},");
        var host = Start(scene);
        var gun = GunOf(host);
        var probe = Object(host, "probe").Find<BrainProbe>()!;
        var changes = 0;
        gun.AmmoChanged.AddListener(() => changes++);

        // Refused because the clip is still full.
        Assert.False(gun.Reload());
        while (gun.RoundsInClip > 1) Fire(host, gun, WeaponScenes.AimAt(Wall), 1);
        // Going from six rounds to one takes five shots, each raising one change. The loop ends on
        // the round count because at 30 shots a second some frames do not fire.
        Assert.Equal(5, changes);

        Assert.True(gun.Reload());
        Assert.True(gun.IsReloading);
        Assert.False(gun.Reload());
        // 24 frames are 0.4 s of the 0.5 s reload, so pulls are refused although one round is
        // still in the clip.
        Assert.Equal(0, Fire(host, gun, WeaponScenes.AimAt(Wall), 24));
        Assert.True(gun.IsReloading);
        Assert.Equal(1, gun.RoundsInClip);

        host.StepSeconds(0.2f);
        Assert.False(gun.IsReloading);
        // The round left in the clip is kept: 1 + 4 from the reserve = 5, one short of full.
        Assert.Equal(5, gun.RoundsInClip);
        Assert.Equal(0, gun.Reserve);
        // The whole reload adds a single change to the five from the shots, however many rounds it
        // moves.
        Assert.Equal(6, changes);
        Assert.Equal(6, probe.Counter);
        // The clip has room for one more round, but the reserve is empty.
        Assert.False(gun.Reload());
    }

    [Fact]
    public void Holstering_cancels_a_reload_and_keeps_the_rounds()
    {
        var host = Start(WeaponScenes.Range("\"ClipSize\": 6, \"Reserve\": 10, \"ReloadTime\": 0.5, \"Spread\": 0"));
        var gun = GunOf(host);
        Fire(host, gun, WeaponScenes.AimAt(Wall), 1);
        Assert.True(gun.Reload());

        // One second inactive is twice the reload time, so a reload that merely went on or
        // finished while holstered would show up in the counts below.
        gun.Owner.IsActive = false;
        host.StepSeconds(1f);
        gun.Owner.IsActive = true;
        host.Step();

        Assert.False(gun.IsReloading);
        Assert.Equal(5, gun.RoundsInClip);
        Assert.Equal(10, gun.Reserve);
        Assert.True(gun.Reload());
        host.StepSeconds(0.6f);
        Assert.Equal(6, gun.RoundsInClip);
        Assert.Equal(9, gun.Reserve);
    }

    /// <summary>
    /// Aim point, damage the target should lose, name of the object struck and name of the hit
    /// box's owner. The gun deals 10, so the body's scale of 1 costs 10 and the head's scale of 5
    /// costs 50. The wall is struck but has no hit box.
    /// </summary>
    public static TheoryData<Vector3, float, string?, string?> Hits => new()
    {
        { Body, 10f, "body", "body" },
        { Head, 50f, "head", "head" },
        { Wall, 0f, "wall", null },
        { Sky, 0f, null, null },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void A_shot_passes_its_own_character_and_hits_through_hit_boxes(Vector3 aimAt, float damage, string? struck, string? hitBox)
    {
        var rules = new WeaponRules();
        KitHooks.Rules = rules;
        var host = Start(WeaponScenes.Range("\"Damage\": 10, \"Spread\": 0"));
        var target = Object(host, "target").Find<Health>()!;
        var shooter = Object(host, "shooter").Find<Health>()!;
        host.Step();

        var shot = GunOf(host).TryFire(WeaponScenes.AimAt(aimAt));

        Assert.True(shot.Fired);
        Assert.Equal(struck, shot.Object?.Name);
        Assert.Equal(struck != null, shot.IsHit);
        Assert.Equal(1000f - damage, target.CurrentHealth);
        // The aim starts inside the shooter's own box, so full health here shows the shot did not
        // strike its owner.
        Assert.Equal(100f, shooter.CurrentHealth);
        // Exactly one report is expected per shot, even for the one into the sky.
        var heard = Assert.Single(rules.Shots);
        Assert.Equal(struck, heard.Object?.Name);
        Assert.Equal(hitBox, heard.HitBox?.Owner.Name);
        // The reported damage is the gun's own 10 in every case, before the hit box's scale: a
        // head shot reports 10 while the target loses 50.
        Assert.Equal(10f, heard.Damage);
        if (struck != null) Assert.InRange(heard.Distance, 9f, 11f);
        // Blame goes to the shooter at the root, not to the gun object below it.
        if (damage > 0f) Assert.Same(Object(host, "shooter"), target.LastHit.Attacker);
    }

    [Fact]
    public void A_shot_whose_hit_puts_the_gun_away_still_sounds_and_warns_of_nothing()
    {
        var host = Start(WeaponScenes.Range("\"Spread\": 0, \"ShotClip\": \"rifle_shot\""));
        host.Step();
        var gun = GunOf(host);
        // The last soldier falls and the level holsters the gun, all inside the shot.
        Object(host, "target").Find<Health>()!.Damaged.AddListener(() => gun.Owner.IsActive = false);

        Assert.True(gun.TryFire(WeaponScenes.AimAt(Body)).Fired);

        Assert.False(gun.Owner.IsActive);
        Assert.DoesNotContain(Log.Lines(LogLevel.Warn), l => l.Contains("cannot play", StringComparison.Ordinal));
    }

    [Fact]
    public void A_round_nudges_a_loose_body_along_the_shot()
    {
        var host = Start(WeaponScenes.Range("\"Spread\": 0, \"Impact\": 4"));
        host.Step();
        var crate = Object(host, "crate").Find<PhysicsBody>()!;

        var shot = GunOf(host).TryFire(WeaponScenes.AimAt(Crate));

        Assert.Equal("crate", shot.Object?.Name);
        // Gravity is off for the crate and no step follows the shot, so this velocity was given
        // within TryFire itself. The dot product measures only the part along the shot.
        Assert.True(Vector3.Dot(crate.Velocity, shot.Hit.Direction) > 1f, $"crate moves at {crate.Velocity}");
    }

    [Fact]
    public void Spread_scatters_within_its_cone_the_same_way_for_the_same_seed()
    {
        List<Vector3> Directions(int seed)
        {
            var host = Start(WeaponScenes.Range("\"Spread\": 4, \"FireRate\": 1000, \"Automatic\": true, \"ClipSize\": 40, \"Reserve\": 0"), seed);
            var gun = GunOf(host);
            // Aiming along the Y axis makes a direction's Y component the cosine of its angle from
            // the aim.
            var aim = new ViewRay(WeaponScenes.Eye, Vector3.UnitY);
            var list = new List<Vector3>();
            for (var i = 0; i < 40; i++)
            {
                host.Step();
                list.Add(gun.TryFire(aim).Hit.Direction);
            }
            return list;
        }

        var first = Directions(7);
        // Rounding can push Y slightly above 1, where Acos would give NaN, hence the clamp.
        var angles = first.Select(d => MathF.Acos(Math.Clamp(d.Y, -1f, 1f)) * 180f / MathF.PI).ToList();
        Assert.All(angles, a => Assert.InRange(a, 0f, 4.001f));
        Assert.True(angles.Max() > 2f, "shots should use the cone, not hug its axis");
        // Compared element by element and in order, so the sequence itself must repeat on a fresh
        // host with the same seed.
        Assert.Equal(first, Directions(7));
        Assert.NotEqual(first, Directions(8));
    }

    [Fact]
    public void Steady_automatic_fire_allocates_nothing()
    {
        // 5000 rounds cover all 360 pulls without a reload, and 0.01 damage a shot takes at most
        // 3.6 of the target's 1000 health, so neither event disturbs the measurement.
        var host = Start(WeaponScenes.Range("\"Damage\": 0.01, \"FireRate\": 60, \"Automatic\": true, \"ClipSize\": 5000, \"Reserve\": 0, \"Spread\": 1, \"MuzzleEffect\": {\"template\": \"muzzle_flash\"}"));
        var gun = GunOf(host);
        var aim = WeaponScenes.AimAt(Body);
        // The scene itself settles in its first seconds (one-time growth unrelated to guns).
        Fire(host, gun, aim, 240);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var shots = Fire(host, gun, aim, 120);
        // Read before the assertions so that their own allocations are not counted. The shot count
        // then proves the gun really fired on all 120 measured frames.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(120, shots);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_holstered_gun_does_not_fire_and_a_bad_aim_is_refused()
    {
        var host = Start(WeaponScenes.Range("\"Spread\": 0"));
        var gun = GunOf(host);
        host.Step();

        Assert.False(gun.TryFire(new ViewRay(WeaponScenes.Eye, Vector3.Zero)).Fired);
        Assert.False(gun.TryFire(new ViewRay(new Vector3(float.NaN, 0, 0), Vector3.UnitZ)).Fired);
        Assert.Contains(Log.Lines(LogLevel.Error), l => l.Contains("Gun refused aim"));
        // Disables the component alone, leaving its object active.
        gun.Enabled = false;
        Assert.False(gun.TryFire(WeaponScenes.AimAt(Body)).Fired);
        // The scene sets no ClipSize, so 12 is the gun's default, and none of the refused pulls
        // spent a round.
        Assert.Equal(12, gun.RoundsInClip);
    }
}
