using Breachline.Engine.Loading;

namespace Breachline.Game;

/// <summary>
/// What follows a location: nothing, one location the character runs to by itself, or a fork of
/// a left and a right location where the player chooses.
/// </summary>
[SceneRecord]
public sealed class RightLeftTurnLocation
{
    public EnemiesInLocation? rightLocation;
    public EnemiesInLocation? leftLocation;
    public int rightLocationIndex;
    public int leftLocationIndex;

    /// <summary>True only at a fork: both sides are set.</summary>
    public bool hasAnyChoice() => rightLocation != null && leftLocation != null;

    /// <summary>The single following location, the right one first; none at a fork or a dead end.</summary>
    public EnemiesInLocation? nextLocation()
    {
        if (hasAnyChoice()) return null;
        return rightLocation ?? leftLocation;
    }
}
