using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Scenes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Breachline.Engine.Physics;

/// <summary>
/// The scene's physics: a facade over a Jitter2 world. Volumes and bodies register themselves
/// while enabled; each fixed step pushes the poses of transform-driven objects into Jitter, steps
/// it, pulls dynamic bodies' poses back into their transforms and then reports trigger entries.
/// The queries live in <c>PhysicsWorld.Queries.cs</c>.
/// </summary>
public sealed partial class PhysicsWorld : SceneService
{
    readonly World world;
    readonly List<Volume> volumes = new();
    readonly List<PhysicsBody> bodies = new();
    readonly List<PhysicsJoint> joints = new();
    readonly List<Volume> pendingVolumes = new();
    readonly List<PhysicsJoint> pendingJoints = new();
    readonly List<PhysicsJoint> stillPending = new();
    readonly ContactFilter contacts = new();
    readonly TriggerPass triggers = new();
    bool dirty;

    public PhysicsWorld()
    {
        world = new World();
        world.NarrowPhaseFilter = contacts;
        world.DynamicTree.Filter = KeepPair;
        // Jitter wants steps of at most 1/60 s; two substeps of our 0.02 s step also keep stacks steady.
        world.SubstepCount = 2;
        rayPre = AcceptProxy;
        sweepPre = AcceptProxy;
    }

    /// <summary>Gravity in metres per second squared.</summary>
    public Vector3 Gravity
    {
        get => JitterConvert.ToV(world.Gravity);
        set
        {
            if (PhysicsChecks.IsFinite(value)) world.Gravity = JitterConvert.ToJ(value);
            else Log.Error($"physics: refused non-finite gravity {value}");
        }
    }

    /// <summary>Volumes taking part in physics now.</summary>
    public int VolumeCount => volumes.Count;

    /// <summary>Bodies taking part in physics now.</summary>
    public int BodyCount => bodies.Count;

    internal World Jitter => world;

    // ---------------------------------------------------------------- the step

    protected internal override void PhysicsStep(float step)
    {
        for (var i = 0; i < volumes.Count; i++)
            if (volumes[i].Outdated()) MarkPending(volumes[i]);
        Flush();
        for (var i = 0; i < bodies.Count; i++)
        {
            ApplySettings(bodies[i], false);
            PushBody(bodies[i], step);
        }
        for (var i = 0; i < volumes.Count; i++)
        {
            var v = volumes[i];
            if (v.home is null && v.carrier is not null) PushGeometry(v);
        }
        // Single-threaded: worker threads would make seeded runs differ.
        world.Step(step, false);
        for (var i = 0; i < bodies.Count; i++) PullBody(bodies[i]);
        triggers.Run(world.DynamicTree, volumes);
    }

    protected internal override void SceneSwapped(string newSceneName)
    {
        // The old scene's objects unregistered as they were destroyed; what is left belongs to
        // objects kept across the load, which stay in the world.
        for (var i = volumes.Count - 1; i >= 0; i--)
            if (!volumes[i].Owner.IsAlive()) RemoveVolume(volumes[i]);
        for (var i = joints.Count - 1; i >= 0; i--)
            if (!joints[i].Owner.IsAlive()) RemoveJoint(joints[i]);
        for (var i = bodies.Count - 1; i >= 0; i--)
            if (!bodies[i].Owner.IsAlive()) RemoveBody(bodies[i]);
        triggers.Reset();
    }

