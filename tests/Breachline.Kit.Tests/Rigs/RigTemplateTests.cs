/*
 * Checks the build of the two character templates, not their motion: that the named bones exist,
 * that capsule and visible model are of human height, and that hit boxes sit on the right layer
 * and feed one Health. The single test stages a template, steps once and inspects the resulting
 * object tree.
 */
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Physics;
using Breachline.Engine.Rendering;
using Breachline.Kit.Characters;
using Breachline.Kit.Rigs;

namespace Breachline.Kit.Tests.Rigs;

public sealed class RigTemplateTests : RigTest
{
    /// <summary>
    /// Names the rig code and the other tests look up, so renaming a bone in a template fails here.
    /// </summary>
    static readonly string[] Parts =
    [
        RigParts.Pelvis, RigParts.Torso, RigParts.Head, RigParts.LeftUpperArm, RigParts.LeftLowerArm, RigParts.LeftHand,
        RigParts.RightUpperArm, RigParts.RightLowerArm, RigParts.RightHand, RigParts.LeftUpperLeg, RigParts.LeftLowerLeg,
        RigParts.LeftBoot, RigParts.RightUpperLeg, RigParts.RightLowerLeg, RigParts.RightBoot, RigParts.Holster, "Helmet",
    ];

    [Theory]
    // template, tag, controller, the head's damage scale: a soldier's head is a headshot target;
    // the player's is only hit harder than the body, so peeking over cover is not fatal
    [InlineData("soldier", "Enemy", "Soldier", 5f)]
    [InlineData("player", "Player", "Player", 2f)]
    public void The_template_is_a_whole_soldier_rig(string template, string tag, string controller, float headScale)
    {
        var host = Stage(template);
        host.Step();
        var guy = Guy(host);
        Assert.Equal(tag, guy.Tag);
        Assert.Equal(controller, Anim(host).Controller);
        // Comparing the joined list of missing parts with an empty string makes a failure name
        // them.
        Assert.Equal("", string.Join(", ", Parts.Where(p => guy.FindDescendant(p) is null)));
        Assert.NotNull(Part(host, RigParts.RightHand).Transform.FindChild(RigParts.WeaponSocket));

        var capsule = guy.Find<CapsuleVolume>()!;
        Assert.Equal(CharacterLayers.Body, capsule.Layer);
        Assert.InRange(capsule.Height, 1.7f, 1.9f);
        var top = guy.FindAllBelow<Visual>().Max(v => v.WorldMatrix.Translation.Y);
        Assert.InRange(top, 1.7f, 1.9f);

        var head = Part(host, RigParts.Head);
        Assert.IsType<SphereVolume>(head.Find<HitBox>()!.Volume);
        Assert.Equal(headScale, head.Find<HitBox>()!.DamageScale);
        var boxes = guy.FindAllBelow<HitBox>();
        // Whether the head counts as a headshot follows from its damage scale, so the expected
        // count is worked out from the same threshold.
        Assert.Equal(headScale >= HitBox.HeadScale ? 1 : 0, boxes.Count(b => b.IsHead));
        Assert.All(boxes, b => Assert.True(b.DamageScale <= headScale, $"{b.Owner.Name} is hit harder than the head"));
        Assert.All(boxes, b => Assert.Equal(CharacterLayers.HitBoxes, b.Volume!.Layer));
        // A hit on the head must drain the character's own Health, not a separate one.
        Assert.Same(guy.Find<Health>(), head.Find<HitBox>()!.Health);
        Assert.Empty(guy.FindAllBelow<PhysicsBody>());
        Assert.Empty(Log.Lines(LogLevel.Warn));
    }
}
