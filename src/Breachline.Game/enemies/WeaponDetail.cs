using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;

namespace Breachline.Game;

/// <summary>An enemy gun's parts the level play reads: the muzzle the shots leave from.</summary>
[SceneRecord]
public sealed class WeaponDetail
{
    public Transform? gunNosel;
}
