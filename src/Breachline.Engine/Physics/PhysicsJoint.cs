using System.Numerics;
using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;
using Jitter2.Dynamics.Constraints;

namespace Breachline.Engine.Physics;

/// <summary>
/// Holds the body on this object to <see cref="ConnectedBody"/> (or to the world when none) at a
/// shared anchor, with hinge or cone limits: the bones of a ragdoll. The pose the two bodies have
/// when the joint is made is its rest pose. Joined bodies do not collide with each other.
/// </summary>
public sealed class PhysicsJoint : Component, IValidated
{
    public JointKind Kind = JointKind.Cone;

    /// <summary>The other body; null joins this body to the world.</summary>
    public PhysicsBody? ConnectedBody;

    /// <summary>The anchor point in this object's local space.</summary>
    public Vector3 Anchor;

    /// <summary>The hinge axis, or the cone's centre line, in this object's local space.</summary>
    public Vector3 Axis = Vector3.UnitX;

    /// <summary>Hinge limits in degrees, relative to the rest pose.</summary>
    public float MinAngle = -45f;
    public float MaxAngle = 45f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle = 45f;

    /// <summary>Allowed twist about the cone axis either way, in degrees.</summary>
    public float TwistAngle = 20f;

    internal readonly List<Constraint> constraints = new();
    internal HingeJoint? hinge;
    internal int index = -1;
    internal PhysicsBody? joinedBody, joinedOther;

    /// <summary>True while the joint holds its bodies together in the simulation.</summary>
    public bool IsConnected => hinge is not null || constraints.Count > 0;

    /// <summary>The hinge's current angle from its rest pose in degrees (0 for a cone joint or while not connected).</summary>
    public float HingeAngle => hinge is null ? 0f : hinge.HingeAngle.Angle.Degree;

    protected internal override void OnEnabled() => Scene.Physics.AddJoint(this);

    protected internal override void OnDisabled() => Owner.Scene?.Physics.RemoveJoint(this);

    public void Validate(FieldErrors errors)
    {
        if (Owner.Find<PhysicsBody>() is null) errors.Add("", "a PhysicsJoint needs a PhysicsBody on the same object");
        if (ConnectedBody is not null && ConnectedBody.Owner == Owner) errors.Add(nameof(ConnectedBody), "must be a body on another object");
        if (!PhysicsChecks.IsFinite(Anchor)) errors.Add(nameof(Anchor), "expected finite numbers");
        if (!PhysicsChecks.IsFinite(Axis) || Axis.LengthSquared() < 1e-8f) errors.Add(nameof(Axis), "expected a non-zero direction");
        if (!float.IsFinite(MinAngle) || MinAngle < -180f || MinAngle > 180f) errors.Add(nameof(MinAngle), "expected degrees from -180 to 180");
        if (!float.IsFinite(MaxAngle) || MaxAngle < -180f || MaxAngle > 180f) errors.Add(nameof(MaxAngle), "expected degrees from -180 to 180");
        else if (MaxAngle < MinAngle) errors.Add(nameof(MaxAngle), "must not be below MinAngle");
        if (!float.IsFinite(ConeAngle) || ConeAngle <= 0f || ConeAngle >= 180f) errors.Add(nameof(ConeAngle), "expected degrees above 0 and below 180");
        if (!float.IsFinite(TwistAngle) || TwistAngle < 0f || TwistAngle > 180f) errors.Add(nameof(TwistAngle), "expected degrees from 0 to 180");
    }
}
