/*
 * Checks particle emitters through a headless host: emission, the pool cap, expiry, flight,
 * colour, space, pausing, seeding, self-destruction, allocation and bad settings. A test typically
 * starts a host with a seed, builds an emitter with the Emitter helper, plays it and advances
 * whole frames with Step. Results come from LiveCount, which changes as soon as Play or Emit
 * returns, or from the scene's draw list, read after a step. The expected numbers take one step as
 * 1/60 s, so 30 steps are half a second.
 */
using System.Numerics;
using Breachline.Engine.Data;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Effects;
using Breachline.Engine.Hosting;
using Breachline.Engine.Rendering;
using Breachline.Engine.Scenes;

namespace Breachline.Engine.Tests.Effects;

public class ParticleEmitterTests : EngineTest
{
    /// <summary>
    /// Runs the setup before AddComponent, so the settings are already in place when the component
    /// joins the scene; PlayOnEnable and DestroyWhenDone in the last tests rely on that order.
    /// </summary>
    static ParticleEmitter Emitter(HeadlessHost host, Action<ParticleEmitter> setup, Vector3 at = default)
    {
        var obj = host.Scene.CreateObject("Effect");
        obj.Transform.Position = at;
        var e = new ParticleEmitter();
        setup(e);
        obj.AddComponent(e);
        return e;
    }

    /// <summary>
    /// ToArray copies the list, so a result taken before further steps can still be compared with a
    /// later one.
    /// </summary>
    static ParticleDraw[] Drawn(HeadlessHost host) => host.Scene.Drawing.List.Particles.ToArray();

    [Fact]
    public void Play_emits_the_burst_and_the_draw_list_shows_it()
    {
        var host = Start(seed: 7);
        var e = Emitter(host, e => e.BurstCount = 12);
        Assert.Equal(0, e.LiveCount);
        e.Play();
        Assert.Equal(12, e.LiveCount);
        host.Step();
        Assert.Equal(12, Drawn(host).Length);
        // Emit adds to what is already alive without needing a step: 12 from the burst plus 3
        // makes 15.
        e.Emit(3);
        Assert.Equal(15, e.LiveCount);
    }

    /// <summary>
    /// The rows cap a burst (50 to 20), cap a rate (5 + 600/s × 0.5 s would be 305) and leave a
    /// rate below the cap (60/s × 0.5 s = 30 of 100).
    /// </summary>
    [Theory]
    [InlineData(50, 0f, 20, 20)]
    [InlineData(5, 600f, 20, 20)]
    [InlineData(0, 60f, 100, 30)]
    public void The_pool_caps_live_particles_at_max_count(int burst, float rate, int max, int expected)
    {
        var host = Start(seed: 7);
        // A fixed lifetime of 5 s outlasts the half second played, so only the cap can hold the
        // count down.
        var e = Emitter(host, e => { e.BurstCount = burst; e.Rate = rate; e.MaxCount = max; e.Lifetime = new Vector2(5, 5); });
        e.Play();
        host.Step(30);
        Assert.Equal(expected, e.LiveCount);
    }

    [Fact]
    public void Particles_expire_at_the_end_of_their_lifetime()
    {
        var host = Start(seed: 7);
        var e = Emitter(host, e => { e.BurstCount = 5; e.Lifetime = new Vector2(0.5f, 0.5f); });
        e.Play();
        // 29 steps are 0.483 s, just short of the 0.5 s lifetime, and two more reach 0.517 s.
        // Skipping the exact 30th frame keeps float rounding from deciding the result.
        host.Step(29);
        Assert.Equal(5, e.LiveCount);
        Assert.True(e.IsPlaying);
        host.Step(2);
        Assert.Equal(0, e.LiveCount);
        Assert.False(e.IsPlaying);
        Assert.Empty(Drawn(host));
    }

