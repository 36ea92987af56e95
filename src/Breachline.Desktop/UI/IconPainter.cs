/*
 * Draws an icon chosen by name, with sizes given as fractions of the square's side so that it
 * scales as a whole. Draw first offers the name to Edge, which fills the full rectangle; otherwise
 * it works out the square's side s and centre c and passes them to one method per icon, or to
 * PadIcons for names starting with "pad_". Screen y grows downward, so negative y offsets go up
 * and raylib's angles run clockwise from the right. Nothing is kept between calls.
 */
using System.Numerics;
using Raylib_cs;

namespace Breachline.Desktop.UI;

/// <summary>
/// The built-in HUD icons, each drawn from a few raylib shapes into the square of its rectangle,
/// so they stay sharp at any window size and need no image files.
/// </summary>
internal static class IconPainter
{
    /// <summary>
    /// Only the ring uses fill; ImagePainter cuts partial fills of other icons itself. An unknown
    /// name draws nothing and raises no error.
    /// </summary>
    public static void Draw(string name, Engine.UI.PixelRect rect, Raylib_cs.Color color, float fill = 1f)
    {
        // The edge glows fill their whole rectangle, fading from the screen's edge inward.
        if (Edge(name, rect, color)) return;
        var sq = Shapes.Square(rect);
        var s = sq.Width;
        var c = new Vector2(sq.X + s * 0.5f, sq.Y + s * 0.5f);
        switch (name)
        {
            case "crosshair": Crosshair(c, s, color); break;
            case "pause": Pause(sq, s, color); break;
            case "grenade": Grenade(c, s, color); break;
            case "reload": Reload(c, s, color); break;
            case "gun": Gun(sq, s, color); break;
            case "arrow": Arrow(c, s, color); break;
            case "lock": Lock(c, s, color); break;
            case "star": Star(c, s, color); break;
            case "hit": HitMarker(c, s, color); break;
            case "ring": Ring(c, s, color, fill); break;
            default:
                if (name.StartsWith("pad_", StringComparison.Ordinal)) PadIcons.Draw(name, c, s, color);
                break;
        }
    }

    /// <summary>
    /// Returns true once it has drawn, which tells Draw to stop; false means the name is not an
    /// edge.
    /// </summary>
    static bool Edge(string name, Engine.UI.PixelRect rect, Raylib_cs.Color color)
    {
        // Keeps the same red, green and blue with zero alpha, so the gradient fades in opacity
        // without shifting towards black.
        var clear = new Raylib_cs.Color(color.R, color.G, color.B, (byte)0);
        // The size is rounded up so that a fractional width still covers its last pixel: 10.2
        // becomes 11.
        int x = (int)rect.X, y = (int)rect.Y, w = (int)MathF.Ceiling(rect.Width), h = (int)MathF.Ceiling(rect.Height);
        switch (name)
        {
            case "edge_left": Raylib.DrawRectangleGradientH(x, y, w, h, color, clear); return true;
            case "edge_right": Raylib.DrawRectangleGradientH(x, y, w, h, clear, color); return true;
            case "edge_top": Raylib.DrawRectangleGradientV(x, y, w, h, color, clear); return true;
            case "edge_bottom": Raylib.DrawRectangleGradientV(x, y, w, h, clear, color); return true;
            default: return false;
        }
    }

    // Four short strokes round the crosshair's centre, pointing at it.
    static void HitMarker(Vector2 c, float s, Raylib_cs.Color color)
    {
        // The floor of 3 pixels keeps strokes visible on small icons: at s = 32, 8% would be only
        // 2.56.
        var thick = MathF.Max(3f, s * 0.08f);
        var inner = s * 0.2f;
        var outer = s * 0.46f;
        for (var i = 0; i < 4; i++)
        {
            // Quarter turns starting from 45°, which puts the strokes on the diagonals at 45°,
            // 135°, 225° and 315°.
            var a = MathF.PI * (0.25f + 0.5f * i);
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            Raylib.DrawLineEx(c + d * inner, c + d * outer, thick, color);
        }
    }

