namespace Breachline.Game;

// What the player's own view shows of the fight around a popup.
public sealed partial class GameplayManager
{
    /// <summary>A popup is opening: the zoom goes off with its scope, so no overlay of the fight stays over the popup.</summary>
    public void DropZoomForPopup() => ClearZoom();
}
