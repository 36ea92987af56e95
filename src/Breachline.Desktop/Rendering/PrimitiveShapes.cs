using System.Numerics;

namespace Breachline.Desktop.Rendering;

/// <summary>
/// The unit shapes behind <see cref="Engine.Rendering.ShapeKind"/>, centred on the origin: a 1×1×1 box, a
/// sphere of diameter 1, a cylinder and a capsule of diameter 1 and height 2 (standing on Y, the
/// usual proportions of a character), and a 1×1 plane in XZ facing up.
/// </summary>
internal static class PrimitiveShapes
{
    const int Segments = 16;
    const int Rings = 10;

    public static MeshBuilder Box()
    {
        var b = new MeshBuilder();
        Face(b, Vector3.UnitX, Vector3.UnitY);
        Face(b, -Vector3.UnitX, Vector3.UnitY);
        Face(b, Vector3.UnitY, Vector3.UnitZ);
        Face(b, -Vector3.UnitY, Vector3.UnitZ);
        Face(b, Vector3.UnitZ, Vector3.UnitY);
        Face(b, -Vector3.UnitZ, Vector3.UnitY);
        return b;
    }

    public static MeshBuilder Plane()
    {
        var b = new MeshBuilder();
        Face(b, Vector3.UnitY, Vector3.UnitZ, centreOffset: 0f);
        return b;
    }

    public static MeshBuilder Sphere()
    {
        var b = new MeshBuilder();
        Lathe(b, ring => SpherePoint(ring, Rings, 0.5f, 0f));
        return b;
    }

    public static MeshBuilder Capsule()
    {
        // Two hemispheres of radius 0.5 whose centres sit 0.5 above and below the origin.
        var b = new MeshBuilder();
        var half = Rings / 2;
        Lathe(b, ring => ring <= half
            ? SpherePoint(ring, Rings, 0.5f, 0.5f)
            : SpherePoint(ring - 1, Rings, 0.5f, -0.5f), Rings + 1);
        return b;
    }

    public static MeshBuilder Cylinder()
    {
        var b = new MeshBuilder();
        for (var s = 0; s <= Segments; s++)
        {
            var (dir, u) = Around(s);
            b.Vertex(dir * 0.5f + Vector3.UnitY, dir, new Vector2(u, 0));
            b.Vertex(dir * 0.5f - Vector3.UnitY, dir, new Vector2(u, 1));
        }
        for (var s = 0; s < Segments; s++)
        {
            var i = (ushort)(s * 2);
            b.Quad(i, (ushort)(i + 1), (ushort)(i + 3), (ushort)(i + 2));
        }
        Cap(b, 1f, Vector3.UnitY);
        Cap(b, -1f, -Vector3.UnitY);
        return b;
    }

    static void Cap(MeshBuilder b, float y, Vector3 normal)
    {
        var centre = b.Vertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        var first = (ushort)b.VertexCount;
        for (var s = 0; s <= Segments; s++)
        {
            var (dir, _) = Around(s);
            b.Vertex(dir * 0.5f + new Vector3(0, y, 0), normal, new Vector2(0.5f + dir.X * 0.5f, 0.5f + dir.Z * 0.5f));
        }
        for (var s = 0; s < Segments; s++)
        {
            var a = (ushort)(first + s);
            var c = (ushort)(first + s + 1);
            if (normal.Y > 0) b.Triangle(centre, a, c);
            else b.Triangle(centre, c, a);
        }
    }

    /// <summary>A ring of the unit sphere's profile: its point direction and height offset.</summary>
    static (Vector3 dir, float offset) SpherePoint(int ring, int rings, float radius, float offset)
    {
        var phi = MathF.PI * ring / rings;
        return (new Vector3(MathF.Sin(phi), MathF.Cos(phi), 0) * radius, offset);
    }

    /// <summary>Sweeps a profile (points from the top down, at angle 0) around the Y axis.</summary>
    static void Lathe(MeshBuilder b, Func<int, (Vector3 dir, float offset)> profile, int rings = Rings)
    {
        for (var r = 0; r <= rings; r++)
        {
            var (p, offset) = profile(r);
            var radial = p.X;
            for (var s = 0; s <= Segments; s++)
            {
                var (dir, u) = Around(s);
                var normal = new Vector3(dir.X * radial, p.Y, dir.Z * radial);
                if (normal.LengthSquared() < 1e-12f) normal = new Vector3(0, MathF.Sign(p.Y), 0);
                b.Vertex(new Vector3(dir.X * radial, p.Y + offset, dir.Z * radial), normal, new Vector2(u, (float)r / rings));
            }
        }
        const int stride = Segments + 1;
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < Segments; s++)
            {
                var a = (ushort)(r * stride + s);
                var c = (ushort)((r + 1) * stride + s);
                b.Quad(a, c, (ushort)(c + 1), (ushort)(a + 1));
            }
    }

    static (Vector3 dir, float u) Around(int segment)
    {
        var theta = 2f * MathF.PI * segment / Segments;
        return (new Vector3(MathF.Cos(theta), 0, -MathF.Sin(theta)), (float)segment / Segments);
    }

    /// <summary>A square face of the unit box whose outward normal is <paramref name="normal"/>.</summary>
    static void Face(MeshBuilder b, Vector3 normal, Vector3 up, float centreOffset = 0.5f)
    {
        var right = Vector3.Cross(up, normal);
        var c = normal * centreOffset;
        var i0 = b.Vertex(c - right * 0.5f - up * 0.5f, normal, new Vector2(0, 1));
        var i1 = b.Vertex(c + right * 0.5f - up * 0.5f, normal, new Vector2(1, 1));
        var i2 = b.Vertex(c + right * 0.5f + up * 0.5f, normal, new Vector2(1, 0));
        var i3 = b.Vertex(c - right * 0.5f + up * 0.5f, normal, new Vector2(0, 0));
        b.Quad(i0, i1, i2, i3);
    }
}
