using System.Numerics;
using Raylib_cs;

namespace Breachline.Desktop.UI;

/// <summary>
/// The game pad's prompts, each drawn as the part of the pad it names with that part lit: the four
/// face buttons as a diamond (A bottom, B right, X left, Y top), the d-pad as a cross, the
/// shoulders and triggers on the side they sit, the sticks as a ring, Start and Back as small pills.
/// </summary>
internal static class PadIcons
{
    static readonly Vector2[] Ways = [new(0, 1), new(1, 0), new(-1, 0), new(0, -1)];

    public static void Draw(string name, Vector2 c, float s, Raylib_cs.Color color)
    {
        var line = MathF.Max(1.5f, s * 0.08f);
        switch (name)
        {
            case "pad_a": Face(c, s, line, new Vector2(0, 1), color); break;
            case "pad_b": Face(c, s, line, new Vector2(1, 0), color); break;
            case "pad_x": Face(c, s, line, new Vector2(-1, 0), color); break;
            case "pad_y": Face(c, s, line, new Vector2(0, -1), color); break;
            case "pad_up": Cross(c, s, line, new Vector2(0, -1), color); break;
            case "pad_down": Cross(c, s, line, new Vector2(0, 1), color); break;
            case "pad_left": Cross(c, s, line, new Vector2(-1, 0), color); break;
            case "pad_right": Cross(c, s, line, new Vector2(1, 0), color); break;
            case "pad_lb": Shoulder(c, s, line, -1, false, color); break;
            case "pad_rb": Shoulder(c, s, line, 1, false, color); break;
            case "pad_lt": Shoulder(c, s, line, -1, true, color); break;
            case "pad_rt": Shoulder(c, s, line, 1, true, color); break;
            case "pad_ls": Stick(c, s, line, -1, color); break;
            case "pad_rs": Stick(c, s, line, 1, color); break;
            case "pad_start": Pill(c, s, line, true, color); break;
            case "pad_back": Pill(c, s, line, false, color); break;
        }
    }

    // The parts that are not the button meant: there to show where it sits, faint beside it.
    static Raylib_cs.Color Faded(Raylib_cs.Color c) => new(c.R, c.G, c.B, (byte)(c.A * 0.4f));

    static void Face(Vector2 c, float s, float line, Vector2 lit, Raylib_cs.Color color)
    {
        var r = s * 0.15f;
        foreach (var at in Ways)
        {
            var p = c + at * s * 0.3f;
            if (at == lit) Raylib.DrawCircleV(p, r * 1.15f, color);
            else Raylib.DrawRing(p, r - line, r, 0, 360, 24, Faded(color));
        }
    }

    static void Cross(Vector2 c, float s, float line, Vector2 lit, Raylib_cs.Color color)
    {
        var arm = s * 0.26f;
        foreach (var at in Ways)
        {
            var p = c + at * s * 0.25f;
            var rect = new Rectangle(p.X - arm * 0.5f, p.Y - arm * 0.5f, arm, arm);
            if (at == lit) Raylib.DrawRectangleRec(rect, color);
            else Raylib.DrawRectangleLinesEx(rect, line, Faded(color));
        }
        Raylib.DrawRectangleLinesEx(new Rectangle(c.X - arm * 0.5f, c.Y - arm * 0.5f, arm, arm), line, Faded(color));
    }

    // A shoulder is a flat bar along the top, a trigger a tall tab behind it; the lit side is filled.
    static void Shoulder(Vector2 c, float s, float line, int side, bool trigger, Raylib_cs.Color color)
    {
        for (var k = -1; k <= 1; k += 2)
        {
            var x = c.X + k * s * 0.25f;
            var bar = new Rectangle(x - s * 0.2f, c.Y + s * 0.05f, s * 0.4f, s * 0.16f);
            var tab = new Rectangle(x - s * 0.12f, c.Y - s * 0.35f, s * 0.24f, s * 0.34f);
            var litBar = k == side && !trigger;
            var litTab = k == side && trigger;
            if (litBar) Raylib.DrawRectangleRounded(bar, 0.5f, 6, color);
            else Raylib.DrawRectangleRoundedLinesEx(bar, 0.5f, 6, line, Faded(color));
            if (litTab) Raylib.DrawRectangleRounded(tab, 0.4f, 6, color);
            else Raylib.DrawRectangleRoundedLinesEx(tab, 0.4f, 6, line, Faded(color));
        }
    }

    static void Stick(Vector2 c, float s, float line, int side, Raylib_cs.Color color)
    {
        for (var k = -1; k <= 1; k += 2)
        {
            var p = c + new Vector2(k * s * 0.24f, 0);
            Raylib.DrawRing(p, s * 0.2f - line, s * 0.2f, 0, 360, 28, k == side ? color : Faded(color));
            if (k == side) Raylib.DrawCircleV(p, s * 0.12f, color);
        }
    }

    static void Pill(Vector2 c, float s, float line, bool start, Raylib_cs.Color color)
    {
        var pill = new Rectangle(c.X - s * 0.36f, c.Y - s * 0.18f, s * 0.72f, s * 0.36f);
        Raylib.DrawRectangleRoundedLinesEx(pill, 1f, 10, line, color);
        if (start)
            for (var i = -1; i <= 1; i++)
                Raylib.DrawLineEx(new Vector2(c.X - s * 0.14f, c.Y + i * s * 0.07f), new Vector2(c.X + s * 0.14f, c.Y + i * s * 0.07f), line, color);
        else
        {
            Raylib.DrawRectangleLinesEx(new Rectangle(c.X - s * 0.16f, c.Y - s * 0.08f, s * 0.14f, s * 0.14f), line, color);
            Raylib.DrawRectangleRec(new Rectangle(c.X + s * 0.02f, c.Y - s * 0.04f, s * 0.14f, s * 0.14f), color);
        }
    }
}
