/*
 * Checks how weapon components come out of scene loading: out-of-range fields must be reported as
 * errors, and the pistol, rifle and grenade templates must yield usable objects. The failure cases
 * load text into a host directly and inspect the returned errors, while the template cases go
 * through the shared Start helper, which fails the test on a load error.
 */
using Breachline.Engine.Hosting;
using Breachline.Engine.Physics;
using Breachline.Engine.Rendering;
using Breachline.Kit.Weapons;
using Breachline.TestSupport;

namespace Breachline.Kit.Tests.Weapons;

public class WeaponLoadingTests : KitTest
{
    [Theory]
    [InlineData("Gun", "\"ClipSize\": 0", "ClipSize")]
    [InlineData("Gun", "\"Reserve\": -1", "Reserve")]
    [InlineData("Gun", "\"FireRate\": 0", "FireRate")]
    [InlineData("Gun", "\"Damage\": -5", "Damage")]
    [InlineData("Gun", "\"ReloadTime\": -1", "ReloadTime")]
    [InlineData("Gun", "\"Spread\": 90", "Spread")]
    [InlineData("Grenade", "\"Fuse\": -1", "Fuse")]
    [InlineData("Grenade", "\"Damage\": -1", "Damage")]
    [InlineData("Grenade", "\"Radius\": 0", "Radius")]
    [InlineData("Grenade", "\"Power\": -2", "Power")]
    [InlineData("GrenadeThrower", "\"ThrowSpeed\": 0", "ThrowSpeed")]
    [InlineData("GrenadeThrower", "\"PreviewStep\": -0.1", "PreviewStep")]
    public void Bad_weapon_values_are_load_errors_naming_file_and_field(string type, string fields, string field)
    {
        // Start cannot be used here, since it asserts that loading succeeds. Tracking the host by
        // hand still gets it freed after the test.
        var host = TestHosts.Track(new HeadlessHost());
        var errors = host.LoadText("armoury", $$$"""
            {"objects": [{"id": "ok"}, {"id": "bad", "components": [{"type": "{{{type}}}", "fields": { {{{fields}}} }}]}]}
            """);

        Assert.NotNull(errors);
        // One bad value must give one error line, with no follow-on errors.
        var line = Assert.Single(errors!.Lines);
        Assert.Contains("armoury", line);
        // The index is 1 because the valid object "ok" comes first, which shows that the path
        // points at the faulty object.
        Assert.Contains($"objects[1].components[0].fields.{field}", line);
        // The host must still be able to step after a refused load.
        host.Step();
    }

    [Theory]
    [InlineData("pistol", false, 12)]
    [InlineData("rifle", true, 30)]
    public void The_gun_templates_load_with_a_muzzle_ahead_of_the_gun(string template, bool automatic, int clip)
    {
        var host = Start($$$"""{"objects": [{"id": "gun", "template": "{{{template}}}"}]}""");
        host.Step();
        var gun = host.Scene.FindFirst<Gun>()!;

        Assert.Equal(automatic, gun.Automatic);
        Assert.Equal(clip, gun.RoundsInClip);
        Assert.NotNull(gun.Muzzle);
        // The gun sits at the origin, so a positive Z means the muzzle lies ahead of it along the
        // forward axis.
        Assert.True(gun.MuzzleRay.Origin.Z > 0.1f);
        Assert.True(gun.Owner.FindAllBelow<Visual>().Count >= 4);
        Assert.True(gun.TryFire().Fired);
    }

    [Fact]
    public void The_grenade_template_is_a_small_dynamic_ball_with_a_fuse()
    {
        var host = Start("""{"objects": [{"id": "g", "template": "grenade", "position": [0, 5, 0]}]}""");
        host.Step();
        var grenade = host.Scene.FindFirst<Grenade>()!;

        Assert.Equal(BodyKind.Dynamic, grenade.Owner.Find<PhysicsBody>()!.Kind);
        // A radius in scene units, so the ball is 0.1 to 0.3 across.
        Assert.InRange(grenade.Owner.Find<SphereVolume>()!.Radius, 0.05f, 0.15f);
        Assert.NotNull(grenade.ExplosionEffect);
        Assert.True(grenade.Fuse > 0f);
    }
}
