using Breachline.Engine.Loading;

namespace Breachline.Game;

/// <summary>One location of the scene: its volume and the locations that follow it.</summary>
[SceneRecord]
public sealed class Locations
{
    public EnemiesInLocation? locationCircle;
    public RightLeftTurnLocation choices = new();
}
