using System.Numerics;

namespace Breachline.Kit.Weapons;

/// <summary>Guards for vectors that come from callers (aims, throws), refused before they reach physics.</summary>
static class VectorChecks
{
    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Finite and long enough to have a direction.</summary>
    public static bool IsDirection(Vector3 v) => IsFinite(v) && v.LengthSquared() > 1e-12f;
}
