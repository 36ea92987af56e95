using System.Numerics;

namespace Breachline.Game;

/// <summary>
/// How a stick's reading becomes a look: a round dead zone that a stick at rest never leaves, then
/// a curve (the distance past the dead zone, scaled to 0–1, raised to <see cref="Exponent"/>) so
/// a small push makes a small correction and a full push turns fast. The direction is kept.
/// </summary>
public static class PadStick
{
    /// <summary>A stick nearer its centre than this reads nothing.</summary>
    public const float DeadZone = 0.15f;

    /// <summary>2: half way past the dead zone gives a quarter of the full turn.</summary>
    public const float Exponent = 2f;

    public static Vector2 Shape(Vector2 stick)
    {
        var r = stick.Length();
        if (!(r > DeadZone)) return Vector2.Zero;
        var n = MathF.Min(1f, (r - DeadZone) / (1f - DeadZone));
        return stick / r * MathF.Pow(n, Exponent);
    }
}
