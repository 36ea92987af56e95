using Breachline.Engine.Data;
using Breachline.Engine.Loading;

namespace Breachline.Engine.UI;

/// <summary>How much of a <see cref="UiImage"/> its <see cref="UiImage.Fill"/> shows.</summary>
public enum UiFillMode { None, Horizontal, Vertical, Radial }

/// <summary>What a <see cref="UiImage"/> draws in its rectangle.</summary>
public enum UiShape { Rect, Rounded, Circle, Icon }

/// <summary>
/// A coloured shape or built-in icon filling its rectangle, optionally only in part
/// (<see cref="Fill"/>): health bars fill horizontally from the left, vertically from the bottom,
/// radially clockwise from the top. A button on the same object tints it with its state colour.
/// </summary>
public sealed class UiImage : UiElement, IValidated
{
    public Color Color = Color.White;
    /// <summary>0 shows nothing … 1 the whole shape; only used when <see cref="FillMode"/> is not None.</summary>
    public float Fill = 1f;
    public UiFillMode FillMode = UiFillMode.None;
    public UiShape Shape = UiShape.Rect;
    /// <summary>Corner radius of <see cref="UiShape.Rounded"/>, in reference units.</summary>
    public float CornerRadius = 8f;
    /// <summary>Which icon <see cref="UiShape.Icon"/> draws; one of <see cref="UiIcons.Names"/>.</summary>
    public string Icon = "";
    /// <summary>Degrees the shape is turned about its rectangle's centre, clockwise on screen (an arrow pointing somewhere).</summary>
    public float Turn;

    public void Validate(FieldErrors errors)
    {
        errors.Range(nameof(Fill), Fill, 0f, 1f);
        errors.AtLeast(nameof(CornerRadius), CornerRadius, 0f);
        errors.Finite(nameof(Turn), Turn);
        if (Shape == UiShape.Icon && !UiIcons.IsKnown(Icon))
            errors.Add(nameof(Icon), $"unknown icon \"{Icon}\" (known: {string.Join(", ", UiIcons.Names)})");
        else if (!string.IsNullOrEmpty(Icon) && !UiIcons.IsKnown(Icon))
            errors.Add(nameof(Icon), $"unknown icon \"{Icon}\"");
    }
}
