using System.Numerics;
using Breachline.Desktop.UI;
using Raylib_cs;

namespace Breachline.Desktop.Hosting;

/// <summary>
/// Shown over the game when a scene fails to load: the file's problems, each wrapped to the
/// window's width, as many as fit above a button back to the main menu. It takes the mouse and
/// Enter/Escape while it is up; the game underneath keeps its last good scene (or is already on its
/// way back to the menu) and nothing exits.
/// </summary>
public sealed class ErrorScreen
{
    const float Margin = 64f, Top = 120f, LineHeight = 28f, TextSize = 20f;

    /// <summary>How far the second and later rows of a wrapped problem are set in.</summary>
    const float Indent = 24f;

    readonly List<string> lines = new();
    readonly List<(string text, float x)> rows = new();
    readonly List<string> wrapped = new();
    bool pressedOnButton;
    string title = "", label = "", more = "";
    int laidOutWidth = -1, laidOutHeight = -1;

    /// <summary>The scene the button goes back to, as its label names it.</summary>
    public string BackScene { get; private set; } = "";

    public bool IsShown { get; private set; }

    /// <summary>What failed: the scene's name ("Level3"), or what was asked for ("Level 9").</summary>
    public string Failed { get; private set; } = "";

    public IReadOnlyList<string> Lines => lines;

    /// <summary>The last row, counting the problems that did not fit (after <see cref="Rows"/>); "" when all fit.</summary>
    public string More => more;

    /// <summary>Shows the problems of scene <paramref name="scene"/>, with a way back to <paramref name="backScene"/>.</summary>
    public void Show(string scene, IReadOnlyList<string> errors, string backScene) =>
        Show(scene, $"Scene \"{scene}\" could not be loaded", errors, backScene);

    /// <summary>Shows problems found before any scene could be tried, under a title of their own.</summary>
    public void Show(string what, string heading, IReadOnlyList<string> errors, string backScene)
    {
        Failed = what;
        BackScene = backScene;
        lines.Clear();
        lines.AddRange(errors);
        title = heading;
        label = $"Back to {backScene}";
        laidOutWidth = -1;
        IsShown = true;
        pressedOnButton = false;
    }

    public void Hide() => IsShown = false;

    /// <summary>Where the back button sits in a window of the given size.</summary>
    public static Rectangle ButtonRect(int width, int height)
    {
        var w = 420f;
        var h = 64f;
        return new Rectangle((width - w) * 0.5f, height - h - 56f, w, h);
    }

    /// <summary>True when the player asked to go back this frame (button clicked, Enter or Escape).</summary>
    public bool BackRequested(PointerSampleState pointer, bool keyBack, int width, int height)
    {
        if (!IsShown) return false;
        var over = Raylib.CheckCollisionPointRec(pointer.Position, ButtonRect(width, height));
        if (pointer.WentDown) pressedOnButton = over;
        var clicked = pointer.WentUp && pressedOnButton && over;
        if (pointer.WentUp) pressedOnButton = false;
        return clicked || keyBack;
    }

    /// <summary>
    /// The rows drawn in a window of the given size, each with where it starts: every problem
    /// wrapped to the width between the margins, whole problems only, as many as fit above the
    /// button (the rest are counted in a last row). Laid out again only when the size changes.
    /// </summary>
    public IReadOnlyList<(string text, float x)> Rows(int width, int height)
    {
        if (width == laidOutWidth && height == laidOutHeight) return rows;
        laidOutWidth = width;
        laidOutHeight = height;
        rows.Clear();
        var room = Math.Max(1, (int)((ButtonRect(width, height).Y - 16f - Top) / LineHeight));
        var textWidth = Math.Max(40f, width - 2 * Margin - Indent);
        var shown = 0;
        foreach (var line in lines)
        {
            wrapped.Clear();
            TextWrap.Lines(line, textWidth, TextSize, wrapped);
            // The last row is kept for the count of what did not fit, unless this is the last problem.
            var countRow = shown + 1 < lines.Count ? 1 : 0;
            var fit = wrapped.Count;
            if (rows.Count + fit + countRow > room)
            {
                // A first problem too long for the screen shows its beginning; the log has all of it.
                if (shown > 0) break;
                fit = Math.Max(1, room - countRow);
            }
            for (var i = 0; i < fit; i++) rows.Add((wrapped[i], Margin + (i > 0 ? Indent : 0f)));
            shown++;
        }
        more = shown < lines.Count ? $"... and {lines.Count - shown} more (see the log)" : "";
        return rows;
    }

    public void Draw(int width, int height, Vector2 mouse)
    {
        if (!IsShown) return;
        Raylib.DrawRectangle(0, 0, width, height, new Raylib_cs.Color(18, 20, 28, 235));
        var x = 64f;
        var y = 56f;
        TextPainter.Draw(title, new Vector2(x, y), 40, new Raylib_cs.Color(255, 120, 96, 255));
        var rowsShown = Rows(width, height);
        y = Top;
        foreach (var (text, rowX) in rowsShown)
        {
            TextPainter.Draw(text, new Vector2(rowX, y), TextSize, new Raylib_cs.Color(236, 236, 240, 255));
            y += LineHeight;
        }
        if (more.Length > 0)
            TextPainter.Draw(more, new Vector2(x, y), TextSize, new Raylib_cs.Color(180, 180, 190, 255));

        var button = ButtonRect(width, height);
        var hover = Raylib.CheckCollisionPointRec(mouse, button);
        var fill = pressedOnButton && hover ? new Raylib_cs.Color(40, 110, 190, 255) : hover ? new Raylib_cs.Color(70, 150, 235, 255) : new Raylib_cs.Color(56, 132, 216, 255);
        Raylib.DrawRectangleRounded(button, 0.35f, 10, fill);
        var size = TextPainter.Measure(label, 28);
        TextPainter.Draw(label, new Vector2(button.X + (button.Width - size.X) * 0.5f, button.Y + (button.Height - size.Y) * 0.5f), 28, Raylib_cs.Color.White);
    }
}
