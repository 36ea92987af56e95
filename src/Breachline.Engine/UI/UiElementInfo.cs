namespace Breachline.Engine.UI;

/// <summary>
/// A description of one UI element for tools and bots (the window host's UI dump): where it is,
/// what it says and whether a player could see and press it.
/// </summary>
/// <param name="Path">The object's path from its root ("Canvas/Hud/Fire").</param>
/// <param name="Kind">"text", "button" or "image".</param>
/// <param name="Text">The label (a button's is the first text below it); "" when there is none.</param>
/// <param name="Rect">Where it is drawn, in window pixels.</param>
/// <param name="Visible">Shown in the last layout and not under a group faded to nothing.</param>
/// <param name="Interactable">A visible button a finger would press; false for other elements.</param>
/// <param name="Fill">An image's fill, 0 (nothing shown) to 1 (all of it); 1 for the other kinds.</param>
public readonly record struct UiElementInfo(string Path, string Kind, string Text, PixelRect Rect, bool Visible, bool Interactable, float Fill = 1f);
