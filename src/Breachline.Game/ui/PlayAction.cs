namespace Breachline.Game;

/// <summary>What a player can do in a level with a key or a pad button; each presses the HUD button of the same name.</summary>
public enum PlayAction
{
    None,
    Fire, Zoom, Reload, Crouch, Grenade, DropGrenade, Cover, NextGun, Pause, Left, Right,
}
