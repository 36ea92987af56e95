/*
 * Sets off explosions in small scenes and checks damage, line of sight, push, nested blasts, the
 * spawned effect and the refusal of bad values. Most tests build a scene with Yard, step once,
 * call Explode on the grenade "g" and read the targets at once. Where the blast's own report
 * matters, a WeaponRules is put into the static KitHooks.Rules before the scene starts, and its
 * Blasts list then holds one entry per explosion.
 */
using System.Numerics;
using Breachline.Engine.Audio;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Effects;
using Breachline.Engine.Physics;
using Breachline.Engine.Scenes;
using Breachline.Kit.Characters;
using Breachline.Kit.Hooks;
using Breachline.Kit.Weapons;

namespace Breachline.Kit.Tests.Weapons;

public class ExplosionTests : KitTest
{
    static readonly Vector3 Centre = new(0, 1, 0);

    /// <summary>
    /// Writes the grenade first and puts a comma before each further object, so the JSON stays
    /// valid with none. With three dollar signs only triple braces are filled in, and the JSON's
    /// own braces stay as they are.
    /// </summary>
    static string Yard(string grenadeFields, params string[] others) =>
        $$$"""{"objects": [{{{WeaponScenes.Grenade("g", Centre, grenadeFields)}}}{{{string.Concat(others.Select(o => ", " + o))}}}]}""";

    /// <summary>
    /// The damage falls in a straight line to zero at the radius: 100 * (1 - 2.5 / 10) = 75 at 2.5
    /// m, and 10 at 9 m.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 95f)]
    [InlineData(2.5f, 75f)]
    [InlineData(5f, 50f)]
    [InlineData(9f, 10f)]
    // Its volume pokes into the sphere, but its centre is past the radius: no damage.
    [InlineData(10.2f, 0f)]
    [InlineData(12f, 0f)]
    public void Damage_falls_off_with_distance_from_the_centre(float distance, float damage)
    {
        var rules = new WeaponRules();
        KitHooks.Rules = rules;
        var host = Start(Yard("\"Damage\": 100, \"Radius\": 10, \"NeedsLineOfSight\": false",
            WeaponScenes.Target("t", Centre + new Vector3(distance, 0, 0))));
        host.Step();
        var target = Object(host, "t").Find<Health>()!;

        Object(host, "g").Find<Grenade>()!.Explode();

        Assert.Equal(1000f - damage, target.CurrentHealth, 3);
        var (blast, report) = Assert.Single(rules.Blasts);
        // A target past the radius must not be counted as damaged either, so a hit of zero does
        // not show up in the report.
        Assert.Equal(damage > 0f ? 1 : 0, report.Damaged);
        Assert.Equal(Centre, blast.Centre);
    }

