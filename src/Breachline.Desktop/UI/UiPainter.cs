using Breachline.Engine.UI;
using Raylib_cs;

namespace Breachline.Desktop.UI;

/// <summary>
/// Draws the scene's UI over the 3D view, back to front, from the layout the engine made at the
/// window's size. Button states tint through the entry colours; on top of that a hovered button
/// gets a light rim and a pressed one sinks a little, so the state reads at a glance.
/// </summary>
internal static class UiPainter
{
    public static void Draw(UiScreen ui)
    {
        foreach (ref readonly var entry in ui.DrawEntries)
        {
            var button = ButtonOf(entry.Element);
            var e = entry;
            if (button is { State: UiButtonState.Pressed }) e.Rect = Sink(e.Rect, e.Scale);
            switch (entry.Kind)
            {
                case UiDrawKind.Image when entry.Element is UiImage image:
                    ImagePainter.Draw(image, e);
                    if (button is { State: UiButtonState.Hovered } && image.Shape != UiShape.Icon) Rim(image, e);
                    break;
                case UiDrawKind.Text when entry.Element is UiText text:
                    DrawText(text, e);
                    break;
                case UiDrawKind.RichText when entry.Element is UiRichText rich:
                    RichTextPainter.Draw(rich, e);
                    break;
            }
        }
    }

    static void DrawText(UiText text, in UiDrawEntry entry)
    {
        var label = entry.Text ?? "";
        if (label.Length == 0) return;
        var size = TextPainter.Measure(label, entry.FontSize);
        TextPainter.Draw(label, TextLayout.Origin(entry.Rect, size, text.Align), entry.FontSize, entry.Color.ToRaylib());
    }

    /// <summary>The button on the element's own object, found without allocating.</summary>
    static UiButton? ButtonOf(UiElement element)
    {
        var comps = element.Owner.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is UiButton b && b.IsActiveAndEnabled) return b;
        return null;
    }

    static PixelRect Sink(PixelRect r, float scale)
    {
        var inset = 2f * scale;
        return new PixelRect(r.X + inset, r.Y + inset * 1.5f, r.Width - 2f * inset, r.Height - 2f * inset);
    }

    static void Rim(UiImage image, in UiDrawEntry entry)
    {
        var rim = new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)(170 * entry.Color.A));
        var r = entry.Rect.ToRectangle();
        var thick = MathF.Max(1.5f, 2f * entry.Scale);
        if (image.Shape == UiShape.Circle)
        {
            Raylib.DrawRing(entry.Rect.Center, MathF.Min(r.Width, r.Height) * 0.5f - thick, MathF.Min(r.Width, r.Height) * 0.5f, 0, 360, 48, rim);
            return;
        }
        Raylib.DrawRectangleRoundedLinesEx(r, ImagePainter.Roundness(image, entry.Rect, entry.Scale), 10, thick, rim);
    }
}