    // A progress ring, clockwise from the top as far as <fill> goes.
    static void Ring(Vector2 c, float s, Raylib_cs.Color color, float fill)
    {
        var outer = s * 0.5f;
        var inner = outer - MathF.Max(3f, s * 0.07f);
        // The whole track is drawn first at a quarter of the alpha (255 gives 63), so the unfilled
        // part stays faintly visible under the arc.
        var dim = new Raylib_cs.Color(color.R, color.G, color.B, (byte)(color.A / 4));
        Raylib.DrawRing(c, inner, outer, 0, 360, 48, dim);
        // -90° is the top; a fill of 0.25 ends at 0°, the right-hand side. Clamping stops values
        // above 1 from going round twice.
        if (fill > 0f) Raylib.DrawRing(c, inner, outer, -90f, -90f + 360f * Math.Clamp(fill, 0f, 1f), 48, color);
    }

    static void Crosshair(Vector2 c, float s, Raylib_cs.Color color)
    {
        var thick = MathF.Max(2f, s * 0.06f);
        Raylib.DrawRing(c, s * 0.30f, s * 0.30f + thick, 0, 360, 48, color);
        // The arms run from 0.12 to 0.48 of the side, crossing the ring at 0.30 and leaving a gap
        // round the centre dot. At s = 100 they span 12 to 48 pixels.
        var gap = s * 0.12f;
        var reach = s * 0.48f;
        Raylib.DrawLineEx(c + new Vector2(0, -reach), c + new Vector2(0, -gap), thick, color);
        Raylib.DrawLineEx(c + new Vector2(0, gap), c + new Vector2(0, reach), thick, color);
        Raylib.DrawLineEx(c + new Vector2(-reach, 0), c + new Vector2(-gap, 0), thick, color);
        Raylib.DrawLineEx(c + new Vector2(gap, 0), c + new Vector2(reach, 0), thick, color);
        Raylib.DrawCircleV(c, thick * 0.8f, color);
    }

    static void Pause(Rectangle sq, float s, Raylib_cs.Color color)
    {
        var w = s * 0.22f;
        var h = s * 0.7f;
        var y = sq.Y + (s - h) * 0.5f;
        // The bars cover 0.22 to 0.44 and 0.56 to 0.78 of the side, so both outer margins are 0.22
        // and the icon stays centred.
        Raylib.DrawRectangleRounded(new Rectangle(sq.X + s * 0.22f, y, w, h), 0.4f, 6, color);
        Raylib.DrawRectangleRounded(new Rectangle(sq.X + s * 0.56f, y, w, h), 0.4f, 6, color);
    }

    static void Grenade(Vector2 c, float s, Raylib_cs.Color color)
    {
        var body = c + new Vector2(0, s * 0.1f);
        Raylib.DrawCircleV(body, s * 0.32f, color);
        // The neck ends at -0.20 while the round body begins at -0.22, so the two overlap and show
        // no gap; the lever above overlaps the neck in the same way.
        Raylib.DrawRectangleRec(new Rectangle(c.X - s * 0.1f, c.Y - s * 0.34f, s * 0.2f, s * 0.14f), color);
        Raylib.DrawRectangleRec(new Rectangle(c.X - s * 0.02f, c.Y - s * 0.38f, s * 0.3f, s * 0.07f), color);
        Raylib.DrawRing(c + new Vector2(-s * 0.18f, -s * 0.36f), s * 0.06f, s * 0.1f, 0, 360, 20, color);
    }

    static void Reload(Vector2 c, float s, Raylib_cs.Color color)
    {
        var outer = s * 0.38f;
        var inner = outer - MathF.Max(3f, s * 0.1f);
        // raylib's ring angles run clockwise on screen from the +X axis.
        Raylib.DrawRing(c, inner, outer, -60, 230, 40, color);
        // The arrowhead sits midway through the ring's thickness, at the -60° end of the arc.
        var mid = (inner + outer) * 0.5f;
        var end = -60f * MathF.PI / 180f;
        var tip = c + new Vector2(MathF.Cos(end), MathF.Sin(end)) * mid;
        // The tangent at that angle, in the clockwise direction, is about (0.87, 0.5). The head's
        // point lies along it and its base is spread along the radius, so changing the arc's start
        // means changing end too.
        var along = new Vector2(-MathF.Sin(end), MathF.Cos(end));
        var across = new Vector2(MathF.Cos(end), MathF.Sin(end));
        var head = s * 0.16f;
        Shapes.Triangle(tip - along * head + across * head, tip - along * head - across * head, tip + along * head * 0.9f, color);
    }

