using System.Numerics;
using Breachline.Engine.Data;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Scenes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Breachline.Engine.Physics;

/// <summary>
/// The scene's physics: a facade over a Jitter2 world. Volumes and bodies register themselves
/// while enabled; each fixed step pushes the poses of transform-driven objects into Jitter, steps
/// it, pulls dynamic bodies' poses back into their transforms and then reports trigger entries.
/// The queries live in <c>PhysicsWorld.Queries.cs</c>. Disposing it (its scene does, when the
/// scene itself is disposed) frees Jitter's buffers at once instead of at some later finalizer.
/// </summary>
public sealed partial class PhysicsWorld : SceneService, IDisposable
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
    bool disposed;

    public PhysicsWorld()
    {
        world = new World();
        world.BroadPhaseFilter = contacts;
        // Our pairs are filtered before the narrow phase; the library's own contact filter is for triangle meshes, which we have none of.
        world.NarrowPhaseFilter = null;
        world.DynamicTree.Filter = KeepPair;
        // Jitter wants steps of at most 1/60 s; two substeps of our 0.02 s step also keep stacks steady.
        world.SubstepCount = 2;
        // The regular solver orders contacts by where they sit in memory, which differs from one
        // process to the next: a seeded run would repeat within a process but not across two.
        world.SolveMode = SolveMode.Deterministic;
        rayPre = AcceptProxy;
        sweepPre = AcceptProxy;
    }

    /// <summary>Gravity in metres per second squared.</summary>
    public Vector3 Gravity
    {
        get => JitterConvert.ToV(world.Gravity);
        set
        {
            if (Numbers.IsFinite(value)) world.Gravity = JitterConvert.ToJ(value);
            else Log.Error($"physics: refused non-finite gravity {value}");
        }
    }

    /// <summary>Volumes taking part in physics now.</summary>
    public int VolumeCount => volumes.Count;

    /// <summary>Bodies taking part in physics now.</summary>
    public int BodyCount => bodies.Count;

    internal World Jitter => world;

    // ---------------------------------------------------------------- the step

    protected internal override void PhysicsStep(float seconds)
    {
        if (disposed) return;
        for (var i = 0; i < volumes.Count; i++)
            if (volumes[i].Outdated()) MarkPending(volumes[i]);
        Flush();
        for (var i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].ApplySettings(false)) dirty = true;
            bodies[i].PushPose(seconds);
        }
        for (var i = 0; i < volumes.Count; i++)
        {
            var v = volumes[i];
            if (v.Body is null && v.Carrier is not null) v.PushPose(world.DynamicTree);
        }
        // Single-threaded: worker threads would make seeded runs differ.
        world.Step(seconds, false);
        for (var i = 0; i < bodies.Count; i++) bodies[i].PullPose();
        triggers.Run(world.DynamicTree, volumes);
    }

    /// <summary>
    /// Lets every volume, body and joint go and frees Jitter's buffers. A component still holding
    /// on reads as not taking part (no body, no shape); later registrations, steps and queries do
    /// nothing. Safe to call more than once.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        for (var i = 0; i < joints.Count; i++)
        {
            joints[i].Disconnect(world, contacts);
            joints[i].index = -1;
        }
        for (var i = 0; i < volumes.Count; i++)
        {
            volumes[i].Unhang();
            volumes[i].index = -1;
            volumes[i].pending = false;
        }
        for (var i = 0; i < bodies.Count; i++)
        {
            bodies[i].Unbind();
            bodies[i].index = -1;
        }
        joints.Clear();
        volumes.Clear();
        bodies.Clear();
        pendingVolumes.Clear();
        pendingJoints.Clear();
        triggers.Reset();
        world.Dispose();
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
