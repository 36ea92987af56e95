using System.Numerics;
using Breachline.Engine.Data;

namespace Breachline.Kit.Weapons;

/// <summary>Guards for vectors that come from callers (aims, throws), refused before they reach physics.</summary>
static class VectorChecks
{
    /// <summary>Finite and long enough to have a direction.</summary>
    public static bool IsDirection(Vector3 v) => Numbers.IsFinite(v) && v.LengthSquared() > 1e-12f;
}
