using System.Globalization;
using System.Numerics;
using Breachline.Engine.Data;
using Breachline.Engine.Rendering;

namespace Breachline.Game;

/// <summary>The screen edge a threat is shown on: where it lies seen from the camera.</summary>
public enum ScreenEdge { Top, Right, Bottom, Left }

/// <summary>
/// The readings the fight's feedback gives, worked out in one place so the HUD and its tests
/// agree: the health bar's colour, which edge a shooter lies toward, and the ammunition words.
/// </summary>
public static class FeedbackLook
{
    /// <summary>Health above this share shows plain green.</summary>
    public const float HealthyShare = 0.6f;

    /// <summary>Health at or below this share is low: red, pulsing, and the screen's edges tinted.</summary>
    public const float LowHealthShare = 0.3f;

    public static readonly Color Green = new(0.31f, 0.83f, 0.35f);
    public static readonly Color Yellow = new(1f, 0.84f, 0.2f);
    public static readonly Color Red = new(0.93f, 0.18f, 0.14f);

    /// <summary>
    /// The health bar's colour for a share of health from 0 to 1: green above
    /// <see cref="HealthyShare"/>, through yellow to red at <see cref="LowHealthShare"/> and below.
    /// </summary>
    public static Color HealthColor(float share)
    {
        if (!float.IsFinite(share)) share = 0f;
        if (share >= HealthyShare) return Green;
        if (share <= LowHealthShare) return Red;
        var mid = (HealthyShare + LowHealthShare) * 0.5f;
        return share >= mid
            ? Color.Lerp(Yellow, Green, (share - mid) / (HealthyShare - mid))
            : Color.Lerp(Red, Yellow, (share - LowHealthShare) / (mid - LowHealthShare));
    }

    /// <summary>
    /// The edge toward a shooter at <paramref name="toShooter"/> from the camera looking along
    /// <paramref name="forward"/>, judged on the ground plane: within 30 degrees of straight ahead
    /// is the top edge, within 30 of straight behind the bottom, and the rest the side it lies on
    /// (a shooter well to the left on screen flashes the left edge).
    /// </summary>
    public static ScreenEdge EdgeToward(Vector3 forward, Vector3 toShooter)
    {
        var f = new Vector2(forward.X, forward.Z);
        var d = new Vector2(toShooter.X, toShooter.Z);
        if (f.LengthSquared() < 1e-10f || d.LengthSquared() < 1e-10f) return ScreenEdge.Top;
        // Yaw grows clockwise seen from above (+Z ahead, +X to the right), as the camera turns.
        var angle = MathF.Atan2(f.X * d.Y - f.Y * d.X, Vector2.Dot(f, d)) * (180f / MathF.PI);
        // angle > 0: the shooter is anticlockwise of the view, that is to the left.
        if (angle is > -30f and < 30f) return ScreenEdge.Top;
        if (angle is >= 30f and <= 150f) return ScreenEdge.Left;
        if (angle is <= -30f and >= -150f) return ScreenEdge.Right;
        return ScreenEdge.Bottom;
    }

    /// <summary>The reserve beside the clip's count ("180"; the HUD sets a dot between them, which its font cannot draw as text).</summary>
    public static string ReserveText(int reserve) => Math.Max(0, reserve).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The word on the crosshair while the gun in hand is out of rounds (clip and reserve), naming
    /// the key of another owned gun that still has some, when there is one.
    /// </summary>
    public static string NoAmmoText(int gunWithRounds) =>
        gunWithRounds > 0 ? "NO AMMO - PRESS " + gunWithRounds.ToString(CultureInfo.InvariantCulture) : "NO AMMO";

    /// <summary>Whether a clip is low enough to warn of: a quarter or less of it, with rounds left in it.</summary>
    public static bool IsLowClip(int rounds, int clipSize) => clipSize > 0 && rounds > 0 && rounds * 4 <= clipSize;

    /// <summary>
    /// Where <paramref name="point"/> falls on a screen of <paramref name="width"/> × <paramref name="height"/>
    /// pixels seen through <paramref name="pose"/>; false when it lies behind the camera.
    /// </summary>
    public static bool ToScreen(in CameraPose pose, Vector3 point, float width, float height, out Vector2 pixel)
    {
        pixel = default;
        var forward = pose.Forward;
        var up = pose.Up;
        var d = point - pose.Position;
        var depth = Vector3.Dot(d, forward);
        if (depth <= 0.1f || width <= 0f || height <= 0f) return false;
        var f = 1f / MathF.Tan(pose.FieldOfView * MathF.PI / 360f);
        var x = Vector3.Dot(d, Vector3.Cross(up, forward)) / depth * f * height / width;
        var y = Vector3.Dot(d, up) / depth * f;
        pixel = new Vector2((1f + x) * 0.5f * width, (1f - y) * 0.5f * height);
        return true;
    }
}
