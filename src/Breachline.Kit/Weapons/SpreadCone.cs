using System.Numerics;
using Breachline.Engine.Scenes;

namespace Breachline.Kit.Weapons;

/// <summary>Scatters a shot's direction within a cone, drawn from the scene's seeded random source.</summary>
static class SpreadCone
{
    /// <summary>
    /// A unit direction within <paramref name="halfAngleDegrees"/> of <paramref name="axis"/> (a unit
    /// vector), uniform over the cone's cap so a wide cone is not bunched at its middle.
    /// </summary>
    public static Vector3 Scatter(GameRandom random, Vector3 axis, float halfAngleDegrees)
    {
        if (halfAngleDegrees <= 0f) return axis;
        var cosCone = MathF.Cos(halfAngleDegrees * (MathF.PI / 180f));
        var cos = 1f - random.Value * (1f - cosCone);
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var phi = random.Value * 2f * MathF.PI;
        // Any two axes across the aim will do; pick the world axis least aligned with it.
        var helper = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var right = Vector3.Normalize(Vector3.Cross(helper, axis));
        var up = Vector3.Cross(axis, right);
        return Vector3.Normalize(axis * cos + (right * MathF.Cos(phi) + up * MathF.Sin(phi)) * sin);
    }
}
