using System.Numerics;
using Breachline.Engine.Data;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Scenes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Breachline.Engine.Physics;

/// <summary>
/// The body's side of the physics step: the Jitter body it drives, the settings last handed to
/// it (so only changes are applied), and the poses exchanged with its transform each step.
/// </summary>
public sealed partial class PhysicsBody
{
    const float DefaultSleepSpeed = 0.31622776f;

    RigidBody? rigid;
    bool massDirty;
    BodyKind appliedKind;
    float appliedMass, appliedDrag, appliedAngularDrag, appliedFriction, appliedBounciness;
    bool appliedGravity, appliedSleep;
    // Jitter turns gravity into a velocity change at the end of a step for use in the next one, so
    // a body that starts feeling gravity would fly its first step without it; PushPose gives it
    // that step's share by hand.
    bool gravityDue;
    Vector3 syncedPosition;
    Quaternion syncedRotation = Quaternion.Identity;
    Vector3 lastGoodPosition;
    Quaternion lastGoodRotation = Quaternion.Identity;

    /// <summary>The Jitter body while the body is registered with the world, else null.</summary>
    internal RigidBody? Rigid => rigid;

    /// <summary>True when the mass must be given to Jitter again (a volume joined or left, the kind or mass changed).</summary>
    internal bool MassOutdated => massDirty;

    internal void MarkMassOutdated() => massDirty = true;

    /// <summary>Takes <paramref name="rb"/> as this body's Jitter body, placed at the transform with every setting applied.</summary>
    internal void Bind(RigidBody rb)
    {
        rb.Tag = this;
        rigid = rb;
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        rb.Position = JitterConvert.ToJ(pos);
        rb.Orientation = JitterConvert.ToJ(rot);
        syncedPosition = lastGoodPosition = pos;
        syncedRotation = lastGoodRotation = rot;
        ApplySettings(true);
        TakeStartMotion(rb);
    }

    internal void Unbind() => rigid = null;

    void TakeStartMotion(RigidBody body)
    {
        if (body.MotionType != MotionType.Dynamic) return;
        body.Velocity = JitterConvert.ToJ(startVelocity);
        body.AngularVelocity = JitterConvert.ToJ(startAngularVelocity);
        startVelocity = startAngularVelocity = Vector3.Zero;
    }

    /// <summary>
    /// Hands the fields that changed since the last call (all of them when <paramref name="all"/>)
    /// to the Jitter body. True when the world has work for its next flush (a new kind or mass).
    /// </summary>
    internal bool ApplySettings(bool all)
    {
        var rb = rigid!;
        var flush = false;
        if (all || Kind != appliedKind)
        {
            appliedKind = Kind;
            rb.MotionType = Kind switch
            {
                BodyKind.Kinematic => MotionType.Kinematic,
                BodyKind.Static => MotionType.Static,
                _ => MotionType.Dynamic,
            };
            if (Kind == BodyKind.Kinematic) { rb.Velocity = default; rb.AngularVelocity = default; }
            if (Kind == BodyKind.Dynamic) gravityDue = true;
            massDirty = true;
            flush = true;
        }
        if (all || UseGravity != appliedGravity)
        {
            appliedGravity = UseGravity;
            rb.AffectedByGravity = UseGravity;
            if (UseGravity) gravityDue = true;
        }
        if (all || Drag != appliedDrag || AngularDrag != appliedAngularDrag)
        {
            appliedDrag = Drag;
            appliedAngularDrag = AngularDrag;
            rb.Damping = (StepDamping(Drag), StepDamping(AngularDrag));
        }
        if (all || Friction != appliedFriction || Bounciness != appliedBounciness)
        {
            appliedFriction = Friction;
            appliedBounciness = Bounciness;
            rb.Friction = float.IsFinite(Friction) ? MathF.Max(0f, Friction) : 0f;
            rb.Restitution = float.IsFinite(Bounciness) ? Math.Clamp(Bounciness, 0f, 1f) : 0f;
        }
        if (all || CanSleep != appliedSleep)
        {
            appliedSleep = CanSleep;
            rb.DeactivationThreshold = CanSleep ? (DefaultSleepSpeed, DefaultSleepSpeed) : (0f, 0f);
            if (!CanSleep) WakeUp();
        }
        // Equals, not !=: a refused NaN mass equals itself, so its refusal is not rebuilt every step.
        if (!Mass.Equals(appliedMass)) { massDirty = true; flush = true; }
        if (massDirty && !all) ApplyMass();
        return flush;
    }

    /// <summary>Drag per second as the share of velocity Jitter removes in one fixed step.</summary>
    static float StepDamping(float perSecond) =>
        float.IsFinite(perSecond) && perSecond > 0f ? Math.Clamp(1f - MathF.Exp(-perSecond * Clock.PhysicsStep), 0f, 1f) : 0f;

