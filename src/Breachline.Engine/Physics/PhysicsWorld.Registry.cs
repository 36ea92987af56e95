/*
 * Keeps the lists of registered volumes, bodies and joints, where an index of -1 on an item means
 * it is not registered. Adding an item, or removing a body, mostly queues work and sets the shared
 * dirty flag; Flush later attaches the queued volumes, then updates masses, then tries the joints.
 * Attach picks a volume's carrier through FindHome, and Detach undoes that when a volume leaves,
 * is rebuilt or loses its body.
 */
using System.Numerics;
using Breachline.Engine.Scenes;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Breachline.Engine.Physics;

/// <summary>
/// Registration of volumes, bodies and joints. Components enable in any order (a volume may come
/// before the body on its object), so a volume only finds the body it belongs to at the next
/// <see cref="Flush"/>, which every step, query and push runs first.
/// </summary>
public sealed partial class PhysicsWorld
{
    internal void AddVolume(Volume v)
    {
        if (disposed) return;
        if (v.index >= 0) return;
        v.index = volumes.Count;
        volumes.Add(v);
        MarkPending(v);
    }

    /// <summary>
    /// Fills the gap with the last volume, so volume order is not kept: removing A from A, B, C
    /// leaves C, B. Clearing the index comes after the swap because the volume may itself be the
    /// last one. A leftover entry in the pending list is skipped by Flush.
    /// </summary>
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
        if (disposed) return;
        if (b.index >= 0) return;
        b.Bind(world.CreateRigidBody());

        // Parents before children, so pulling a parent's pose never moves a child already placed.
        b.depth = 0;
        for (var p = b.Owner.Parent; p != null; p = p.Parent) b.depth++;
        // Equal depths keep arrival order: a new body of depth 1 among depths 0, 1, 2 lands in
        // slot 2, and only slots from there on are renumbered.
        var at = bodies.Count;
        while (at > 0 && bodies[at - 1].depth > b.depth) at--;
        bodies.Insert(at, b);
        for (var i = at; i < bodies.Count; i++) bodies[i].index = i;

        // Volumes already hung on the level or on a body higher up may now have this one as their
        // nearest body.
        MarkVolumesBelow(b.Owner);
        dirty = true;
    }

    /// <summary>
    /// Volumes and joints outlive the body: both are queued again, so the next flush hangs each
    /// volume on the next body up, or on the level.
    /// </summary>
    internal void RemoveBody(PhysicsBody b)
    {
        if (b.index < 0) return;
        for (var i = 0; i < volumes.Count; i++)
        {
            var v = volumes[i];
            if (v.Body != b) continue;
            Detach(v);
            MarkPending(v);
        }
        for (var i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (!j.Joins(b)) continue;
            j.Disconnect(world, contacts);
            pendingJoints.Add(j);
            dirty = true;
        }
        world.Remove(b.Rigid!);
        b.Unbind();
        bodies.RemoveAt(b.index);
        for (var i = b.index; i < bodies.Count; i++) bodies[i].index = i;
        b.index = -1;
    }

    internal void AddJoint(PhysicsJoint j)
    {
        if (disposed) return;
        if (j.index >= 0) return;
        j.index = joints.Count;
        joints.Add(j);
        pendingJoints.Add(j);
        dirty = true;
    }

    internal void RemoveJoint(PhysicsJoint j)
    {
        if (j.index < 0) return;
        j.Disconnect(world, contacts);
        // Without this, a later flush could connect a joint that is no longer registered.
        pendingJoints.Remove(j);
        joints.RemoveAt(j.index);
        for (var i = j.index; i < joints.Count; i++) joints[i].index = i;
        j.index = -1;
    }

    /// <summary>Attaches pending volumes to their bodies (or to the level), fixes masses and connects joints.</summary>
    internal void Flush()
    {
        if (!dirty || disposed) return;
        // Cleared first, so that a Detach during this pass can request another flush.
        dirty = false;
        for (var i = 0; i < pendingVolumes.Count; i++)
        {
            var v = pendingVolumes[i];
            v.pending = false;
            if (v.index >= 0) Attach(v);
        }
        pendingVolumes.Clear();
        for (var i = 0; i < bodies.Count; i++)
            if (bodies[i].MassOutdated) bodies[i].ApplyMass();
        if (pendingJoints.Count == 0) return;
        stillPending.Clear();
        // Joints that cannot connect yet stay queued, but do not set dirty; they are retried when
        // something else does.
        for (var i = 0; i < pendingJoints.Count; i++)
            if (!pendingJoints[i].TryConnect(world, contacts)) stillPending.Add(pendingJoints[i]);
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

    /// <summary>
    /// The nearest registered body wins, starting with the volume's own object; bodies with index
    /// -1 are passed over.
    /// </summary>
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
        var built = v.BuildCurrentShape();
        if (built is null) return;
        var home = FindHome(v);
        if (home is null)
        {
            // Level geometry: a static body of its own, placed at the volume's centre.
            var pos = v.WorldCenter;
            var rot = v.Transform.Rotation;
            var rb = world.CreateRigidBody();
            // KeepPair recognises level geometry by this tag, so it is set before the shape is
            // added.
            rb.Tag = v;
            rb.MotionType = MotionType.Static;
            rb.Position = JitterConvert.ToJ(pos);
            rb.Orientation = JitterConvert.ToJ(rot);
            rb.AddShape(built, MassInertiaUpdateMode.Preserve);
            v.HangOnLevel(built, rb, pos, rot);
            return;
        }
        // Expresses the volume's pose in the body's frame. With the body at (10, 0, 0) turned 90
        // degrees about Y, a centre at (10, 0, -2) gives the offset (2, 0, 0).
        var bodyRotation = home.Transform.Rotation;
        var inverse = Quaternion.Conjugate(bodyRotation);
        var offset = Vector3.Transform(v.WorldCenter - home.Transform.Position, inverse);
        var turn = inverse * v.Transform.Rotation;
        RigidBodyShape placed = built;
        // Wraps the shape only when it is off the body's pose by more than about 0.00001 units or
        // 0.05 degrees; Abs is needed because W near -1 is also no turn.
        if (offset.LengthSquared() > 1e-10f || MathF.Abs(turn.W) < 0.9999999f)
            placed = new VolumeOffsetShape(v, built, JitterConvert.ToJ(offset), JMatrix.CreateFromQuaternion(JitterConvert.ToJ(turn)));
        home.Rigid!.AddShape(placed, MassInertiaUpdateMode.Preserve);
        home.MarkMassOutdated();
        v.HangOn(home, placed);
    }

    void Detach(Volume v)
    {
        // A level volume owns its carrier, so the whole body goes; a shared body loses just this
        // shape.
        if (v.Shape is { } shape && v.Carrier is { } carrier)
        {
            if (v.Body is not { } home) world.Remove(carrier);
            else
            {
                carrier.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                home.MarkMassOutdated();
                dirty = true;
            }
        }
        v.Unhang();
    }
}