    static void Gun(Rectangle sq, float s, Raylib_cs.Color color)
    {
        var x = sq.X;
        var y = sq.Y;
        Raylib.DrawRectangleRounded(new Rectangle(x + s * 0.12f, y + s * 0.30f, s * 0.76f, s * 0.16f), 0.3f, 4, color);
        Raylib.DrawRectangleRec(new Rectangle(x + s * 0.80f, y + s * 0.25f, s * 0.05f, s * 0.06f), color);
        // With a zero origin the grip turns about its own top-left corner; 12° clockwise swings
        // its lower end to the left.
        Raylib.DrawRectanglePro(new Rectangle(x + s * 0.22f, y + s * 0.42f, s * 0.17f, s * 0.38f), Vector2.Zero, 12f, color);
        // Angles 0 to 180 are the lower half of the ring, which hangs below the barrel as the
        // trigger guard.
        Raylib.DrawRing(new Vector2(x + s * 0.46f, y + s * 0.50f), s * 0.06f, s * 0.09f, 0, 180, 12, color);
    }

    static void Arrow(Vector2 c, float s, Raylib_cs.Color color)
    {
        var shaft = s * 0.16f;
        // The shaft ends at +0.04 and the head starts at +0.02, an overlap that hides the seam
        // between them.
        Raylib.DrawRectangleRec(new Rectangle(c.X - s * 0.38f, c.Y - shaft * 0.5f, s * 0.42f, shaft), color);
        Shapes.Triangle(new Vector2(c.X + s * 0.02f, c.Y - s * 0.32f), new Vector2(c.X + s * 0.02f, c.Y + s * 0.32f), new Vector2(c.X + s * 0.42f, c.Y), color);
    }

    static void Lock(Vector2 c, float s, Raylib_cs.Color color)
    {
        var shackle = c + new Vector2(0, -s * 0.08f);
        // Angles 180 to 360 are the upper half, forming the arch of the shackle.
        Raylib.DrawRing(shackle, s * 0.14f, s * 0.22f, 180, 360, 24, color);
        // The two legs are as wide as the arch is thick (0.14 to 0.22 from the centre) and reach
        // from just above its ends to just inside the body, joining the two.
        Raylib.DrawRectangleRec(new Rectangle(c.X - s * 0.22f, c.Y - s * 0.09f, s * 0.08f, s * 0.05f), color);
        Raylib.DrawRectangleRec(new Rectangle(c.X + s * 0.14f, c.Y - s * 0.09f, s * 0.08f, s * 0.05f), color);
        Raylib.DrawRectangleRounded(new Rectangle(c.X - s * 0.32f, c.Y - s * 0.05f, s * 0.64f, s * 0.45f), 0.2f, 6, color);
        // The keyhole is black at 55% of the icon's alpha, so it fades with the icon: 255 gives
        // 140.
        var hole = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.55f));
        Raylib.DrawCircleV(c + new Vector2(0, s * 0.13f), s * 0.06f, hole);
        Raylib.DrawRectangleRec(new Rectangle(c.X - s * 0.025f, c.Y + s * 0.14f, s * 0.05f, s * 0.12f), hole);
    }

    static void Star(Vector2 c, float s, Raylib_cs.Color color)
    {
        var outer = s * 0.46f;
        var inner = outer * 0.42f;
        var centre = c + new Vector2(0, s * 0.04f);
        Vector2 Point(int i)
        {
            // Starts at the top and steps 36° at a time; even points lie on the outer radius and
            // odd ones on the inner.
            var a = -MathF.PI / 2f + i * MathF.PI / 5f;
            return centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (i % 2 == 0 ? outer : inner);
        }
        // Ten triangles fan out from the centre. Point(10) is a full turn from Point(0) and also
        // even, so the last one closes the outline.
        for (var i = 0; i < 10; i++) Shapes.Triangle(centre, Point(i), Point(i + 1), color);
    }
}
