using System.Numerics;
using Breachline.Engine.Data;
using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;

namespace Breachline.Engine.UI;

/// <summary>
/// Places a UI object inside its parent's rectangle. Anchors are fractions of the parent (0,0 the
/// top-left corner, 1,1 the bottom-right); the rectangle is the anchor area grown by
/// <see cref="Size"/> (reference units), so equal anchors give a fixed-size box and spread anchors
/// stretch with the parent. The <see cref="Pivot"/> (a fraction of the rectangle) sits at the same
/// fraction of the anchor area, moved by <see cref="Offset"/>. Objects without a UiRect fill their
/// parent. Children are laid out and drawn in the object's child order, later ones on top.
/// </summary>
public sealed class UiRect : Component, IValidated
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 Size = new(100f, 100f);
    public Vector2 Offset;

    /// <summary>Where the object was laid out last, in window pixels.</summary>
    public PixelRect ScreenRect { get; internal set; }

    /// <summary>Window pixels per reference unit it was laid out at last: its root's scale, or less where a group holds back the interface scale.</summary>
    public float LayoutScale { get; internal set; } = 1f;

    /// <summary>This rectangle inside <paramref name="parent"/> at <paramref name="scale"/> pixels per reference unit.</summary>
    public PixelRect Place(in PixelRect parent, float scale)
    {
        var x0 = parent.X + AnchorMin.X * parent.Width;
        var x1 = parent.X + AnchorMax.X * parent.Width;
        var y0 = parent.Y + AnchorMin.Y * parent.Height;
        var y1 = parent.Y + AnchorMax.Y * parent.Height;
        var w = MathF.Max(0f, x1 - x0 + Size.X * scale);
        var h = MathF.Max(0f, y1 - y0 + Size.Y * scale);
        var px = x0 + (x1 - x0) * Pivot.X + Offset.X * scale;
        var py = y0 + (y1 - y0) * Pivot.Y + Offset.Y * scale;
        return new PixelRect(px - Pivot.X * w, py - Pivot.Y * h, w, h);
    }

    public void Validate(FieldErrors errors)
    {
        CheckFraction(errors, nameof(AnchorMin), AnchorMin);
        CheckFraction(errors, nameof(AnchorMax), AnchorMax);
        if (AnchorMin.X > AnchorMax.X || AnchorMin.Y > AnchorMax.Y) errors.Add(nameof(AnchorMax), $"expected anchors of AnchorMin ({AnchorMin}) or more, found {AnchorMax}");
        errors.Finite(nameof(Pivot), Pivot);
        errors.Finite(nameof(Offset), Offset);
        errors.Finite(nameof(Size), Size);
        // A negative size only makes sense as an inset on a stretched axis.
        if ((Size.X < 0 && AnchorMin.X == AnchorMax.X) || (Size.Y < 0 && AnchorMin.Y == AnchorMax.Y))
            errors.Add(nameof(Size), $"expected sizes of 0 or more where the anchors do not stretch, found {Size}");
    }

    static void CheckFraction(FieldErrors errors, string field, Vector2 v)
    {
        if (!Numbers.IsFinite(v) || v.X < 0 || v.X > 1 || v.Y < 0 || v.Y > 1) errors.Add(field, $"expected fractions from 0 to 1, found {v}");
    }
}
