using System.Numerics;
using Raylib_cs;

namespace Breachline.Desktop.Rendering;

/// <summary>
/// Collects the triangles of one primitive in the engine's own (left-handed) space and uploads
/// them as a raylib mesh. Triangles are given counter-clockwise as seen from outside in ordinary
/// right-handed terms; the builder stores them the other way round, because the renderer's view
/// mirrors X to show a left-handed world through OpenGL, and the mirror flips every winding back.
/// </summary>
internal sealed class MeshBuilder
{
    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> uvs = new();
    readonly List<ushort> indices = new();

    public int VertexCount => positions.Count;

    public ushort Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        positions.Add(position);
        normals.Add(Vector3.Normalize(normal));
        uvs.Add(uv);
        return checked((ushort)(positions.Count - 1));
    }

    public void Triangle(ushort a, ushort b, ushort c)
    {
        indices.Add(a);
        indices.Add(c);
        indices.Add(b);
    }

    public void Quad(ushort a, ushort b, ushort c, ushort d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    public unsafe Mesh Upload()
    {
        var mesh = new Mesh(positions.Count, indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        positions.ToArray().AsSpan().CopyTo(mesh.VerticesAs<Vector3>());
        normals.ToArray().AsSpan().CopyTo(mesh.NormalsAs<Vector3>());
        uvs.ToArray().AsSpan().CopyTo(mesh.TexCoordsAs<Vector2>());
        indices.ToArray().AsSpan().CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
