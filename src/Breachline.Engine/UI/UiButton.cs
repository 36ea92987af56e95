using Breachline.Engine.Data;
using Breachline.Engine.Loading;

namespace Breachline.Engine.UI;

/// <summary>The look a <see cref="UiButton"/> is in, chosen by its colours.</summary>
public enum UiButtonState { Normal, Hovered, Pressed, Disabled }

/// <summary>
/// A pressable area. A finger (or a bound key) that goes down on it holds it: <see cref="Pressed"/>
/// is raised when the first holder starts and <see cref="Released"/> when the last lets go, for
/// buttons meant to be held (fire, zoom). <see cref="OnClick"/> is raised when a finger is lifted
/// over the same button it went down on. The state colour tints the <see cref="UiImage"/>s of its
/// own object. A button that is not interactable, or under a non-interactable group, lets
/// pointers through to whatever lies beneath.
/// </summary>
public sealed class UiButton : UiElement
{
    int holders;
    bool hovered;
    bool interactableInTree = true;

    public SceneEvent OnClick = new();
    public SceneEvent Pressed = new();
    public SceneEvent Released = new();
    public bool Interactable = true;

    public Color NormalColor = Color.White;
    public Color HoveredColor = new(0.9f, 0.9f, 0.9f);
    public Color PressedColor = new(0.72f, 0.72f, 0.72f);
    public Color DisabledColor = new(0.55f, 0.55f, 0.55f, 0.6f);

    /// <summary>True while at least one finger or key holds the button down.</summary>
    public bool IsHeld => holders > 0;

    /// <summary>True while the hover pointer (the desktop mouse) is over it.</summary>
    public bool IsHovered => hovered;

    /// <summary>Interactable itself and not under a group that switched interaction off (as of the last layout).</summary>
    public bool IsInteractable => Interactable && interactableInTree;

    public UiButtonState State =>
        !IsInteractable ? UiButtonState.Disabled
        : IsHeld ? UiButtonState.Pressed
        : hovered ? UiButtonState.Hovered
        : UiButtonState.Normal;

    public Color StateColor => State switch
    {
        UiButtonState.Disabled => DisabledColor,
        UiButtonState.Pressed => PressedColor,
        UiButtonState.Hovered => HoveredColor,
        _ => NormalColor,
    };

    /// <summary>The input router moves the hover pointer on and off the button.</summary>
    internal void MarkHovered(bool value) => hovered = value;

    /// <summary>The layout says whether a group above switched interaction off.</summary>
    internal void MarkInteractableInTree(bool value) => interactableInTree = value;

    /// <summary>A holder starts holding it; the first one raises <see cref="Pressed"/>.</summary>
    internal void Hold()
    {
        holders++;
        if (holders == 1) Pressed.Invoke();
    }

    /// <summary>A holder lets go; the last one raises <see cref="Released"/>, then <see cref="OnClick"/> when it counts as a click.</summary>
    internal void Let(bool click)
    {
        if (holders == 0) return;
        holders--;
        if (holders == 0) Released.Invoke();
        if (click) OnClick.Invoke();
    }
}
