using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;

namespace Breachline.Engine.UI;

/// <summary>How a <see cref="UiRoot"/> turns its reference size into the window's size.</summary>
public enum UiScaleMode
{
    /// <summary>Scale = min(width / reference width, height / reference height): the whole reference canvas always fits.</summary>
    Fit,
    /// <summary>Scale = height / reference height: sizes follow the window's height, width may overflow or leave room.</summary>
    MatchHeight,
}

/// <summary>
/// The top of a UI tree. Its rectangle is the whole window; everything below it is laid out in
/// reference units (a 1280×720 canvas by default) multiplied by <see cref="Scale"/>, so a HUD
/// authored once keeps its proportions on every screen. Roots are drawn in <see cref="Order"/>.
/// </summary>
public sealed class UiRoot : Component, IValidated
{
    public float ReferenceWidth = 1280f;
    public float ReferenceHeight = 720f;
    public UiScaleMode ScaleMode = UiScaleMode.Fit;
    /// <summary>Roots with a higher order are drawn later, over the others, and hit first.</summary>
    public int Order;
    /// <summary>Grows with the screen's <see cref="UiScreen.InterfaceScale"/>; off for a tree that must keep its size (a full-screen backdrop, a debug view).</summary>
    public bool FollowsInterfaceScale = true;

    /// <summary>Window pixels per reference unit, from the last layout.</summary>
    public float Scale { get; internal set; } = 1f;

    /// <summary>The scale this root has on a window of the given size.</summary>
    public float ScaleFor(float width, float height)
    {
        var h = height / ReferenceHeight;
        return ScaleMode == UiScaleMode.MatchHeight ? h : MathF.Min(width / ReferenceWidth, h);
    }

    protected internal override void OnEnabled() => Scene.Ui.AddRoot(this);

    protected internal override void OnDisabled() => Scene.Ui.RemoveRoot(this);

    public void Validate(FieldErrors errors)
    {
        errors.Above(nameof(ReferenceWidth), ReferenceWidth, 0f);
        errors.Above(nameof(ReferenceHeight), ReferenceHeight, 0f);
    }
}
