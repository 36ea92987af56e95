/*
 * Checks the change from an animated character to a jointed ragdoll. Stage builds the character,
 * Kill sends a lethal head hit through the HitBox, and the tests then inspect the ragdoll's
 * bodies, joints and motion. Further tests push the limbs with a blast, switch on a ragdoll that
 * is already on, and load invalid field values. Kill needs a staged rig, because it looks the head
 * up by its part name.
 */
using System.Numerics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Physics;
using Breachline.Kit.Characters;
using Breachline.Kit.Effects;
using Breachline.Kit.Rigs;
using Breachline.Kit.Tests.Rigs;
using Breachline.TestSupport;

namespace Breachline.Kit.Tests.Effects;

public sealed class RagdollTests : RigTest
{
    /// <summary>
    /// Deals 500 damage at a point 0.14 above the head part's origin; the direction travels in the
    /// HitInfo, so it can decide which way the body falls.
    /// </summary>
    static void Kill(HeadlessHost host, Vector3 direction)
    {
        var head = Part(host, RigParts.Head);
        head.Find<HitBox>()!.TakeHit(500f, new HitInfo(null, head.Transform.Position + new Vector3(0, 0.14f, 0), direction));
    }

    [Fact]
    public void Death_switches_the_ragdoll_on_and_the_limbs_come_to_rest_on_the_floor()
    {
        var host = Stage("soldier");
        host.Step(10);
        var ragdoll = Guy(host).Find<Ragdoll>()!;
        Assert.False(ragdoll.IsOn);

        Kill(host, Vector3.UnitZ);

        Assert.True(ragdoll.IsOn);
        Assert.False(Anim(host).Enabled);
        Assert.False(Guy(host).Find<CapsuleVolume>()!.Enabled);
        Assert.Equal(11, ragdoll.Bodies.Count);
        Assert.All(ragdoll.Bodies, b => Assert.Equal(Ragdoll.BodyTag, b.Owner.Tag));
        // The literal tag pins the value of BodyTag, which scene code may search for by text.
        Assert.Equal(11, host.Scene.FindAllByTag("Dummie").Count);
        // Eleven bodies joined in one tree need 11 - 1 = 10 connected joints; fewer would mean a
        // loose limb.
        Assert.Equal(10, Guy(host).FindAllBelow<PhysicsJoint>().Count(j => j.IsConnected));

        host.StepSeconds(4f);
        foreach (var body in ragdoll.Bodies)
        {
            Assert.InRange(body.Transform.Position.Y, -0.05f, 0.6f);
            Assert.True(body.Velocity.Length() < 0.3f, $"{body.Owner.Name} still moves at {body.Velocity.Length()}");
        }
        // Shot from behind in the head, the body falls forward.
        Assert.True(Part(host, RigParts.Head).Transform.Position.Z > 0.3f);
    }

    [Fact]
    public void A_blast_pushes_the_tagged_limbs()
    {
        var host = Stage("soldier");
        host.Step(5);
        Kill(host, Vector3.UnitX);
        host.StepSeconds(3f);
        // The centre lies 1.5 to the -X side of the character, so the blast must drive the pelvis
        // toward +X.
        var centre = Guy(host).Transform.Position + new Vector3(-1.5f, 0f, 0f);
        foreach (var obj in host.Scene.FindAllByTag(Ragdoll.BodyTag))
            obj.Find<PhysicsBody>()!.PushFromBlast(300f, centre, 6f, 1f);
        host.Step();
        var pelvis = Part(host, RigParts.Pelvis).Find<PhysicsBody>()!;
        Assert.True(pelvis.Velocity.X > 1f && pelvis.Velocity.Y > 0.3f, $"velocity {pelvis.Velocity}");
    }

    [Fact]
    public void A_living_character_has_no_limb_bodies_and_a_second_kill_changes_nothing()
    {
        var host = Stage("player");
        host.Step(5);
        // The scene may hold bodies of its own, so the test compares the growth and not the total.
        var bodiesBefore = host.Scene.Physics.BodyCount;
        Assert.Empty(Guy(host).FindAllBelow<PhysicsBody>());
        Kill(host, Vector3.UnitZ);
        // Kill has already switched the ragdoll on. Building the limbs again would add another 11
        // bodies and break the exact count below.
        Guy(host).Find<Ragdoll>()!.SwitchOn(new HitInfo());
        Assert.Equal(bodiesBefore + 11, host.Scene.Physics.BodyCount);
    }

    [Theory]
    [InlineData("\"Mass\": 0", "Mass")]
    [InlineData("\"ImpactImpulse\": -1", "ImpactImpulse")]
    [InlineData("\"AngularDrag\": -2", "AngularDrag")]
    public void Bad_settings_are_load_errors_naming_the_field(string fields, string field)
    {
        var host = TestHosts.Track(new HeadlessHost());
        var errors = host.LoadText("bad", $$$"""{"objects": [{"id": "x", "components": [{"type": "Ragdoll", "fields": { {{{fields}}} }}]}]}""");
        Assert.NotNull(errors);
        Assert.Contains($"objects[0].components[0].fields.{field}", errors!.ToString());
    }
}
