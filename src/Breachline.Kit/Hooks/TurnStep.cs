namespace Breachline.Kit.Hooks;

/// <summary>
/// One frame of camera turning by the player input: the inputs it read and the turn it will
/// apply, in degrees. The touch-turn hook may replace <see cref="Horizontal"/> and
/// <see cref="Vertical"/>; the other values are there so it can work out its own.
/// </summary>
public struct TurnStep
{
    /// <summary>The horizontal axis the kit read this frame (mouse or touch turn input).</summary>
    public float InputX;

    /// <summary>The vertical axis the kit read this frame.</summary>
    public float InputY;

    /// <summary>Degrees per frame for one unit of input, as the player input is set up.</summary>
    public float HorizontalSpeed;

    public float VerticalSpeed;

    /// <summary>The clock's time scale this frame; 0 while paused.</summary>
    public float TimeScale;

    /// <summary>1 when not zooming, smaller while zoomed in with a gun.</summary>
    public float ZoomScale;

    /// <summary>Degrees added to the camera's horizontal angle.</summary>
    public float Horizontal;

    /// <summary>Degrees added to the camera's vertical angle.</summary>
    public float Vertical;
}
