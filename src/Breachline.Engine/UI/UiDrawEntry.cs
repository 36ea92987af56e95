using Breachline.Engine.Data;

namespace Breachline.Engine.UI;

/// <summary>What a <see cref="UiDrawEntry"/> asks the window host to draw.</summary>
public enum UiDrawKind { Image, Text, RichText }

/// <summary>
/// One UI element to draw this frame, in back-to-front order. <see cref="Color"/> already holds
/// the button tint and the groups' alpha; shape, fill, icon, alignment and rich-text runs are read
/// from <see cref="Element"/>. Sizes given in reference units are multiplied by <see cref="Scale"/>.
/// </summary>
public struct UiDrawEntry
{
    public UiElement Element;
    public UiDrawKind Kind;
    public PixelRect Rect;
    public Color Color;
    /// <summary>The label for texts (markup included for rich text); null for images.</summary>
    public string? Text;
    /// <summary>Font size in pixels for texts.</summary>
    public float FontSize;
    /// <summary>Window pixels per reference unit of the element's root.</summary>
    public float Scale;
}
