using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Scenes;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Breachline.Engine.Physics;

/// <summary>
/// Registration of volumes, bodies and joints. Components enable in any order (a volume may come
/// before the body on its object), so a volume only finds the body it belongs to at the next
/// <see cref="Flush"/>, which every step, query and push runs first.
/// </summary>
public sealed partial class PhysicsWorld
{
    const float DefaultSleepSpeed = 0.31622776f;

    internal void AddVolume(Volume v)
    {
        if (v.index >= 0) return;
        v.index = volumes.Count;
        volumes.Add(v);
        MarkPending(v);
    }

    internal void RemoveVolume(Volume v)
    {
        if (v.index < 0) return;
        Detach(v);
        var last = volumes[^1];
        volumes[v.index] = last;
        last.index = v.index;
        volumes.RemoveAt(volumes.Count - 1);
        v.index = -1;
        triggers.Forget(v);
    }

    /// <summary>Builds the volume's shape again (fields or scale changed) at the next flush.</summary>
    internal void Rehome(Volume v) => MarkPending(v);

    internal void AddBody(PhysicsBody b)
    {
        if (b.index >= 0) return;
        var rb = world.CreateRigidBody();
        rb.Tag = b;
        b.rigid = rb;
        var pos = b.Transform.Position;
        var rot = b.Transform.Rotation;
        rb.Position = JitterConvert.ToJ(pos);
        rb.Orientation = JitterConvert.ToJ(rot);
        b.syncedPosition = b.lastGoodPosition = pos;
        b.syncedRotation = b.lastGoodRotation = rot;
        ApplySettings(b, true);
        b.TakeStartMotion(rb);

        // Parents before children, so pulling a parent's pose never moves a child already placed.
        b.depth = 0;
        for (var p = b.Owner.Parent; p != null; p = p.Parent) b.depth++;
        var at = bodies.Count;
        while (at > 0 && bodies[at - 1].depth > b.depth) at--;
        bodies.Insert(at, b);
        for (var i = at; i < bodies.Count; i++) bodies[i].index = i;

        MarkVolumesBelow(b.Owner);
        dirty = true;
    }

    internal void RemoveBody(PhysicsBody b)
    {
        if (b.index < 0) return;
        for (var i = 0; i < volumes.Count; i++)
        {
            var v = volumes[i];
            if (v.home != b) continue;
            Detach(v);
            MarkPending(v);
        }
        for (var i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (j.joinedBody != b && j.joinedOther != b) continue;
            Disconnect(j);
            pendingJoints.Add(j);
            dirty = true;
        }
        world.Remove(b.rigid!);
        b.rigid = null;
        bodies.RemoveAt(b.index);
        for (var i = b.index; i < bodies.Count; i++) bodies[i].index = i;
        b.index = -1;
    }

    internal void AddJoint(PhysicsJoint j)
    {
        if (j.index >= 0) return;
        j.index = joints.Count;
        joints.Add(j);
        pendingJoints.Add(j);
        dirty = true;
    }

    internal void RemoveJoint(PhysicsJoint j)
    {
        if (j.index < 0) return;
        Disconnect(j);
        pendingJoints.Remove(j);
        joints.RemoveAt(j.index);
        for (var i = j.index; i < joints.Count; i++) joints[i].index = i;
        j.index = -1;
    }

    /// <summary>Attaches pending volumes to their bodies (or to the level), fixes masses and connects joints.</summary>
    internal void Flush()
    {
        if (!dirty) return;
        dirty = false;
        for (var i = 0; i < pendingVolumes.Count; i++)
        {
            var v = pendingVolumes[i];
            v.pending = false;
            if (v.index >= 0) Attach(v);
        }
        pendingVolumes.Clear();
        for (var i = 0; i < bodies.Count; i++)
            if (bodies[i].massDirty) ApplyMass(bodies[i]);
        if (pendingJoints.Count == 0) return;
        stillPending.Clear();
        for (var i = 0; i < pendingJoints.Count; i++)
            if (!TryConnect(pendingJoints[i])) stillPending.Add(pendingJoints[i]);
        pendingJoints.Clear();
        pendingJoints.AddRange(stillPending);
    }

    void MarkPending(Volume v)
    {
        dirty = true;
        if (v.pending) return;
        v.pending = true;
        pendingVolumes.Add(v);
    }

