using System.Numerics;
using Breachline.Engine.Data;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;
using Jitter2;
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

    // The world's own bookkeeping: this joint's place in its list.
    internal int index = -1;

    readonly List<Constraint> constraints = new();
    HingeJoint? hinge;
    PhysicsBody? joinedBody, joinedOther;

    /// <summary>True while the joint holds its bodies together in the simulation.</summary>
    public bool IsConnected => hinge is not null || constraints.Count > 0;

    /// <summary>The hinge's current angle from its rest pose in degrees (0 for a cone joint or while not connected).</summary>
    public float HingeAngle => hinge is null ? 0f : hinge.HingeAngle.Angle.Degree;

    /// <summary>True while the joint holds <paramref name="body"/> (on either end).</summary>
    internal bool Joins(PhysicsBody body) => joinedBody == body || joinedOther == body;

    protected internal override void OnEnabled() => Scene.Physics.AddJoint(this);

    protected internal override void OnDisabled() => Owner.Scene?.Physics.RemoveJoint(this);

    public void Validate(FieldErrors errors)
    {
        if (Owner.Find<PhysicsBody>() is null) errors.Add("", "a PhysicsJoint needs a PhysicsBody on the same object");
        if (ConnectedBody is not null && ConnectedBody.Owner == Owner) errors.Add(nameof(ConnectedBody), "must be a body on another object");
        errors.Finite(nameof(Anchor), Anchor);
        if (!Numbers.IsFinite(Axis) || Axis.LengthSquared() < 1e-8f) errors.Add(nameof(Axis), $"expected a non-zero direction, found {Axis}");
        errors.Range(nameof(MinAngle), MinAngle, -180f, 180f, "degrees");
        if (errors.Range(nameof(MaxAngle), MaxAngle, -180f, 180f, "degrees") && MaxAngle < MinAngle) errors.Add(nameof(MaxAngle), $"expected degrees of MinAngle ({MinAngle}) or more, found {MaxAngle}");
        errors.Range(nameof(ConeAngle), ConeAngle, 0f, 180f, "degrees", minIncluded: false, maxIncluded: false);
        errors.Range(nameof(TwistAngle), TwistAngle, 0f, 180f, "degrees");
    }

    /// <summary>
    /// Makes the joint's constraints between this object's body and <see cref="ConnectedBody"/>.
    /// False while a body is not registered yet (try again at the next flush); true once it is
    /// done or refused for good (refusals are logged).
    /// </summary>
    internal bool TryConnect(World world, ContactFilter contacts)
    {
        if (index < 0) return true;
        var own = Owner.Find<PhysicsBody>();
        if (own is null)
        {
            Log.ErrorOnce($"physics: {Owner.Path}: PhysicsJoint has no PhysicsBody on its object");
            return true;
        }
        if (own.Rigid is null) return false;
        var other = ConnectedBody;
        if (other == own)
        {
            Log.ErrorOnce($"physics: {Owner.Path}: PhysicsJoint is connected to its own body");
            return true;
        }
        if (other is not null && other.Rigid is null) return false;
        var otherRigid = other?.Rigid ?? world.NullBody;
        var anchor = JitterConvert.ToJ(Transform.TransformPoint(Anchor));
        var axisWorld = Transform.TransformDirection(Axis);
        if (!Numbers.IsFinite(axisWorld) || axisWorld.LengthSquared() < 1e-12f || !Numbers.IsFinite(JitterConvert.ToV(anchor)))
        {
            Log.ErrorOnce($"physics: {Owner.Path}: PhysicsJoint has no usable anchor and axis");
            return true;
        }
        var axis = JitterConvert.ToJ(Vector3.Normalize(axisWorld));
        try
        {
            if (Kind == JointKind.Hinge)
            {
                hinge = new HingeJoint(world, otherRigid, own.Rigid, anchor, axis, AngularLimit.FromDegree(MinAngle, MaxAngle), JointDrive.None);
                foreach (var c in hinge.Constraints) constraints.Add(c);
            }
            else
            {
                var socket = world.CreateConstraint<BallSocket>(otherRigid, own.Rigid);
                socket.Initialize(anchor);
                constraints.Add(socket);
                var cone = world.CreateConstraint<ConeLimit>(otherRigid, own.Rigid);
                cone.Initialize(axis, AngularLimit.FromDegree(0f, ConeAngle));
                constraints.Add(cone);
                var twist = world.CreateConstraint<TwistAngle>(otherRigid, own.Rigid);
                twist.Initialize(axis, axis, AngularLimit.FromDegree(-TwistAngle, TwistAngle));
                constraints.Add(twist);
            }
        }
        catch (ArgumentException ex)
        {
            Log.ErrorOnce($"physics: {Owner.Path}: PhysicsJoint refused by the simulation: {ex.Message}");
            Disconnect(world, contacts);
            return true;
        }
        joinedBody = own;
        joinedOther = other;
        contacts.Join(own.Rigid, otherRigid);
        return true;
    }

    internal void Disconnect(World world, ContactFilter contacts)
    {
        if (joinedBody?.Rigid is { } a) contacts.Part(a, joinedOther?.Rigid ?? world.NullBody);
        foreach (var c in constraints)
            if (c.IsValid) world.Remove(c);
        constraints.Clear();
        hinge = null;
        joinedBody = null;
        joinedOther = null;
    }
}
