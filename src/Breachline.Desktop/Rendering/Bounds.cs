using System.Numerics;
using Breachline.Engine.Rendering;

namespace Breachline.Desktop.Rendering;

/// <summary>The world-space box around a drawn primitive, from its unit shape and world matrix.</summary>
internal readonly record struct Bounds(Vector3 Centre, Vector3 Half)
{
    public float Top => Centre.Y + Half.Y;
    public float Bottom => Centre.Y - Half.Y;

    public bool CoversXZ(float x, float z) =>
        MathF.Abs(x - Centre.X) <= Half.X && MathF.Abs(z - Centre.Z) <= Half.Z;

    public static Bounds Of(in DrawItem item)
    {
        // The unit shapes span ±0.5 across and ±0.5 (box, sphere, plane) or ±1 (cylinder, capsule) in Y.
        var halfY = item.Shape is ShapeKind.Capsule or ShapeKind.Cylinder ? 1f : 0.5f;
        if (item.Shape == ShapeKind.Plane) halfY = 0f;
        var m = item.World;
        var half = new Vector3(
            0.5f * MathF.Abs(m.M11) + halfY * MathF.Abs(m.M21) + 0.5f * MathF.Abs(m.M31),
            0.5f * MathF.Abs(m.M12) + halfY * MathF.Abs(m.M22) + 0.5f * MathF.Abs(m.M32),
            0.5f * MathF.Abs(m.M13) + halfY * MathF.Abs(m.M23) + 0.5f * MathF.Abs(m.M33));
        return new Bounds(m.Translation, half);
    }
}