    /// <summary>
    /// The wall fills x from 2.25 to 2.75 and y from -0.5 to 2.5, so it cuts the straight line from
    /// the blast at x = 0 to the target at x = 5. Ignoring it leaves the plain falloff, 100 * (1 -
    /// 5 / 10) = 50.
    /// </summary>
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 50f)]
    public void A_wall_shields_a_character_only_when_line_of_sight_is_asked_for(bool lineOfSight, float damage)
    {
        var host = Start(Yard($"\"Damage\": 100, \"Radius\": 10, \"NeedsLineOfSight\": {(lineOfSight ? "true" : "false")}",
            WeaponScenes.Target("t", Centre + new Vector3(5, 0, 0)),
            """{"id": "wall", "position": [2.5, 1, 0], "components": [{"type": "BoxVolume", "fields": {"Size": [0.5, 3, 3]}}]}"""));
        host.Step();

        Object(host, "g").Find<Grenade>()!.Explode();

        Assert.Equal(1000f - damage, Object(host, "t").Find<Health>()!.CurrentHealth, 3);
    }

    [Fact]
    public void The_blast_pushes_tagged_bodies_outward_harder_when_closer()
    {
        // The tag marks the object as one the blast may push. Gravity is off so that nothing but
        // the blast moves it, and a mass of 1 makes impulse and speed the same number.
        static string Dummie(string id, Vector3 at) => $$$"""
            {"id": "{{{id}}}", "tag": "Dummie", "position": {{{WeaponScenes.V(at)}}}, "components": [
               {"type": "SphereVolume", "fields": {"Radius": 0.2}},
               {"type": "PhysicsBody", "fields": {"UseGravity": false, "Mass": 1}}]}
            """;
        var rules = new WeaponRules();
        KitHooks.Rules = rules;
        var near = new[] { new Vector3(2, 0, 0), new Vector3(-2, 0, 0) };
        var far = new[] { new Vector3(0, 0, 4), new Vector3(0, 0, -4) };
        var host = Start(Yard("\"Power\": 10, \"Radius\": 10, \"Lift\": 0",
            Dummie("a", Centre + near[0]), Dummie("b", Centre + near[1]), Dummie("c", Centre + far[0]), Dummie("d", Centre + far[1]),
            Dummie("out", Centre + new Vector3(0, 0, 12))));
        host.Step();

        Object(host, "g").Find<Grenade>()!.Explode();

        var names = new[] { "a", "b", "c", "d" };
        var offsets = near.Concat(far).ToArray();
        for (var i = 0; i < names.Length; i++)
        {
            var v = Object(host, names[i]).Find<PhysicsBody>()!.Velocity;
            var outward = Vector3.Normalize(offsets[i]);
            Assert.True(Vector3.Dot(Vector3.Normalize(v), outward) > 0.99f, $"{names[i]} moves {v}, not away from the blast");
            // The push fades like the damage: 10 * (1 - 2 / 10) = 8 for the two near bodies, 10 *
            // (1 - 4 / 10) = 6 for the far ones. Lift is 0, so no upward part adds to the length.
            Assert.Equal(i < 2 ? 8f : 6f, v.Length(), 2);
        }
        Assert.Equal(Vector3.Zero, Object(host, "out").Find<PhysicsBody>()!.Velocity);
        Assert.Equal(4, Assert.Single(rules.Blasts).Report.Pushed);
    }

    /// <summary>
    /// The barrel's Died listener detonates while the grenade's blast is still going through its
    /// targets. The inner blast must not disturb the outer one's list of hits, or some bystanders
    /// would be skipped or hit twice.
    /// </summary>
    [Fact]
    public void A_blast_set_off_by_a_death_inside_another_blast_deals_both_in_full()
    {
        var rules = new WeaponRules();
        KitHooks.Rules = rules;
        var barrelAt = Centre + new Vector3(-1, 0, 0);
        // A ring of bystanders 3.5 m out, so some are reached before the barrel and some after, whatever the query's order.
        var ring = Enumerable.Range(0, 8)
            .Select(i => Centre + 3.5f * new Vector3(MathF.Cos(i * MathF.PI / 4f), 0, MathF.Sin(i * MathF.PI / 4f)))
            .ToArray();
        // The barrel stands 1 m from the centre and takes 80 damage against its 10 health, so it
        // is certain to die in the first blast.
        var host = Start(Yard("\"Damage\": 100, \"Radius\": 5, \"NeedsLineOfSight\": false",
            ring.Select((at, i) => WeaponScenes.Target($"v{i}", at))
                .Append(WeaponScenes.Target("barrel", barrelAt, maxHealth: 10)).ToArray()));
        host.Step();
        var barrel = Object(host, "barrel").Find<Health>()!;
        barrel.Died.AddListener(() => Explosion.Detonate(barrel, new Blast
        {
            Centre = barrel.Transform.Position, Radius = 3, Damage = 100, Power = 0, Clip = "",
        }));

        Object(host, "g").Find<Grenade>()!.Explode();

        for (var i = 0; i < ring.Length; i++)
        {
            // 30 from the grenade 3.5 m away, and the barrel's share where it reaches.
            var fromBarrel = 100f * Explosion.Falloff(Vector3.Distance(ring[i], barrelAt), 3f);
            // Bystander 4, at x = -3.5, is 2.5 m from the barrel: 100 * (1 - 2.5 / 3) = 16.67 on
            // top of the 30, which leaves 953.33. Bystander 0 is 4.5 m from it, out of reach, and
            // keeps 970.
            Assert.Equal(1000f - 30f - fromBarrel, Object(host, $"v{i}").Find<Health>()!.CurrentHealth, 2);
        }
        // The barrel lies at the centre of its own blast, so a count of two also shows that its
        // death is raised only once.
        Assert.Equal(2, rules.Blasts.Count);
    }

    [Fact]
    public void Going_off_spawns_the_effect_with_its_sound_and_removes_the_grenade()
    {
        var rules = new WeaponRules();
        KitHooks.Rules = rules;
        var host = Start(Yard("\"ExplosionEffect\": {\"template\": \"explosion\"}"));
        host.Step();
        var grenade = Object(host, "g").Find<Grenade>()!;
        grenade.ExplosionClip = "explosion";

        grenade.Explode();
        // The step after the explosion lets the effect start emitting and playing, and lets the
        // grenade's removal take place.
        host.Step();

        var effect = Assert.Single(rules.Blasts).Report.Effect!;
        Assert.True(effect.IsAlive());
        Assert.Equal(Centre, effect.Transform.Position);
        Assert.True(effect.Find<ParticleEmitter>()!.LiveCount > 0);
        Assert.True(effect.Find<SoundEmitter>()!.IsPlaying);
        Assert.True(grenade.Owner.IsDestroyed);
    }

    [Fact]
    public void A_blast_with_bad_values_is_logged_and_does_nothing()
    {
        var host = Start(Yard("\"Damage\": 100", WeaponScenes.Target("t", Centre + new Vector3(1, 0, 0))));
        host.Step();
        var target = Object(host, "t").Find<Health>()!;

        // The target is 1 m from the good centre, well placed to be hurt if a blast got through.
        // NaN needs its own case, as it compares false with any limit. A refusal returns the
        // default report and logs an error.
        var report = Explosion.Detonate(target, new Blast { Centre = new Vector3(float.NaN, 0, 0) });
        Explosion.Detonate(target, new Blast { Centre = Centre, Radius = -1 });

        Assert.Equal(default, report);
        Assert.Equal(1000f, target.CurrentHealth);
        Assert.Equal(2, Log.Lines(LogLevel.Error).Count(l => l.Contains("explosion refused")));
    }
}
