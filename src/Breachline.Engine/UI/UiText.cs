using Breachline.Engine.Data;
using Breachline.Engine.Loading;

namespace Breachline.Engine.UI;

/// <summary>Where a text line sits across its rectangle; vertically it is always centred.</summary>
public enum UiAlign { Left, Center, Right }

/// <summary>A plain text label in one colour and size.</summary>
public sealed class UiText : UiElement, IValidated
{
    public string Text = "";
    /// <summary>Font size in reference units.</summary>
    public float Size = 24f;
    public Color Color = Color.White;
    public UiAlign Align = UiAlign.Center;

    public void Validate(FieldErrors errors)
    {
        errors.Above(nameof(Size), Size, 0f);
    }
}
