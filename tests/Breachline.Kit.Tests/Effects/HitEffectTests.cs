/*
 * Checks how HitEffect answers damage on a staged rig: where the blood appears, which way it
 * faces, and when nothing is shown. Hits enter either through a HitBox, with a point and
 * direction, or straight through Health without them. The last test loads scene text with bad
 * fields and reads the returned errors, so it needs no rig.
 */
using System.Numerics;
using Breachline.Engine.Effects;
using Breachline.Engine.Hosting;
using Breachline.Kit.Characters;
using Breachline.Kit.Effects;
using Breachline.Kit.Rigs;
using Breachline.Kit.Tests.Rigs;
using Breachline.TestSupport;

namespace Breachline.Kit.Tests.Effects;

public sealed class HitEffectTests : RigTest
{
    [Fact]
    public void Every_hit_shows_blood_at_the_hit_point_facing_the_shooter()
    {
        var host = Stage("soldier");
        host.Step(2);
        var effect = Guy(host).Find<HitEffect>()!;
        var torso = Part(host, RigParts.Torso).Find<HitBox>()!;
        // The point lies 0.11 toward -Z from the torso's centre, the side that a shot travelling
        // along +Z meets first.
        var point = torso.Volume!.WorldCenter + new Vector3(0f, 0f, -0.11f);

        torso.TakeHit(10f, new HitInfo(null, point, Vector3.UnitZ));
        host.Step();

        Assert.Equal(1, effect.Shown);
        var blood = effect.LastShown!;
        // The blood is pulled back against the shot by SurfaceOffset; for a +Z shot its Z is the
        // hit's Z minus that offset.
        Assert.Equal(point - Vector3.UnitZ * effect.SurfaceOffset, blood.Transform.Position);
        Assert.True(Vector3.Dot(blood.Transform.Forward, -Vector3.UnitZ) > 0.99f);
        Assert.True(blood.FindBelow<ParticleEmitter>()!.LiveCount > 0);

        // Eight more hits bring Shown to 1 + 8 = 9.
        for (var i = 0; i < 8; i++) torso.TakeHit(1f, new HitInfo(null, point, Vector3.UnitZ));
        Assert.Equal(9, effect.Shown);
        // The copies are reused, not spawned per hit.
        Assert.Equal(effect.PoolSize, host.Scene.Roots.Count(r => r.Name == "Blood"));
    }

    [Fact]
    public void A_hit_without_a_place_shows_at_the_chest_and_an_ignored_hit_shows_nothing()
    {
        var host = Stage("player");
        host.Step(2);
        var health = Guy(host).Find<Health>()!;
        var effect = Guy(host).Find<HitEffect>()!;
        // This overload gets no hit data, so the effect has to choose its own height, here between
        // 1.2 and 1.4.
        health.DealDamage(5f);
        Assert.Equal(1, effect.Shown);
        Assert.InRange(effect.LastShown!.Transform.Position.Y, 1.2f, 1.4f);

        health.TakesDamage = false;
        health.DealDamage(5f);
        Assert.Equal(1, effect.Shown);
    }

    /// <summary>
    /// HitEffect follows Health in the component list, hence index 1 in the expected error path.
    /// </summary>
    [Theory]
    [InlineData("", "Effect")]
    [InlineData("\"Effect\": {\"template\": \"blood\"}, \"PoolSize\": 0", "PoolSize")]
    [InlineData("\"Effect\": {\"template\": \"blood\"}, \"SurfaceOffset\": -0.1", "SurfaceOffset")]
    public void Bad_settings_are_load_errors_naming_the_field(string fields, string field)
    {
        var host = TestHosts.Track(new HeadlessHost());
        var errors = host.LoadText("bad", $$$"""{"objects": [{"id": "x", "components": [{"type": "Health"}, {"type": "HitEffect", "fields": { {{{fields}}} }}]}]}""");
        Assert.NotNull(errors);
        Assert.Contains($"objects[0].components[1].fields.{field}", errors!.ToString());
    }
}
