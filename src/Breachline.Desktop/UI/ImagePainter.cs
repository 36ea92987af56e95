using Breachline.Engine.UI;
using Raylib_cs;

namespace Breachline.Desktop.UI;

/// <summary>
/// Draws a <see cref="UiImage"/>: its shape (rect, rounded, circle or icon) and, for partial
/// fills, only the filled part: from the left, from the bottom, or clockwise from the top.
/// </summary>
internal static class ImagePainter
{
    public static void Draw(UiImage image, in UiDrawEntry entry)
    {
        var color = entry.Color.ToRaylib();
        if (color.A == 0) return;
        var rect = entry.Rect;
        var fill = image.FillMode == UiFillMode.None ? 1f : Math.Clamp(image.Fill, 0f, 1f);
        if (fill <= 0f) return;

        if (image.Shape == UiShape.Icon && image.Icon == "ring")
        {
            IconPainter.Draw(image.Icon, rect, color, image.FillMode == UiFillMode.None ? 1f : fill);
            return;
        }
        if (image.FillMode == UiFillMode.Radial && fill < 1f)
        {
            if (image.Shape == UiShape.Circle)
                Raylib.DrawCircleSector(rect.Center, MathF.Min(rect.Width, rect.Height) * 0.5f, -90f, -90f + 360f * fill, 48, color);
            else
                Shapes.RadialRect(rect, fill, color);
            return;
        }

        var clipped = fill < 1f && image.FillMode is UiFillMode.Horizontal or UiFillMode.Vertical;
        if (clipped)
        {
            if (image.FillMode == UiFillMode.Horizontal)
                Raylib.BeginScissorMode((int)rect.X, (int)rect.Y, (int)MathF.Round(rect.Width * fill), (int)MathF.Ceiling(rect.Height));
            else
            {
                var h = MathF.Round(rect.Height * fill);
                Raylib.BeginScissorMode((int)rect.X, (int)(rect.Bottom - h), (int)MathF.Ceiling(rect.Width), (int)h);
            }
        }
        Shape(image, rect, entry.Scale, color);
        if (clipped) Raylib.EndScissorMode();
    }

    static void Shape(UiImage image, PixelRect rect, float scale, Raylib_cs.Color color)
    {
        if (image.Turn == 0f)
        {
            Unturned(image, rect, scale, color);
            return;
        }
        // Turned about the rectangle's centre: every vertex of the shape goes through this matrix.
        var c = rect.Center;
        Rlgl.PushMatrix();
        Rlgl.Translatef(c.X, c.Y, 0f);
        Rlgl.Rotatef(image.Turn, 0f, 0f, 1f);
        Rlgl.Translatef(-c.X, -c.Y, 0f);
        Unturned(image, rect, scale, color);
        Rlgl.PopMatrix();
    }

    static void Unturned(UiImage image, PixelRect rect, float scale, Raylib_cs.Color color)
    {
        switch (image.Shape)
        {
            case UiShape.Rect:
                Raylib.DrawRectangleRec(rect.ToRectangle(), color);
                break;
            case UiShape.Rounded:
                Raylib.DrawRectangleRounded(rect.ToRectangle(), Roundness(image, rect, scale), 10, color);
                break;
            case UiShape.Circle:
                Raylib.DrawEllipse((int)rect.Center.X, (int)rect.Center.Y, rect.Width * 0.5f, rect.Height * 0.5f, color);
                break;
            case UiShape.Icon:
                IconPainter.Draw(image.Icon, rect, color);
                break;
        }
    }

    /// <summary>raylib's roundness (corner radius as a share of half the shorter side) of a rounded image; 0 for other shapes.</summary>
    public static float Roundness(UiImage image, PixelRect rect, float scale)
    {
        var shorter = MathF.Min(rect.Width, rect.Height);
        return image.Shape == UiShape.Rounded && shorter > 0 ? Math.Clamp(2f * image.CornerRadius * scale / shorter, 0f, 1f) : 0f;
    }
}
