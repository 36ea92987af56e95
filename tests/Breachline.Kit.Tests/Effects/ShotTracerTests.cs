/*
 * Fires a real Gun on a test range and checks what its ShotTracer shows: a streak from muzzle to
 * end point, an impact effect and a surface mark. Range prepares the gun and tracer, TryFire
 * returns the shot, and the tests compare the tracer's last objects with that result. Two data
 * tables aim at a wall, a body and empty sky, since each gives a different mix of streak, sparks
 * and mark. The last test fires steadily to show that pooled objects are reused.
 */
using System.Numerics;
using Breachline.Engine.Effects;
using Breachline.Engine.Hosting;
using Breachline.Engine.Loading;
using Breachline.Kit.Effects;
using Breachline.Kit.Tests.Weapons;
using Breachline.Kit.Weapons;

namespace Breachline.Kit.Tests.Effects;

public sealed class ShotTracerTests : KitTest
{
    /// <summary>
    /// Aim points for the three outcomes. Sky is at height 20, well above the other two, so a shot
    /// toward it meets nothing.
    /// </summary>
    static readonly Vector3 Body = new(0, 1, 10), Wall = new(3, 1.5f, 10), Sky = new(0, 20, 10);

    /// <summary>
    /// Zero spread makes the shot go exactly where it is aimed, and damage 1 keeps the body target
    /// from being changed much by a hit. The tracer is added in code with a short 0.1 second
    /// streak, then one step runs before any test fires.
    /// </summary>
    static HeadlessHost Range()
    {
        var host = Start(WeaponScenes.Range("\"Spread\": 0, \"Damage\": 1, \"ShotClip\": \"\", \"ReloadClip\": \"\""));
        Object(host, "shooter/gun").AddComponent(new ShotTracer
        {
            Seconds = 0.1f,
            ImpactEffect = Template.FromJson("spark", """{"object": {"components": [{"type": "ParticleEmitter", "fields": {"BurstCount": 4}}]}}"""),
        });
        host.Step();
        return host;
    }

    public static TheoryData<string, Vector3, bool, bool> Shots => new()
    {
        // aimed at, the streak ends there (not at the range's end), sparks fly
        { "wall", Wall, true, true },
        { "a character's body part", Body, true, false },
        { "nothing", Sky, false, false },
    };

    [Theory]
    [MemberData(nameof(Shots))]
    public void A_shot_shows_a_streak_from_the_muzzle_to_where_it_stopped_in_its_own_frame(string name, Vector3 aimedAt, bool stops, bool sparks)
    {
        var host = Range();
        var gun = Object(host, "shooter/gun").Find<Gun>()!;
        var tracer = Object(host, "shooter/gun").Find<ShotTracer>()!;
        var shot = gun.TryFire(WeaponScenes.AimAt(aimedAt));
        Assert.True(shot.Fired, name);

        // No step runs between TryFire and these checks, so the streak must be placed during the
        // shot itself.
        var streak = tracer.LastStreak!;
        Assert.True(streak.Visible, name);
        var from = gun.MuzzleRay.Origin;
        var expectedLength = Vector3.Distance(from, shot.Point);
        // The streak is a box centred on its position with its length along Z. A shot that stops
        // 10 from the muzzle needs Size.Z of 10 and a centre 5 along the path.
        Near(expectedLength, streak.Size.Z, 1e-3f);
        Near((from + shot.Point) * 0.5f, streak.Transform.Position, 1e-3f);
        Assert.Equal(stops, shot.IsHit);
        // A miss still has an end point: the streak runs to the gun's full range.
        if (!stops) Near(gun.Range, shot.Hit.Distance, 0.01f);
        Assert.Equal(sparks, tracer.LastImpact is not null);
        if (sparks) Assert.True(tracer.LastImpact!.Find<ParticleEmitter>()!.IsPlaying, name);

        // 0.12 seconds is just past the streak's 0.1 second life.
        host.StepSeconds(0.12f);
        Assert.False(streak.Visible, name);
    }