    /// <summary>
    /// Drops broadphase pairs of two level-geometry bodies: both are static, so Jitter never makes
    /// a contact of them, and a rig's hit boxes, which all overlap, would otherwise fill the pair
    /// set that every step walks. Such a body is level geometry from creation to removal.
    /// </summary>
    static bool KeepPair(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        a is not RigidBodyShape sa || b is not RigidBodyShape sb ||
        (sa.RigidBody != sb.RigidBody && (sa.RigidBody.Tag is not Volume || sb.RigidBody.Tag is not Volume));

    void PushGeometry(Volume v)
    {
        var transform = v.Transform;
        if (transform.Version == v.pushedVersion) return;
        var pos = v.WorldCenter;
        var rot = transform.Rotation;
        v.pushedVersion = transform.Version;
        if (pos == v.pushedPosition && rot == v.pushedRotation) return;
        var carrier = v.carrier!;
        if (v.shape is ILooseShape loose && carrier.Contacts.Count == 0 && carrier.Constraints.Count == 0)
        {
            // Touching nothing, a static body's pose setters would only wake nobody and re-insert
            // it into the broadphase, which its loose box makes needless until the shape leaves it.
            carrier.Data.Position = JitterConvert.ToJ(pos);
            carrier.Data.Orientation = JitterConvert.ToJ(rot);
            ref var bounds = ref loose.Loose;
            bounds.Enabled = true;
            v.shape.UpdateWorldBoundingBox();
            if (bounds.Outgrown) world.DynamicTree.Update(v.shape);
            bounds.Outgrown = false;
        }
        // Each pose setter re-inserts the body into the broadphase; writing the position straight
        // into the body's data and letting the orientation's setter move it does that once.
        else if (rot == v.pushedRotation) carrier.Position = JitterConvert.ToJ(pos);
        else
        {
            carrier.Data.Position = JitterConvert.ToJ(pos);
            carrier.Orientation = JitterConvert.ToJ(rot);
        }
        v.pushedPosition = pos;
        v.pushedRotation = rot;
    }

    void PushBody(PhysicsBody b, float step)
    {
        var rb = b.rigid!;
        var pos = b.Transform.Position;
        var rot = b.Transform.Rotation;
        if (rb.MotionType == MotionType.Kinematic)
        {
            // Moving by velocity rather than by teleport lets Jitter push dynamic bodies out of the way.
            var velocity = (pos - JitterConvert.ToV(rb.Position)) / step;
            var angular = AngularVelocityTo(JitterConvert.ToQ(rb.Orientation), rot, step);
            if (velocity != Vector3.Zero || rb.Velocity.LengthSquared() > 0) rb.Velocity = JitterConvert.ToJ(velocity);
            if (angular != Vector3.Zero || rb.AngularVelocity.LengthSquared() > 0) rb.AngularVelocity = JitterConvert.ToJ(angular);
            b.syncedPosition = pos;
            b.syncedRotation = rot;
            return;
        }
        // A dynamic or static body whose transform was moved by code since the last step is teleported.
        if (pos == b.syncedPosition && rot == b.syncedRotation) return;
        rb.Position = JitterConvert.ToJ(pos);
        rb.Orientation = JitterConvert.ToJ(rot);
        b.syncedPosition = b.lastGoodPosition = pos;
        b.syncedRotation = b.lastGoodRotation = rot;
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

    void PullBody(PhysicsBody b)
    {
        var rb = b.rigid!;
        if (rb.MotionType == MotionType.Kinematic)
        {
            SettleKinematic(b, rb);
            return;
        }
        if (rb.MotionType != MotionType.Dynamic || !rb.IsActive) return;
        var pos = JitterConvert.ToV(rb.Position);
        var rot = JitterConvert.ToQ(rb.Orientation);
        if (!PhysicsChecks.IsFinite(pos) || !PhysicsChecks.IsFinite(rot) ||
            !PhysicsChecks.IsFinite(JitterConvert.ToV(rb.Velocity)) || !PhysicsChecks.IsFinite(JitterConvert.ToV(rb.AngularVelocity)))
        {
            Log.ErrorOnce($"physics: {b.Owner.Path}: the body's motion became non-finite; it was put back at rest where it last was");
            rb.Position = JitterConvert.ToJ(b.lastGoodPosition);
            rb.Orientation = JitterConvert.ToJ(b.lastGoodRotation);
            rb.Velocity = default;
            rb.AngularVelocity = default;
            pos = b.lastGoodPosition;
            rot = b.lastGoodRotation;
        }
        b.lastGoodPosition = pos;
        b.lastGoodRotation = rot;
        b.Transform.Position = pos;
        b.Transform.Rotation = rot;
        // Read back: with a parent, the stored local pose may round differently from what was set.
        b.syncedPosition = b.Transform.Position;
        b.syncedRotation = b.Transform.Rotation;
    }

    static void SettleKinematic(PhysicsBody b, RigidBody rb)
    {
        var pos = JitterConvert.ToV(rb.Position);
        if (Vector3.DistanceSquared(pos, b.syncedPosition) > 1e-8f) rb.Position = JitterConvert.ToJ(b.syncedPosition);
        var rot = JitterConvert.ToQ(rb.Orientation);
        if (MathF.Abs(Quaternion.Dot(rot, b.syncedRotation)) < 0.999999f) rb.Orientation = JitterConvert.ToJ(b.syncedRotation);
    }

    /// <summary>
    /// The impulse a blast gives a body at <paramref name="target"/>: full power at the centre
    /// falling off linearly to zero at the radius, pointing away from the centre lowered by <paramref name="lift"/>.
    /// </summary>
    internal static Vector3 BlastImpulse(float power, Vector3 centre, float radius, float lift, Vector3 target)
    {
        var distance = Vector3.Distance(centre, target);
        if (distance >= radius) return Vector3.Zero;
        var away = target - (centre - new Vector3(0f, lift, 0f));
        var dir = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : Vector3.UnitY;
        return dir * (power * (1f - distance / radius));
    }
}
