using System.Numerics;

namespace Breachline.Engine.Navigation;

/// <summary>
/// A flat walkable rectangle, the way a level designer lays out floors and corridors without
/// typing vertex lists: its centre (the height is the centre's Y), its width along X and depth
/// along Z before turning, and a turn about the vertical axis in degrees.
/// </summary>
public readonly record struct NavRectangle(Vector3 Centre, Vector2 Size, float Yaw = 0f)
{
    /// <summary>The four corners in world space.</summary>
    public Vector3[] ToPolygon()
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Yaw * MathF.PI / 180f);
        float hx = Size.X * 0.5f, hz = Size.Y * 0.5f;
        return new[]
        {
            Centre + Vector3.Transform(new Vector3(-hx, 0, -hz), turn),
            Centre + Vector3.Transform(new Vector3(hx, 0, -hz), turn),
            Centre + Vector3.Transform(new Vector3(hx, 0, hz), turn),
            Centre + Vector3.Transform(new Vector3(-hx, 0, hz), turn),
        };
    }
}
