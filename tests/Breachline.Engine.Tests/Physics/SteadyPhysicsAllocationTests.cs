/*
 * Guards against garbage in the physics loop by running the same busy frame many times and
 * comparing the thread's allocation counter before and after. A local Frame function moves two
 * spheres through a trigger, issues the four kinds of query and steps the host. The first 400
 * frames are a warm-up, and only the next 200 are measured.
 */
using System.Numerics;
using Breachline.Engine.Physics;
using static Breachline.Engine.Tests.Physics.PhysicsFixture;

namespace Breachline.Engine.Tests.Physics;

public class SteadyPhysicsAllocationTests : EngineTest
{
    [Fact]
    public void Steady_steps_and_queries_allocate_nothing()
    {
        var host = Host;
        var s = host.Scene;
        Box(s, "Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        for (var i = 0; i < 10; i++) Body(Box(s, "Crate" + i, new Vector3(i * 2 - 10, 0.5f + i % 3, 5), Vector3.One));
        var trigger = Box(s, "Zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        trigger.Owner.AddComponent<EntryRecorder>();
        var walker = Sphere(s, "Walker", new Vector3(-6, 1, 0), 0.4f);
        var carried = Body(Sphere(s, "Carried", new Vector3(6, 1, 0), 0.4f), BodyKind.Kinematic);
        // The result lists are created once with room for 16 and reused, so filling them does not
        // have to grow them during the measured frames.
        var rays = new List<RayHit>(16);
        var volumes = new List<Volume>(16);

        void Frame(int n)
        {
            // Both movers walk back and forth through the trigger, entering it again and again.
            var x = 6f * MathF.Sin(n * 0.05f);
            walker.Transform.Position = new Vector3(x, 1, 0);
            carried.Transform.Position = new Vector3(-x, 1, 0);
            s.Physics.CastRay(new Vector3(-20, 0.5f, 5), Vector3.UnitX, 50f, out _);
            s.Physics.CastRayAll(new Vector3(-20, 0.5f, 5), Vector3.UnitX, 50f, rays);
            s.Physics.SweepSphereAll(new Vector3(0, 5, 5), 0.5f, -Vector3.UnitY, 10f, rays);
            s.Physics.QuerySphere(new Vector3(0, 1, 0), 3f, volumes);
            host.Step();
        }
        for (var i = 0; i < 400; i++) Frame(i);

        // This counter covers the current thread only, so work done on other threads does not show
        // in the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 400; i < 600; i++) Frame(i);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Makes sure the trigger path really ran: the sine crosses the zone about every 63 frames,
        // so both movers enter it repeatedly over the 600 frames.
        Assert.True(trigger.Owner.Find<EntryRecorder>()!.Entered.Count >= 4);
    }
}
