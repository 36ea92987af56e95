using System.Numerics;
using Raylib_cs;

namespace Breachline.Desktop.UI;

/// <summary>Small drawing helpers the UI painters share.</summary>
internal static class Shapes
{
    /// <summary>
    /// A filled triangle in any winding: raylib culls 2D triangles that are not counter-clockwise
    /// on screen, and the icon outlines are easier to write without minding that.
    /// </summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Raylib_cs.Color color)
    {
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) Raylib.DrawTriangle(a, c, b, color);
        else Raylib.DrawTriangle(a, b, c, color);
    }

    public static Rectangle ToRectangle(this Engine.UI.PixelRect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>The largest square centred in <paramref name="r"/>.</summary>
    public static Rectangle Square(Engine.UI.PixelRect r)
    {
        var s = MathF.Min(r.Width, r.Height);
        return new Rectangle(r.X + (r.Width - s) * 0.5f, r.Y + (r.Height - s) * 0.5f, s, s);
    }

    /// <summary>The part of a rectangle swept clockwise from straight up through <paramref name="fill"/> of a turn.</summary>
    public static void RadialRect(Engine.UI.PixelRect r, float fill, Raylib_cs.Color color)
    {
        if (fill <= 0f) return;
        if (fill >= 1f) { Raylib.DrawRectangleRec(r.ToRectangle(), color); return; }
        var centre = r.Center;
        const int steps = 48;
        var end = fill * MathF.Tau;
        var previous = EdgePoint(r, 0f);
        for (var i = 1; i <= steps; i++)
        {
            var next = EdgePoint(r, end * i / steps);
            Triangle(centre, previous, next, color);
            previous = next;
        }
    }

    /// <summary>Where a ray from the centre at <paramref name="angle"/> (clockwise from up) leaves the rectangle.</summary>
    static Vector2 EdgePoint(Engine.UI.PixelRect r, float angle)
    {
        var dir = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        var hx = r.Width * 0.5f;
        var hy = r.Height * 0.5f;
        var tx = MathF.Abs(dir.X) < 1e-6f ? float.MaxValue : hx / MathF.Abs(dir.X);
        var ty = MathF.Abs(dir.Y) < 1e-6f ? float.MaxValue : hy / MathF.Abs(dir.Y);
        return r.Center + dir * MathF.Min(tx, ty);
    }
}
