using Breachline.Engine.Scenes;

namespace Breachline.Game;

/// <summary>A gun pickup: the number of the gun the player gets by running through its trigger.</summary>
public sealed class PickGun : Component
{
    public int GunNo = 1;
}