    [Fact]
    public void Rate_emission_runs_for_its_duration_then_stops()
    {
        var host = Start(seed: 7);
        var e = Emitter(host, e => { e.BurstCount = 0; e.Rate = 60f; e.Duration = 0.5f; e.Lifetime = new Vector2(10, 10); e.MaxCount = 500; });
        e.Play();
        host.Step(15);
        Assert.Equal(15, e.LiveCount);
        Assert.True(e.IsEmitting);
        // Now 45 frames or 0.75 s have passed, but emission ended at 0.5 s, so the count stops at
        // 60 × 0.5 = 30. The 10 s lifetime keeps expiry out of the sum.
        host.Step(30);
        Assert.Equal(30, e.LiveCount);
        Assert.False(e.IsEmitting);

        var endless = Emitter(host, e => { e.BurstCount = 0; e.Rate = 30f; e.Lifetime = new Vector2(10, 10); e.MaxCount = 500; });
        endless.Play();
        host.Step(60);
        Assert.Equal(30, endless.LiveCount);
        // Stop ends emission only: the 30 particles already out live on, since two seconds is well
        // inside their lifetime.
        endless.Stop();
        host.Step(60);
        Assert.Equal(30, endless.LiveCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(20f)]
    [InlineData(90f)]
    public void Particles_leave_within_the_cone_around_the_forward_axis(float cone)
    {
        var host = Start(seed: 7);
        var forward = Vector3.Normalize(new Vector3(1, 1, 0));
        var obj = host.Scene.CreateObject("Gun");
        obj.Transform.Position = new Vector3(2, 0, 0);
        obj.Transform.LookAt(obj.Transform.Position + forward);
        // The fixed non-zero speed makes each particle's offset after one step point along its
        // launch direction. With 200 samples the widest one should come near the cone's edge.
        var e = new ParticleEmitter { BurstCount = 200, MaxCount = 200, ConeAngle = cone, Speed = new Vector2(2, 2), Lifetime = new Vector2(5, 5) };
        obj.AddComponent(e);
        e.Play();
        host.Step();
        var widest = 0f;
        foreach (var p in Drawn(host))
        {
            var dir = Vector3.Normalize(p.Position - new Vector3(2, 0, 0));
            // Rounding can push the dot product of two unit vectors just past 1, where Acos
            // returns NaN; the clamp prevents that.
            widest = MathF.Max(widest, MathF.Acos(Math.Clamp(Vector3.Dot(dir, forward), -1f, 1f)) * 180f / MathF.PI);
        }
        // ConeAngle is measured from the axis to the edge, not across the cone: for 20 the widest
        // particle must lie between 15.9 and 20.5 degrees.
        Assert.InRange(widest, cone * 0.8f - 0.1f, cone + 0.5f);
    }

    [Fact]
    public void Gravity_and_drag_shape_the_flight()
    {
        var host = Start(seed: 7);
        var falling = Emitter(host, e => { e.BurstCount = 1; e.Speed = Vector2.Zero; e.Gravity = 10f; e.Lifetime = new Vector2(5, 5); });
        // The emitters stand 5 apart on X and none of them launches sideways, so X tells their
        // particles apart in the shared draw list.
        var rising = Emitter(host, e => { e.BurstCount = 1; e.Speed = Vector2.Zero; e.Gravity = -2f; e.Lifetime = new Vector2(5, 5); }, new Vector3(5, 0, 0));
        var dragged = Emitter(host, e => { e.BurstCount = 1; e.ConeAngle = 0; e.Speed = new Vector2(10, 10); e.Drag = 3f; e.Lifetime = new Vector2(5, 5); }, new Vector3(10, 0, 0));
        falling.Play();
        rising.Play();
        dragged.Play();
        host.Step(60);
        var drawn = Drawn(host);
        // After one second ½ × 10 × 1² gives a fall of 5, and the negative gravity of −2 gives a
        // rise of 1.
        Assert.InRange(drawn.Single(p => p.Position.X < 1).Position.Y, -5.2f, -4.8f);
        Assert.InRange(drawn.Single(p => p.Position.X is > 4 and < 6).Position.Y, 0.9f, 1.1f);
        // Without drag it would be 10 m out; drag of 3/s stops it after about 3.3 m.
        Assert.InRange(drawn.Single(p => p.Position.X > 9).Position.Z, 2.5f, 3.6f);
    }

    [Fact]
    public void Size_and_colour_move_from_start_to_end_over_life()
    {
        var host = Start(seed: 7);
        var e = Emitter(host, e =>
        {
            e.BurstCount = 1; e.Speed = Vector2.Zero; e.Lifetime = new Vector2(1, 1);
            e.StartSize = 1f; e.EndSize = 3f;
            e.StartColor = new Color(1, 0, 0, 1); e.EndColor = new Color(0, 0, 1, 0);
        });
        e.Play();
        // Half of the one-second life, so each value should be at its midpoint: size 1 to 3 gives
        // 2, and the colour channels give 0.5.
        host.Step(30);
        var p = Assert.Single(Drawn(host));
        Assert.Equal(2f, p.Size, 1e-3f);
        Assert.Equal(0.5f, p.Color.R, 1e-3f);
        Assert.Equal(0.5f, p.Color.B, 1e-3f);
        Assert.Equal(0.5f, p.Color.A, 1e-3f);
    }

    [Theory]
    [InlineData(ParticleSpace.World, 0f)]
    [InlineData(ParticleSpace.Local, 10f)]
    public void Local_particles_travel_with_their_object_and_world_ones_stay(ParticleSpace space, float expectedX)
    {
        var host = Start(seed: 7);
        var e = Emitter(host, e => { e.BurstCount = 1; e.Speed = Vector2.Zero; e.Lifetime = new Vector2(5, 5); e.Space = space; });
        e.Play();
        host.Step();
        // With zero speed, only the owner's move between the two steps can change the drawn X.
        e.Owner.Transform.Position = new Vector3(10, 0, 0);
        host.Step();
        Assert.Equal(expectedX, Assert.Single(Drawn(host)).Position.X, 1e-4f);
    }

    [Fact]
    public void A_paused_game_freezes_particles()
    {
        var host = Start(seed: 7);
        var e = Emitter(host, e => { e.BurstCount = 3; e.Lifetime = new Vector2(0.2f, 0.2f); e.Rate = 60f; });
        e.Play();
        host.Step();
        host.Scene.Clock.Scale = 0f;
        var before = Drawn(host);
        // A second of unscaled time would outlast the 0.2 s lifetime and emit more at 60/s, so
        // unchanged draws show that both ageing and emission stopped.
        host.Step(60);
        Assert.Equal(before, Drawn(host));
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        ParticleDraw[] Run(int seed)
        {
            var host = Start(seed);
            // The cone and the emit radius give the random numbers something to vary, without
            // which different seeds could draw alike.
            var e = Emitter(host, e => { e.BurstCount = 20; e.Rate = 40; e.ConeAngle = 60; e.EmitRadius = 0.5f; e.Gravity = 9.81f; });
            e.Play();
            host.Step(20);
            return Drawn(host);
        }
        Assert.Equal(Run(3), Run(3));
        Assert.NotEqual(Run(3), Run(4));
    }

    [Fact]
    public void Destroy_when_done_waits_for_every_emitter_below_it()
    {
        var host = Start(seed: 7);
        var flash = Emitter(host, e => { e.BurstCount = 4; e.Lifetime = new Vector2(0.1f, 0.1f); e.DestroyWhenDone = true; e.PlayOnEnable = true; });
        var smokeObj = host.Scene.CreateObject("Smoke", flash.Owner.Transform);
        var smoke = new ParticleEmitter { BurstCount = 4, Lifetime = new Vector2(0.5f, 0.5f) };
        smokeObj.AddComponent(smoke);
        smoke.Play();
        // At 0.25 s the flash's 0.1 s particles are gone but the child's 0.5 s smoke is not, so
        // the owner must stay. By 35 steps (0.583 s) both are done.
        host.Step(15);
        Assert.False(flash.IsPlaying);
        Assert.True(flash.Owner.IsAlive());
        host.Step(20);
        Assert.False(flash.Owner.IsAlive());
        Assert.Empty(host.Scene.Particles.Emitters);

        // An emitter that was never played does not count as done, so it is not destroyed.
        var idle = Emitter(host, e => e.DestroyWhenDone = true);
        host.Step(30);
        Assert.True(idle.Owner.IsAlive());
    }

    [Fact]
    public void Steady_frames_reuse_the_pool_and_allocate_nothing()
    {
        var host = Start(seed: 7);
        for (var i = 0; i < 4; i++)
        {
            // The lambda reads the loop's i, which is right only because Emitter runs the setup
            // before the loop moves on.
            var e = Emitter(host, e => { e.BurstCount = 20; e.Rate = 120; e.Lifetime = new Vector2(0.2f, 0.6f); e.MaxCount = 80; e.Gravity = 9.81f; e.Space = i % 2 == 0 ? ParticleSpace.World : ParticleSpace.Local; });
            e.Play();
        }
        // Two seconds of warm-up, over three times the longest lifetime, let buffers reach their
        // working size before measuring.
        host.Step(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(240);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards against a hollow pass, where nothing is allocated because hardly anything is
        // alive.
        Assert.True(host.Scene.Particles.LiveCount > 100);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Bad_settings_are_load_errors_naming_the_field()
    {
        var host = Start(seed: 7);
        var errors = host.LoadText("fx", """
        {"objects":[{"id":"a","components":[{"type":"ParticleEmitter","fields":{
          "MaxCount":0,"Lifetime":[0,1],"Speed":[3,1],"ConeAngle":200,"Rate":-1,"BurstCount":-2,"StartSize":-1}}]}]}
        """);
        Assert.NotNull(errors);
        var text = errors.ToString();
        // Each bad field must be reported under its own path, so loading cannot stop at the first
        // error.
        foreach (var field in new[] { "MaxCount", "Lifetime", "Speed", "ConeAngle", "Rate", "BurstCount", "StartSize" })
            Assert.Contains($"fx.scene.json: objects[0].components[0].fields.{field}: ", text);
    }

    [Fact]
    public void Broken_settings_set_in_code_emit_nothing_and_say_so_once()
    {
        var host = Start(seed: 7);
        var e = Emitter(host, e => e.Speed = new Vector2(float.NaN, 1));
        e.Play();
        // The second Play and the step after it must not repeat the error.
        e.Play();
        host.Step();
        Assert.Equal(0, e.LiveCount);
        Assert.Single(Log.Lines(LogLevel.Error));
    }
}
