using Breachline.Engine.Scenes;

namespace Breachline.Game;

/// <summary>A standing point of a location with its left and right neighbours in the row.</summary>
public sealed class StandingPointInfo
{
    public Transform current;
    public Transform? right;
    public Transform? left;
    public float timeToReach;
    public float distanceToNextDestination;
    public float speedToNextDestination = 1f;

    public StandingPointInfo(Transform current, Transform? left, Transform? right)
    {
        this.current = current;
        this.left = left;
        this.right = right;
    }
}
