using System.Numerics;

namespace Breachline.Kit.Rigs;

/// <summary>One key of a timed arm motion: the upper arm's Euler degrees and the elbow's bend at a share of the motion.</summary>
readonly record struct ArmKey(float At, Vector3 Upper, float Elbow)
{
    /// <summary>The arm at <paramref name="progress"/> (0..1) along <paramref name="keys"/>, eased between neighbouring keys.</summary>
    public static (Vector3 Upper, float Elbow) Sample(ReadOnlySpan<ArmKey> keys, float progress)
    {
        if (progress <= keys[0].At) return (keys[0].Upper, keys[0].Elbow);
        for (var i = 1; i < keys.Length; i++)
        {
            if (progress > keys[i].At) continue;
            var a = keys[i - 1];
            var b = keys[i];
            var t = (progress - a.At) / MathF.Max(1e-6f, b.At - a.At);
            t = t * t * (3f - 2f * t);
            return (Vector3.Lerp(a.Upper, b.Upper, t), a.Elbow + (b.Elbow - a.Elbow) * t);
        }
        var last = keys[^1];
        return (last.Upper, last.Elbow);
    }
}