    internal void ApplyMass()
    {
        massDirty = false;
        appliedMass = Mass;
        var rb = rigid!;
        if (!float.IsFinite(Mass) || Mass <= 0f)
        {
            Log.ErrorOnce($"physics: {Owner.Path}: refused mass {Mass}; the body keeps its previous mass");
            return;
        }
        if (rb.Shapes.Count > 0) rb.SetMassInertia(Mass);
        else rb.SetMassInertia(JSymmetricMatrix.CreateScale(new JVector(0.4f * Mass)), Mass, false);
    }

    /// <summary>
    /// Before the step: a kinematic body gets the velocity that carries it to its transform; any
    /// other body moved by code is teleported; a body that has just started feeling gravity gets it.
    /// </summary>
    internal void PushPose(float step)
    {
        var rb = rigid!;
        if (gravityDue) GiveFirstGravity(rb, step);
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        if (rb.MotionType == MotionType.Kinematic)
        {
            // Moving by velocity rather than by teleport lets Jitter push dynamic bodies out of the way.
            var velocity = (pos - JitterConvert.ToV(rb.Position)) / step;
            var angular = AngularVelocityTo(JitterConvert.ToQ(rb.Orientation), rot, step);
            if (velocity != Vector3.Zero || rb.Velocity.LengthSquared() > 0) rb.Velocity = JitterConvert.ToJ(velocity);
            if (angular != Vector3.Zero || rb.AngularVelocity.LengthSquared() > 0) rb.AngularVelocity = JitterConvert.ToJ(angular);
            syncedPosition = pos;
            syncedRotation = rot;
            return;
        }
        // A dynamic or static body whose transform was moved by code since the last step is teleported.
        if (pos == syncedPosition && rot == syncedRotation) return;
        rb.Position = JitterConvert.ToJ(pos);
        rb.Orientation = JitterConvert.ToJ(rot);
        syncedPosition = lastGoodPosition = pos;
        syncedRotation = lastGoodRotation = rot;
    }

    void GiveFirstGravity(RigidBody rb, float step)
    {
        gravityDue = false;
        // The change Jitter would have prepared at the end of a step before: a share per substep.
        if (rb.MotionType == MotionType.Dynamic && rb.AffectedByGravity && rb.IsActive)
            rb.Data.DeltaVelocity += rb.World.Gravity * (step / rb.World.SubstepCount);
    }

    static Vector3 AngularVelocityTo(Quaternion from, Quaternion to, float step)
    {
        var delta = to * Quaternion.Conjugate(from);
        if (delta.W < 0) delta = -delta;
        var sin = new Vector3(delta.X, delta.Y, delta.Z).Length();
        if (sin < 1e-7f) return Vector3.Zero;
        var angle = 2f * MathF.Atan2(sin, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) / sin * (angle / step);
    }

    /// <summary>After the step: a moving dynamic body's pose goes into its transform; a non-finite one is put back where it last was.</summary>
    internal void PullPose()
    {
        var rb = rigid!;
        if (rb.MotionType == MotionType.Kinematic)
        {
            SettleKinematic(rb);
            return;
        }
        if (rb.MotionType != MotionType.Dynamic || !rb.IsActive) return;
        var pos = JitterConvert.ToV(rb.Position);
        var rot = JitterConvert.ToQ(rb.Orientation);
        if (!Numbers.IsFinite(pos) || !Numbers.IsFinite(rot) ||
            !Numbers.IsFinite(JitterConvert.ToV(rb.Velocity)) || !Numbers.IsFinite(JitterConvert.ToV(rb.AngularVelocity)))
        {
            Log.ErrorOnce($"physics: {Owner.Path}: the body's motion became non-finite; it was put back at rest where it last was");
            rb.Position = JitterConvert.ToJ(lastGoodPosition);
            rb.Orientation = JitterConvert.ToJ(lastGoodRotation);
            rb.Velocity = default;
            rb.AngularVelocity = default;
            pos = lastGoodPosition;
            rot = lastGoodRotation;
        }
        lastGoodPosition = pos;
        lastGoodRotation = rot;
        Transform.Position = pos;
        Transform.Rotation = rot;
        // Read back: with a parent, the stored local pose may round differently from what was set.
        syncedPosition = Transform.Position;
        syncedRotation = Transform.Rotation;
    }

    void SettleKinematic(RigidBody rb)
    {
        var pos = JitterConvert.ToV(rb.Position);
        if (Vector3.DistanceSquared(pos, syncedPosition) > 1e-8f) rb.Position = JitterConvert.ToJ(syncedPosition);
        var rot = JitterConvert.ToQ(rb.Orientation);
        if (MathF.Abs(Quaternion.Dot(rot, syncedRotation)) < 0.999999f) rb.Orientation = JitterConvert.ToJ(syncedRotation);
    }
}
