namespace Breachline.Engine.UI;

/// <summary>What a point on the screen hits in the UI.</summary>
public enum UiHit
{
    /// <summary>No UI takes the point; a finger there belongs to gestures.</summary>
    None,
    /// <summary>A pointer-blocking group takes the point, but no button.</summary>
    Blocked,
    /// <summary>An interactable button is the topmost thing under the point.</summary>
    Button,
}
