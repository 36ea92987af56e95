/*
 * Loads a small scene from JSON text, hits its characters through hit boxes or directly through
 * Health, and reads back health, events and log lines. A hit box multiplies the damage by its
 * scale and passes it to a Health, which raises Damaged and, at zero or below, Died. The scene
 * wires both events to a BrainProbe on the same object, whose call list shows what was raised and
 * in what order. Other tests step the host to follow regeneration, or load faulty components and
 * check the reported field paths.
 */
using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Physics;
using Breachline.Kit.Characters;
using Breachline.TestSupport;

namespace Breachline.Kit.Tests.Characters;

public sealed class HealthTests : KitTest
{
    /// <summary>
    /// The head multiplies damage by 5 and the arm by 0.5, while the body leaves its scale at the
    /// default, which acts as 1. The arm sits under the body, which has a hit box of its own, so
    /// the rows also show that one hit is not scaled twice. The decoy hangs under "other" but names
    /// the enemy as its Target, so its hits must pass over the nearer Health.
    /// </summary>
    const string Soldier = """
    {"objects": [
      {"id": "enemy", "tag": "Enemy", "components": [
        {"type": "Health", "fields": {"MaxHealth": 100, "Regeneration": 10, "RegenerationDelay": 1,
          "Damaged": [{"target": "enemy", "component": "BrainProbe", "method": "Yes"}],
          "Died": [{"target": "enemy", "component": "BrainProbe", "method": "Ping"}]}},
        {"type": "BrainProbe"}],
       "children": [
        {"id": "head", "components": [{"type": "SphereVolume"}, {"type": "HitBox", "fields": {"DamageScale": 5}}]},
        {"id": "body", "components": [{"type": "SphereVolume"}, {"type": "HitBox"}],
         "children": [{"id": "arm", "components": [{"type": "SphereVolume"}, {"type": "HitBox", "fields": {"DamageScale": 0.5}}]}]}]},
      {"id": "other", "components": [{"type": "Health", "fields": {"MaxHealth": 40}}],
       "children": [{"id": "decoy", "components": [{"type": "SphereVolume"}, {"type": "HitBox", "fields": {"Target": {"ref": "enemy"}}}]}]}
    ]}
    """;

    static HitInfo Shot => new(null, new Vector3(1, 2, 3), Vector3.UnitZ);

    [Theory]
    [InlineData("enemy/body", new[] { 20f }, 80f, false, false)]
    [InlineData("enemy/head", new[] { 20f }, 0f, true, true)]
    [InlineData("enemy/body/arm", new[] { 20f }, 90f, false, false)]
    [InlineData("enemy/head", new[] { 30f }, -50f, true, true)]
    [InlineData("enemy/body", new[] { 60f, 60f, 60f }, -20f, true, false)]
    [InlineData("other/decoy", new[] { 30f }, 70f, false, false)]
    public void Hit_box_scales_reach_the_health_above_and_death_comes_once(string part, float[] hits, float left, bool dead, bool headshot)
    {
        // Damage is scaled before it is subtracted: 20 on the head is 20 * 5 = 100 and leaves 0,
        // and 30 there leaves 100 - 150 = -50, since health is not clamped at zero. Three body
        // hits of 60 go 100, 40, -20, and the third changes nothing because the enemy is already
        // dead.
        var host = Start(Soldier);
        var box = Object(host, part).Find<HitBox>()!;
        var health = Object(host, "enemy").Find<Health>()!;
        var probe = Object(host, "enemy").Find<BrainProbe>()!;
        var kills = 0;
        // This listener is added from code beside the one wired in the scene, so a death has to
        // reach both, once each.
        health.Died.AddListener(() => kills++);

        foreach (var damage in hits) box.TakeHit(damage, Shot);

        Assert.Equal(left, health.CurrentHealth, 3);
        Assert.Equal(dead, health.IsDead);
        Assert.Equal(dead ? 1 : 0, kills);
        Assert.Equal(dead ? 1 : 0, probe.Calls.Count(c => c == "ping"));
        Assert.Equal(headshot, health.LastHit.IsHeadshot);
        Assert.Same(box, health.LastHit.HitBox);
        Assert.Equal(box.DamageScale, health.LastHit.DamageScale);
        Assert.Equal(new Vector3(1, 2, 3), health.LastHit.Point);
        // The box counts hits it received, including the one that arrives after death and takes no
        // health.
        Assert.Equal(hits.Length, box.Hits);
        // The decoy's own parent must keep its full 40, which shows that the explicit Target
        // replaced the search upwards.
        Assert.Equal(40f, Object(host, "other").Find<Health>()!.CurrentHealth);
    }

    [Fact]
    public void A_hit_of_exactly_the_health_left_kills_and_later_hits_change_nothing()
    {
        var host = Start(Soldier);
        var health = Object(host, "enemy").Find<Health>()!;
        var probe = Object(host, "enemy").Find<BrainProbe>()!;

        // The boundary case: 100 - 100 = 0 counts as dead, so death does not need health below
        // zero. The return value tells whether the damage was taken.
        Assert.True(health.DealDamage(100f, Shot));
        Assert.Equal(0f, health.CurrentHealth);
        Assert.True(health.IsDead);

        Assert.False(health.DealDamage(25f, Shot));
        Assert.Equal(0f, health.CurrentHealth);
        // Damaged comes before Died for the killing hit, and the later hit of 25 adds neither.
        Assert.Equal(new[] { "yes", "ping" }, probe.Calls);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-5f)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Unusable_damage_is_ignored_and_logged(float damage)
    {
        var host = Start(Soldier);
        var health = Object(host, "enemy").Find<Health>()!;

        // The bad value goes in through a hit box, so the refusal has to come back through TakeHit
        // as false. NaN needs its own row because comparisons with it are false, and a plain range
        // test could let it through.
        Assert.False(Object(host, "enemy/body").Find<HitBox>()!.TakeHit(damage, Shot));

        Assert.Equal(100f, health.CurrentHealth);
        Assert.Empty(Object(host, "enemy").Find<BrainProbe>()!.Calls);
        // The line starts with the id of the object that owns the Health, not that of the box that
        // was hit.
        Assert.Contains(Log.Lines(LogLevel.Error), l => l.StartsWith("enemy: Health ignored damage of ") && l.EndsWith(damage.ToString()));
    }

