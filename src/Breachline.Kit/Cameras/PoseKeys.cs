using System.Numerics;
using Breachline.Engine.Loading;

namespace Breachline.Kit.Cameras;

/// <summary>Sampling and checking of keyframe lists that must run forward in time.</summary>
internal static class PoseKeys
{
    /// <summary>
    /// The pose at <paramref name="time"/>: the first key's before it, the last key's after it,
    /// and between two keys position straight and rotation along the shorter arc.
    /// </summary>
    public static bool Sample(PoseKey[] keys, float time, out Vector3 position, out Quaternion rotation)
    {
        position = default;
        rotation = Quaternion.Identity;
        var n = keys.Length;
        if (n == 0) return false;
        var next = 0;
        while (next < n && keys[next].Time <= time) next++;
        if (next == 0 || next == n)
        {
            var k = keys[next == 0 ? 0 : n - 1];
            position = k.Position;
            rotation = k.Rotation;
            return true;
        }
        var a = keys[next - 1];
        var b = keys[next];
        var span = b.Time - a.Time;
        var t = span > 0f ? (time - a.Time) / span : 1f;
        position = Vector3.Lerp(a.Position, b.Position, t);
        rotation = Quaternion.Normalize(Quaternion.Slerp(a.Rotation, b.Rotation, t));
        return true;
    }

    /// <summary>The time of the last key, 0 with none.</summary>
    public static float End(PoseKey[] keys) => keys.Length == 0 ? 0f : keys[^1].Time;

    /// <summary>Reports missing keys, times below 0 and keys that go back in time, as <c>field[i].Time</c>.</summary>
    public static void Check(FieldErrors errors, string field, PoseKey?[]? keys)
    {
        if (keys is null) return;
        var last = 0f;
        for (var i = 0; i < keys.Length; i++)
        {
            var k = keys[i];
            if (k is null) { errors.Add($"{field}[{i}]", "expected a key"); continue; }
            CheckTime(errors, $"{field}[{i}]", k.Time, ref last);
            errors.Finite($"{field}[{i}].Position", k.Position);
        }
    }

    /// <summary>Checks one key time against the one before it; times must start at 0 or later and never go back.</summary>
    public static void CheckTime(FieldErrors errors, string key, float time, ref float last)
    {
        if (!errors.AtLeast($"{key}.Time", time, 0f, "seconds")) return;
        if (time < last) errors.Add($"{key}.Time", $"{time} comes before the previous key's {last}; keys must be in time order");
        else last = time;
    }
}
