using Breachline.Engine.Physics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Breachline.Engine.Tests.Physics;

/// <summary>The closed-form ray tests of our solids, against hand-worked cases and against the library's general test.</summary>
public class RayMathTests
{
    public enum Solid { Sphere, Capsule, Box }

    static bool Cast(Solid solid, JVector o, JVector d, out JVector normal, out float lambda) => solid switch
    {
        // A ball of radius 1; a capsule of radius 0.5 round a segment from y -1 to 1; a box 2 x 4 x 6.
        Solid.Sphere => RayMath.Sphere(in o, in d, 1f, out normal, out lambda),
        Solid.Capsule => RayMath.Capsule(in o, in d, 0.5f, 1f, out normal, out lambda),
        _ => RayMath.Box(in o, in d, new JVector(1f, 2f, 3f), out normal, out lambda),
    };

    [Theory]
    // solid, origin, direction, hit, lambda, normal
    [InlineData(Solid.Sphere, 0f, 0f, -5f, 0f, 0f, 1f, true, 4f, 0f, 0f, -1f)]
    [InlineData(Solid.Sphere, 0f, 0f, -5f, 0f, 0f, 2f, true, 2f, 0f, 0f, -1f)]   // the parameter is along the direction as given
    [InlineData(Solid.Sphere, 0f, 0f, -5f, 0f, 0f, -1f, false, 0f, 0f, 0f, 0f)]  // heading away
    [InlineData(Solid.Sphere, 0f, 1.01f, -5f, 0f, 0f, 1f, false, 0f, 0f, 0f, 0f)] // passes just over it
    [InlineData(Solid.Sphere, 0.2f, 0f, 0f, 1f, 0f, 0f, true, 0f, 0f, 0f, 0f)]   // starts inside: at once, no normal
    [InlineData(Solid.Capsule, -3f, 0.5f, 0f, 1f, 0f, 0f, true, 2.5f, -1f, 0f, 0f)] // the side
    [InlineData(Solid.Capsule, 0f, 5f, 0f, 0f, -1f, 0f, true, 3.5f, 0f, 1f, 0f)]   // the top ball
    [InlineData(Solid.Capsule, 0f, -5f, 0f, 0f, 1f, 0f, true, 3.5f, 0f, -1f, 0f)]  // the bottom ball
    [InlineData(Solid.Capsule, 0.6f, -5f, 0f, 0f, 1f, 0f, false, 0f, 0f, 0f, 0f)]  // alongside, outside the radius
    [InlineData(Solid.Capsule, 0f, 1.3f, 0f, 1f, 0f, 0f, true, 0f, 0f, 0f, 0f)]    // inside the top ball
    [InlineData(Solid.Box, -5f, 0f, 0f, 1f, 0f, 0f, true, 4f, -1f, 0f, 0f)]
    [InlineData(Solid.Box, 0f, 0f, 9f, 0f, 0f, -3f, true, 2f, 0f, 0f, 1f)]
    [InlineData(Solid.Box, -5f, 2.5f, 0f, 1f, 0f, 0f, false, 0f, 0f, 0f, 0f)]    // above the top face
    [InlineData(Solid.Box, -5f, -5f, 0f, 1f, 1f, 0f, true, 4f, -1f, 0f, 0f)]     // across a corner region, in through the side
    [InlineData(Solid.Box, 0.5f, 1f, -2f, 0f, 1f, 0f, true, 0f, 0f, 0f, 0f)]     // inside
    public void Worked_cases(Solid solid, float ox, float oy, float oz, float dx, float dy, float dz, bool hits, float lambda, float nx, float ny, float nz)
    {
        var hit = Cast(solid, new JVector(ox, oy, oz), new JVector(dx, dy, dz), out var normal, out var at);
        Assert.Equal(hits, hit);
        if (!hits) return;
        Assert.Equal(lambda, at, 4);
        Assert.Equal(nx, normal.X, 4);
        Assert.Equal(ny, normal.Y, 4);
        Assert.Equal(nz, normal.Z, 4);
    }

    [Theory]
    [InlineData(Solid.Sphere)]
    [InlineData(Solid.Capsule)]
    [InlineData(Solid.Box)]
    [InlineData(null)] // a capsule turned and moved off its body's origin, as a hit box on a limb is
    public void Rays_at_random_meet_each_solid_where_the_librarys_general_test_does(Solid? solid)
    {
        var random = new Random(7);
        float Any(float range) => (float)(random.NextDouble() * 2.0 - 1.0) * range;
        var turn = JMatrix.CreateRotationX(0.7f) * JMatrix.CreateRotationZ(-0.4f);
        var shift = new JVector(0.3f, -0.2f, 0.5f);
        RigidBodyShape ours = solid switch
        {
            Solid.Sphere => new VolumeSphereShape(null!, 1f),
            Solid.Capsule => new VolumeCapsuleShape(null!, 0.5f, 2f),
            Solid.Box => new VolumeBoxShape(null!, new JVector(2f, 4f, 6f)),
            _ => new VolumeOffsetShape(null!, new VolumeCapsuleShape(null!, 0.3f, 1f), shift, turn),
        };
        RigidBodyShape general = solid switch
        {
            Solid.Sphere => new SphereShape(1f),
            Solid.Capsule => new CapsuleShape(0.5f, 2f),
            Solid.Box => new BoxShape(new JVector(2f, 4f, 6f)),
            _ => new TransformedShape(new CapsuleShape(0.3f, 1f), shift, turn),
        };
        int both = 0, differ = 0;
        for (var i = 0; i < 4000; i++)
        {
            var o = new JVector(Any(8f), Any(8f), Any(8f));
            // Aimed about the solid, a little past its edges, so most rays hit and some graze or miss.
            var aim = solid switch
            {
                Solid.Sphere => new JVector(Any(1.1f), Any(1.1f), Any(1.1f)),
                Solid.Capsule => new JVector(Any(0.6f), Any(1.6f), Any(0.6f)),
                Solid.Box => new JVector(Any(1.2f), Any(2.2f), Any(3.2f)),
                _ => shift + new JVector(Any(0.4f), Any(0.4f), Any(0.4f)),
            };
            var d = (aim - o) * (0.3f + (float)random.NextDouble() * 2f);
            var a = ours.LocalRayCast(in o, in d, out var normal, out var lambda);
            var g = general.LocalRayCast(in o, in d, out var generalNormal, out var generalLambda);
            if (a != g) { differ++; continue; }
            if (!a) continue;
            both++;
            Assert.True(MathF.Abs(lambda - generalLambda) * d.Length() < 0.01f, $"ray {i}: {lambda} against {generalLambda}");
            if (lambda > 0f) Assert.True((normal - generalNormal).Length() < 0.2f, $"ray {i}: normal {normal} against {generalNormal}");
        }
        // The general test may stop short of a grazing ray or report a hit far down one that passed.
        Assert.True(both > 1000, $"only {both} rays hit");
        Assert.True(differ <= 4, $"{differ} rays answered differently");
    }
}