    void MarkVolumesBelow(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Volume { index: >= 0 } v) MarkPending(v);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) MarkVolumesBelow(children[i].Owner);
    }

    static PhysicsBody? FindHome(Volume v)
    {
        for (var o = v.Owner; o != null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is PhysicsBody { index: >= 0 } b) return b;
        }
        return null;
    }

    void Attach(Volume v)
    {
        Detach(v);
        v.builtCenter = v.Center;
        var built = v.BuildShape(v.Transform.LossyScale);
        if (built is null) return;
        var home = FindHome(v);
        if (home is null)
        {
            // Level geometry: a static body of its own, placed at the volume's centre.
            var pos = v.WorldCenter;
            var rot = v.Transform.Rotation;
            var rb = world.CreateRigidBody();
            rb.Tag = v;
            rb.MotionType = MotionType.Static;
            rb.Position = JitterConvert.ToJ(pos);
            rb.Orientation = JitterConvert.ToJ(rot);
            rb.AddShape(built, MassInertiaUpdateMode.Preserve);
            v.pushedPosition = pos;
            v.pushedRotation = rot;
            v.pushedVersion = v.Transform.Version;
            v.carrier = rb;
            v.shape = built;
            return;
        }
        var bodyRotation = home.Transform.Rotation;
        var inverse = Quaternion.Conjugate(bodyRotation);
        var offset = Vector3.Transform(v.WorldCenter - home.Transform.Position, inverse);
        var turn = inverse * v.Transform.Rotation;
        RigidBodyShape placed = built;
        if (offset.LengthSquared() > 1e-10f || MathF.Abs(turn.W) < 0.9999999f)
            placed = new VolumeOffsetShape(v, built, JitterConvert.ToJ(offset), JMatrix.CreateFromQuaternion(JitterConvert.ToJ(turn)));
        home.rigid!.AddShape(placed, MassInertiaUpdateMode.Preserve);
        home.massDirty = true;
        v.home = home;
        v.carrier = home.rigid;
        v.shape = placed;
    }

    void Detach(Volume v)
    {
        if (v.shape is not null && v.carrier is not null)
        {
            if (v.home is null) world.Remove(v.carrier);
            else
            {
                v.carrier.RemoveShape(v.shape, MassInertiaUpdateMode.Preserve);
                v.home.massDirty = true;
                dirty = true;
            }
        }
        v.shape = null;
        v.carrier = null;
        v.home = null;
    }

    void ApplySettings(PhysicsBody b, bool all)
    {
        var rb = b.rigid!;
        if (all || b.Kind != b.appliedKind)
        {
            b.appliedKind = b.Kind;
            rb.MotionType = b.Kind switch
            {
                BodyKind.Kinematic => MotionType.Kinematic,
                BodyKind.Static => MotionType.Static,
                _ => MotionType.Dynamic,
            };
            if (b.Kind == BodyKind.Kinematic) { rb.Velocity = default; rb.AngularVelocity = default; }
            b.massDirty = true;
            dirty = true;
        }
        if (all || b.UseGravity != b.appliedGravity)
        {
            b.appliedGravity = b.UseGravity;
            rb.AffectedByGravity = b.UseGravity;
        }
        if (all || b.Drag != b.appliedDrag || b.AngularDrag != b.appliedAngularDrag)
        {
            b.appliedDrag = b.Drag;
            b.appliedAngularDrag = b.AngularDrag;
            rb.Damping = (StepDamping(b.Drag), StepDamping(b.AngularDrag));
        }
        if (all || b.Friction != b.appliedFriction || b.Bounciness != b.appliedBounciness)
        {
            b.appliedFriction = b.Friction;
            b.appliedBounciness = b.Bounciness;
            rb.Friction = float.IsFinite(b.Friction) ? MathF.Max(0f, b.Friction) : 0f;
            rb.Restitution = float.IsFinite(b.Bounciness) ? Math.Clamp(b.Bounciness, 0f, 1f) : 0f;
        }
        if (all || b.CanSleep != b.appliedSleep)
        {
            b.appliedSleep = b.CanSleep;
            rb.DeactivationThreshold = b.CanSleep ? (DefaultSleepSpeed, DefaultSleepSpeed) : (0f, 0f);
            if (!b.CanSleep) b.WakeUp();
        }
        // Equals, not !=: a refused NaN mass equals itself, so its refusal is not rebuilt every step.
        if (!b.Mass.Equals(b.appliedMass)) { b.massDirty = true; dirty = true; }
        if (b.massDirty && !all) ApplyMass(b);
    }

    /// <summary>Drag per second as the share of velocity Jitter removes in one fixed step.</summary>
    static float StepDamping(float perSecond) =>
        float.IsFinite(perSecond) && perSecond > 0f ? Math.Clamp(1f - MathF.Exp(-perSecond * Clock.PhysicsStep), 0f, 1f) : 0f;

    static void ApplyMass(PhysicsBody b)
    {
        b.massDirty = false;
        b.appliedMass = b.Mass;
        var rb = b.rigid!;
        if (!float.IsFinite(b.Mass) || b.Mass <= 0f)
        {
            Log.ErrorOnce($"physics: {b.Owner.Path}: refused mass {b.Mass}; the body keeps its previous mass");
            return;
        }
        if (rb.Shapes.Count > 0) rb.SetMassInertia(b.Mass);
        else rb.SetMassInertia(JSymmetricMatrix.CreateScale(new JVector(0.4f * b.Mass)), b.Mass, false);
    }

    bool TryConnect(PhysicsJoint j)
    {
        if (j.index < 0) return true;
        var own = j.Owner.Find<PhysicsBody>();
        if (own is null)
        {
            Log.ErrorOnce($"physics: {j.Owner.Path}: PhysicsJoint has no PhysicsBody on its object");
            return true;
        }
        if (own.rigid is null) return false;
        var other = j.ConnectedBody;
        if (other == own)
        {
            Log.ErrorOnce($"physics: {j.Owner.Path}: PhysicsJoint is connected to its own body");
            return true;
        }
        if (other is not null && other.rigid is null) return false;
        var otherRigid = other?.rigid ?? world.NullBody;
        var anchor = JitterConvert.ToJ(j.Transform.TransformPoint(j.Anchor));
        var axisWorld = j.Transform.TransformDirection(j.Axis);
        if (!PhysicsChecks.IsFinite(axisWorld) || axisWorld.LengthSquared() < 1e-12f || !PhysicsChecks.IsFinite(JitterConvert.ToV(anchor)))
        {
            Log.ErrorOnce($"physics: {j.Owner.Path}: PhysicsJoint has no usable anchor and axis");
            return true;
        }
        var axis = JitterConvert.ToJ(Vector3.Normalize(axisWorld));
        try
        {
            if (j.Kind == JointKind.Hinge)
            {
                j.hinge = new HingeJoint(world, otherRigid, own.rigid, anchor, axis, AngularLimit.FromDegree(j.MinAngle, j.MaxAngle), JointDrive.None);
                foreach (var c in j.hinge.Constraints) j.constraints.Add(c);
            }
            else
            {
                var socket = world.CreateConstraint<BallSocket>(otherRigid, own.rigid);
                socket.Initialize(anchor);
                j.constraints.Add(socket);
                var cone = world.CreateConstraint<ConeLimit>(otherRigid, own.rigid);
                cone.Initialize(axis, AngularLimit.FromDegree(0f, j.ConeAngle));
                j.constraints.Add(cone);
                var twist = world.CreateConstraint<TwistAngle>(otherRigid, own.rigid);
                twist.Initialize(axis, axis, AngularLimit.FromDegree(-j.TwistAngle, j.TwistAngle));
                j.constraints.Add(twist);
            }
        }
        catch (ArgumentException ex)
        {
            Log.ErrorOnce($"physics: {j.Owner.Path}: PhysicsJoint refused by the simulation: {ex.Message}");
            Disconnect(j);
            return true;
        }
        j.joinedBody = own;
        j.joinedOther = other;
        contacts.Join(own.rigid, otherRigid);
        return true;
    }

    void Disconnect(PhysicsJoint j)
    {
        if (j.joinedBody?.rigid is { } a) contacts.Part(a, j.joinedOther?.rigid ?? world.NullBody);
        foreach (var c in j.constraints)
            if (c.IsValid) world.Remove(c);
        j.constraints.Clear();
        j.hinge = null;
        j.joinedBody = null;
        j.joinedOther = null;
    }
}
