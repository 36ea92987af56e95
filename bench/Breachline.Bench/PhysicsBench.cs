/*
 * Builds one field of static boxes twice, as scene objects behind the facade and as bodies in a
 * bare Jitter2 world, then times the same rays against both. Setup fills the two worlds and the
 * shared ray arrays from one seeded random source, so it has to run before either benchmark. The
 * benchmark methods only read that state and count hits, with the direct one as the baseline for
 * the other's ratio.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Physics;
using Breachline.Engine.Scenes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Breachline.Bench;

/// <summary>
/// 1000 ray casts against a level of 500 boxes, through our physics facade and on an identical
/// Jitter2 world directly, to keep the facade's overhead (layer and trigger filtering, conversions) small.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench : IDisposable
{
    const int Volumes = 500, Rays = 1000;
    const float Reach = 60f;

    PhysicsWorld facade = null!;
    World direct = null!;
    readonly Vector3[] origins = new Vector3[Rays];
    readonly Vector3[] directions = new Vector3[Rays];

    /// <summary>Frees both worlds' buffers once the runs are done.</summary>
    [GlobalCleanup]
    public void Dispose()
    {
        facade.Dispose();
        direct.Dispose();
        GC.SuppressFinalize(this);
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        var host = new HeadlessHost(1);
        facade = host.Scene.Physics;
        direct = new World();
        var random = new GameRandom(7);
        for (var i = 0; i < Volumes; i++)
        {
            // All draws come from one sequence, so adding, removing or reordering one changes
            // every later box and ray, and figures from before and after no longer compare.
            var position = new Vector3(random.Range(-50f, 50f), random.Range(0f, 3f), random.Range(-50f, 50f));
            var rotation = Transform.FromEuler(new Vector3(0, random.Range(0f, 360f), 0));
            var size = new Vector3(random.Range(0.5f, 4f), random.Range(0.5f, 3f), random.Range(0.5f, 4f));

            var obj = host.Scene.CreateObject("Block" + i);
            obj.Transform.Position = position;
            obj.Transform.Rotation = rotation;
            obj.AddComponent<BoxVolume>().Size = size;

            var body = direct.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Position = new JVector(position.X, position.Y, position.Z);
            body.Orientation = new JQuaternion(rotation.X, rotation.Y, rotation.Z, rotation.W);
            body.AddShape(new BoxShape(new JVector(size.X, size.Y, size.Z)), MassInertiaUpdateMode.Preserve);
        }
        host.Step();
        for (var i = 0; i < Rays; i++)
        {
            origins[i] = new Vector3(random.Range(-50f, 50f), random.Range(0.2f, 2.5f), random.Range(-50f, 50f));
            var angle = random.Range(0f, MathF.Tau);
            // The flat part has length 1, so the slope stays within 0.2. Normalizing makes Reach a
            // distance in world units: the steepest ray climbs 60 * 0.2 / sqrt(1.04), about 11.8.
            directions[i] = Vector3.Normalize(new Vector3(MathF.Cos(angle), random.Range(-0.2f, 0.2f), MathF.Sin(angle)));
        }
    }

    [Benchmark(Baseline = true)]
    public int JitterDirectly()
    {
        var hits = 0;
        var tree = direct.DynamicTree;
        for (var i = 0; i < Rays; i++)
        {
            var o = new JVector(origins[i].X, origins[i].Y, origins[i].Z);
            var d = new JVector(directions[i].X, directions[i].Y, directions[i].Z);
            // Both filters are null, so the baseline pays for the bare tree query alone.
            if (tree.RayCast(o, d, Reach, null, null, out _, out _, out _)) hits++;
        }
        // Returning the count keeps the JIT from discarding the casts as unused work.
        return hits;
    }

    [Benchmark]
    public int ThroughFacade()
    {
        var hits = 0;
        for (var i = 0; i < Rays; i++)
            if (facade.CastRay(origins[i], directions[i], Reach, out _)) hits++;
        return hits;
    }
}