    public static TheoryData<string, Vector3, bool> Marks => new()
    {
        { "wall", Wall, true },
        // a character bleeds instead
        { "a character's body part", Body, false },
        { "nothing", Sky, false },
    };

    [Theory]
    [MemberData(nameof(Marks))]
    public void A_shot_that_strikes_a_surface_leaves_a_mark_on_it_facing_out_gone_after_its_life(string name, Vector3 aimedAt, bool marked)
    {
        var host = Range();
        var gun = Object(host, "shooter/gun").Find<Gun>()!;
        var tracer = Object(host, "shooter/gun").Find<ShotTracer>()!;
        // Set before firing, so that the mark's life is known: it must still be there after 1
        // second and gone after 1 + 1.1 = 2.1.
        tracer.MarkSeconds = 2f;
        var shot = gun.TryFire(WeaponScenes.AimAt(aimedAt));
        Assert.Equal(marked, tracer.LastMark is not null);
        if (!marked) return;

        var mark = tracer.LastMark!;
        Assert.True(mark.Visible, name);
        Assert.True(Vector3.Distance(shot.Point, mark.Transform.Position) < 0.01f, $"the mark sits {Vector3.Distance(shot.Point, mark.Transform.Position)} m from the hit");
        // Flat on the surface (thin along the normal), its face toward where the shot came from.
        var facing = Vector3.Transform(Vector3.UnitZ, mark.Transform.Rotation);
        Assert.True(Vector3.Dot(facing, Vector3.Normalize(shot.Normal)) > 0.99f, $"the mark faces {facing}, the wall {shot.Normal}");
        // A wall has two opposite normals. This check rules out a mark that is parallel to the
        // surface but turned away from the shooter.
        Assert.True(Vector3.Dot(facing, gun.MuzzleRay.Origin - shot.Point) > 0f, "the mark faces into the wall");
        Assert.True(mark.Size.Z < 0.01f && mark.Size.X > 0.03f, $"the mark is {mark.Size}");

        host.StepSeconds(1f);
        // Halfway through its life the mark must still have its full size, so it may not shrink
        // steadily from the start.
        Assert.True(mark.Visible && mark.Size.X == tracer.MarkSize, "the mark went early");
        host.StepSeconds(1.1f);
        Assert.False(mark.Visible, name);
    }

    [Fact]
    public void Streaks_are_reused_in_turn_so_steady_firing_makes_no_new_objects()
    {
        var host = Range();
        var gun = Object(host, "shooter/gun").Find<Gun>()!;
        gun.Automatic = true;
        gun.FireRate = 60f;
        // Sixty rounds cover all 24 shots, so no reload interrupts the loop.
        gun.ClipSize = 60;
        gun.RoundsInClip = 60;
        var tracer = Object(host, "shooter/gun").Find<ShotTracer>()!;
        // Counted before the first shot, so the final comparison also fails if the pools add root
        // objects when firing starts.
        var objects = host.Scene.Roots.Count;
        // Sets keep distinct objects only. Their final sizes match the pool sizes only if the 24
        // shots go round each whole pool and then reuse it.
        var streaks = new HashSet<object>();
        var marks = new HashSet<object>();
        for (var i = 0; i < 24; i++)
        {
            host.Step(2);
            gun.TryFire(WeaponScenes.AimAt(Wall));
            streaks.Add(tracer.LastStreak!);
            marks.Add(tracer.LastMark!);
        }
        // Confirms that no TryFire was refused; a skipped shot would weaken the pool counts below.
        Assert.Equal(24, tracer.Shown);
        Assert.Equal(tracer.PoolSize, streaks.Count);
        Assert.Equal(tracer.MarkPoolSize, marks.Count);
        Assert.Equal(objects, host.Scene.Roots.Count);
    }
}
