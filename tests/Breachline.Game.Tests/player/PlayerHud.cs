using Breachline.Engine.Scenes;
using Breachline.Engine.UI;
using Breachline.Kit.Characters;

namespace Breachline.Game.Tests;

/// <summary>
/// The weapon and stance parts of a level's HUD added to a <see cref="LevelFixture"/> (the
/// change-gun and gun buttons, the crouch and stand icons, the grenade marker), and a holster
/// model for each of the fixture's two guns; call between <c>Build</c> and the first frame.
/// </summary>
public sealed class PlayerHud
{
    public required SceneObject ChangeGun, Gun1, Gun2, CrouchIcon, StandIcon, Grenade;
    public required SceneObject[] Holsters;

    public static PlayerHud AddTo(LevelFixture level)
    {
        var scene = level.Scene;
        var ui = level.Ui;
        var group = ui.gameplayUI!;
        SceneObject Part(string name)
        {
            var obj = scene.CreateObject(name, group.Transform);
            obj.AddComponent<UiImage>();
            return obj;
        }
        var hud = new PlayerHud
        {
            ChangeGun = Part("ChangeGun"),
            Gun1 = Part("Gun1"),
            Gun2 = Part("Gun2"),
            CrouchIcon = Part("CrouchIcon"),
            StandIcon = Part("StandIcon"),
            Grenade = Part("Grenade"),
            Holsters = [scene.CreateObject("RifleHolster", level.Character.Transform), scene.CreateObject("PistolHolster", level.Character.Transform)],
        };
        // As a level's HUD is laid out: the crouch icon up while standing, no grenade marker.
        hud.StandIcon.IsActive = false;
        hud.Grenade.IsActive = false;
        ui.changeGunBtn = hud.ChangeGun;
        ui.GunButtons = [hud.Gun1, hud.Gun2];
        ui.crouchBtnImg = hud.CrouchIcon.Find<UiImage>();
        ui.standBtnImg = hud.StandIcon.Find<UiImage>();
        ui.bombInHand = hud.Grenade;
        var slots = level.Character.Find<Motor>()!.WeaponSlots;
        for (var i = 0; i < slots.Count && i < hud.Holsters.Length; i++) slots[i].Holster = hud.Holsters[i];
        return hud;
    }
}