    [Fact]
    public void With_taking_damage_off_nothing_is_taken_or_reported()
    {
        var host = Start(Soldier);
        var health = Object(host, "enemy").Find<Health>()!;
        health.TakesDamage = false;

        // 500 would kill five times over, so an untouched 100 and an empty probe show that the
        // switch stops the loss and both events.
        Assert.False(health.DealDamage(500f, Shot));

        Assert.Equal(100f, health.CurrentHealth);
        Assert.Empty(Object(host, "enemy").Find<BrainProbe>()!.Calls);
    }

    [Fact]
    public void Regeneration_waits_for_its_delay_heals_in_scaled_time_and_stops_at_the_maximum()
    {
        var host = Start(Soldier);
        var health = Object(host, "enemy").Find<Health>()!;
        health.DealDamage(50f, Shot);

        // 0.9 seconds is still inside the delay of 1 second, so health must be exactly 50.
        host.StepSeconds(0.9f);
        Assert.Equal(50f, health.CurrentHealth);

        // Two seconds have now passed since the hit: one of delay and one of healing at 10 a
        // second, which gives about 60. The range leaves room for a frame more or less.
        host.StepSeconds(1.1f);
        Assert.InRange(health.CurrentHealth, 59f, 62f);

        // With the clock scale at 0 the steps still run but no scaled time passes, so two seconds
        // add no health.
        host.Scene.Clock.Scale = 0f;
        host.StepSeconds(2f);
        Assert.InRange(health.CurrentHealth, 59f, 62f);

        host.Scene.Clock.Scale = 1f;
        // A new hit starts the delay again, so half a second later nothing has been healed
        // although healing was under way before.
        health.DealDamage(10f, Shot);
        var afterHit = health.CurrentHealth;
        host.StepSeconds(0.5f);
        Assert.Equal(afterHit, health.CurrentHealth);

        // About half a second of delay is left, then 9.5 seconds at 10 a second offer some 95
        // points. Roughly 50 are missing, so the exact 100 shows the cap.
        host.StepSeconds(10f);
        Assert.Equal(100f, health.CurrentHealth);
    }

    [Fact]
    public void The_dead_do_not_regenerate()
    {
        var host = Start(Soldier);
        var health = Object(host, "enemy").Find<Health>()!;
        health.DealDamage(120f, Shot);

        // Five seconds is well past the delay. If the dead could heal, 4 seconds at 10 a second
        // would lift -20 to about 20.
        host.StepSeconds(5f);

        Assert.Equal(-20f, health.CurrentHealth);
    }

    [Fact]
    public void A_hit_box_finds_its_volume_on_its_own_object_and_is_found_from_it()
    {
        var host = Start(Soldier);
        var head = Object(host, "enemy/head");
        var volume = head.Find<Volume>()!;

        // The scene gives this hit box no Volume field, so it has to pick up the SphereVolume
        // beside it. HitBox.Of goes the other way, from a volume back to its box.
        Assert.Same(volume, head.Find<HitBox>()!.Volume);
        Assert.Same(head.Find<HitBox>(), HitBox.Of(volume));
        Assert.True(head.Find<HitBox>()!.IsHead);
        Assert.Same(Object(host, "enemy/body").Find<HitBox>(), HitBox.Of(Object(host, "enemy/body").Find<Volume>()));
        // A null volume gives null rather than throwing, so a caller can pass on a lookup that
        // found nothing.
        Assert.Null(HitBox.Of(null));
    }

    [Theory]
    [InlineData("""{"type": "Health", "fields": {"MaxHealth": 0}}""", "components[0].fields.MaxHealth: expected a number above 0, found 0")]
    [InlineData("""{"type": "Health", "fields": {"Regeneration": -1}}""", "components[0].fields.Regeneration: expected a number of 0 or more, found -1")]
    [InlineData("""{"type": "HitBox"}""", "components[0].fields.Volume: no volume given and none on this object")]
    [InlineData("""{"type": "HitBox", "fields": {"DamageScale": -2, "Volume": {"ref": "v"}}}""", "components[0].fields.DamageScale: expected a number of 0 or more, found -2")]
    public void Bad_health_and_hit_box_fields_are_load_errors_with_their_place(string component, string expected)
    {
        // The component under test goes into object "x", which comes first so that the paths begin
        // with objects[0]. Object "v" gives the last row a volume to refer to, which leaves the
        // negative scale as the fault to report. In the doubled-dollar string, {{component}} is
        // filled in and single braces stay JSON.
        var host = TestHosts.Track(new HeadlessHost());
        var errors = host.LoadText("bad", $$"""{"objects": [{"id": "x", "components": [{{component}}]}, {"id": "v", "components": [{"type": "SphereVolume"}]}]}""");

        Assert.NotNull(errors);
        Assert.Contains(errors!.Lines, l => l.StartsWith("bad.scene.json: objects[0]." + expected));
    }
}
