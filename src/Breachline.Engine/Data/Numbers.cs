using System.Numerics;

namespace Breachline.Engine.Data;

/// <summary>
/// Whether values from data or callers hold usable numbers. NaN and infinities are refused
/// wherever they would reach the simulation, the layout or the screen; this is the one test for it.
/// </summary>
public static class Numbers
{
    public static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
