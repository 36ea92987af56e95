using Breachline.Engine.Scenes;

namespace Breachline.Engine.UI;

/// <summary>
/// Base of the UI parts that are shown or pressed (images, texts, buttons). They take the
/// rectangle of their object (its <see cref="UiRect"/>, or the parent's rectangle without one) and
/// are shown while enabled on an active object under an enabled <see cref="UiRoot"/>.
/// </summary>
public abstract class UiElement : Component
{
    internal long shownStamp;

    /// <summary>Where the element was laid out last, in window pixels.</summary>
    public PixelRect ScreenRect { get; internal set; }

    /// <summary>The product of the alphas of the groups above it, from the last layout.</summary>
    public float GroupAlpha { get; internal set; } = 1f;

    /// <summary>True when the last layout placed it on screen.</summary>
    public bool IsShown => shownStamp != 0 && Owner?.Scene is { } s && s.Ui.LayoutStamp == shownStamp;
}
