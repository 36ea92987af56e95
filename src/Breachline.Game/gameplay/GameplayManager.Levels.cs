namespace Breachline.Game;

// The level list and the scene changes through which an attempt is left.
public sealed partial class GameplayManager
{
    readonly LevelChange Leaving = new();

    /// <summary>
    /// True once this attempt asked for a change of scene (the next level, a replay) and the change
    /// was accepted: the HUD covers the level only then, so a refused change leaves its popup up.
    /// </summary>
    public bool IsLeaving => Leaving.IsLeaving;
}
