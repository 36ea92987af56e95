namespace Breachline.Game;

/// <summary>
/// The few values that outlive a scene load for the life of the process: which level is played,
/// where the next start of a level scene begins, and a copy of the unlocked-level count.
/// </summary>
public static class StaticData
{
    /// <summary>Record index the next level start begins at; 0 is a normal start.</summary>
    public static int replayLocation;

    /// <summary>The level number being played, 1-based.</summary>
    public static int currentLevel = 1;

    /// <summary>The menu's copy of the persisted unlocked-level count.</summary>
    public static int totalUnlockedLevels = 1;

    /// <summary>Back to the values the process starts with (a test begins from here).</summary>
    public static void Reset()
    {
        replayLocation = 0;
        currentLevel = 1;
        totalUnlockedLevels = 1;
    }
}
