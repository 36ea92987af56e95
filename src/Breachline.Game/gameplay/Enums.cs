namespace Halvecor;

/// <summary>The small enumerations the level play shares.</summary>
public static class Enums
{
    /// <summary>Which side of a fork the player takes.</summary>
    public enum TurnDirection
    {
        LEFT = 0,
        RIGHT = 1,
    }
}
