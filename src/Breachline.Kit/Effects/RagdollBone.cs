using System.Numerics;
using Breachline.Engine.Physics;
using Breachline.Kit.Rigs;

namespace Breachline.Kit.Effects;

/// <summary>
/// One limb of a ragdoll: the rig part that becomes a body, the part its joint hangs from, its
/// share of the character's mass and how the joint lets it turn. Angles are degrees about the
/// part's own axes, measured from the pose the character died in.
/// </summary>
readonly record struct RagdollBone(string Part, string? Parent, float MassShare, JointKind Kind, Vector3 Axis, float Min = 0f, float Max = 0f, float Cone = 0f, float Twist = 0f)
{
    /// <summary>The humanoid rig's limbs, parents before children.</summary>
    public static readonly RagdollBone[] Humanoid =
    [
        new(RigParts.Pelvis, null, 0.18f, JointKind.Cone, Vector3.UnitY),
        new(RigParts.Torso, RigParts.Pelvis, 0.26f, JointKind.Cone, Vector3.UnitY, Cone: 30f, Twist: 20f),
        new(RigParts.Head, RigParts.Torso, 0.08f, JointKind.Cone, Vector3.UnitY, Cone: 40f, Twist: 40f),
        new(RigParts.LeftUpperArm, RigParts.Torso, 0.035f, JointKind.Cone, -Vector3.UnitY, Cone: 80f, Twist: 30f),
        new(RigParts.LeftLowerArm, RigParts.LeftUpperArm, 0.025f, JointKind.Hinge, Vector3.UnitX, Min: -120f, Max: 5f),
        new(RigParts.RightUpperArm, RigParts.Torso, 0.035f, JointKind.Cone, -Vector3.UnitY, Cone: 80f, Twist: 30f),
        new(RigParts.RightLowerArm, RigParts.RightUpperArm, 0.025f, JointKind.Hinge, Vector3.UnitX, Min: -120f, Max: 5f),
        new(RigParts.LeftUpperLeg, RigParts.Pelvis, 0.11f, JointKind.Cone, -Vector3.UnitY, Cone: 55f, Twist: 20f),
        new(RigParts.LeftLowerLeg, RigParts.LeftUpperLeg, 0.06f, JointKind.Hinge, Vector3.UnitX, Min: -5f, Max: 120f),
        new(RigParts.RightUpperLeg, RigParts.Pelvis, 0.11f, JointKind.Cone, -Vector3.UnitY, Cone: 55f, Twist: 20f),
        new(RigParts.RightLowerLeg, RigParts.RightUpperLeg, 0.06f, JointKind.Hinge, Vector3.UnitX, Min: -5f, Max: 120f),
    ];
}
