using System.Numerics;
using Breachline.Engine.UI;

namespace Breachline.Desktop.UI;

/// <summary>Where a line of a given width starts inside a rectangle for each alignment (vertically centred).</summary>
internal static class TextLayout
{
    public static Vector2 Origin(PixelRect rect, Vector2 size, UiAlign align)
    {
        var x = align switch
        {
            UiAlign.Left => rect.X,
            UiAlign.Right => rect.Right - size.X,
            _ => rect.X + (rect.Width - size.X) * 0.5f,
        };
        return new Vector2(MathF.Round(x), MathF.Round(rect.Y + (rect.Height - size.Y) * 0.5f));
    }
}
