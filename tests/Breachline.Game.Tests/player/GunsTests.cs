using Breachline.Engine.Diagnostics;

namespace Breachline.Game.Tests;

/// <summary>The guns the player owns, the one in hand, switching, pickups, and the numbers refused.</summary>
public sealed class GunsTests : GameTest
{
    [Theory]
    // activeGuns → the owned guns in order, for a character with three weapon slots; whether a piece was refused with an error
    [InlineData("1", "1", false)]
    [InlineData("1,2", "1,2", false)]
    [InlineData(" 2 , 3", "2,3", false)]
    [InlineData("", "", false)]
    [InlineData("1,,2,", "1,2", false)]
    [InlineData("2,1,2", "2,1", false)]
    [InlineData("x", "", true)]
    [InlineData("0", "", true)]
    [InlineData("9", "", true)]
    [InlineData("1,-2,3", "1,3", true)]
    [InlineData("1;2", "", true)]
    public void ActiveGuns_is_read_tolerantly(string activeGuns, string owned, bool refused)
    {
        var guns = new OwnedGuns().Read(activeGuns, slotCount: 3);
        Assert.Equal(owned, string.Join(",", guns.Guns));
        Assert.Equal(refused, Errors().Any(l => l.StartsWith($"activeGuns \"{activeGuns}\"", StringComparison.Ordinal)));
    }

    static (LevelFixture Level, PlayerHud Hud) Level(string activeGuns = "1", int currentGun = 1)
    {
        var level = new LevelFixture();
        level.AddLocation(0f, 0f);
        level.Build(m =>
        {
            m.activeGuns = activeGuns;
            m.currentGunNo = currentGun;
        }, guns: true);
        var hud = PlayerHud.AddTo(level);
        Assert.True(level.RunUntilControls());
        return (level, hud);
    }

    [Theory]
    // owned, gun in hand → gun in hand after each of three switches
    [InlineData("1", 1, "1,1,1")]
    [InlineData("1,2", 1, "2,1,2")]
    [InlineData("2", 1, "2,2,2")]
    // Only the gun one above is ever stepped to: gun 1 obtained after gun 2 is out of the cycle (its button still selects it).
    [InlineData("2,1", 2, "2,2,2")]
    [InlineData("1,2,2", 2, "1,2,1")]
    public void Switching_steps_to_the_owned_gun_one_above_or_back_to_the_first(string owned, int inHand, string after)
    {
        var (level, _) = Level(owned, inHand);
        var manager = level.Manager;
        var seen = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            manager.changeGun();
            level.Host.Step();
            Assert.Equal(manager.currentGunNo, manager.characterMotor!.WeaponInHand);
            seen.Add(manager.currentGunNo);
        }
        Assert.Equal(after, string.Join(",", seen));
    }

    [Theory]
    // activeGuns at the start → whether the change-gun button and the gun buttons show: a gun
    // listed twice is still one gun, with nothing to change to
    [InlineData("1", false)]
    [InlineData("1,1", false)]
    [InlineData("2,2,2", false)]
    [InlineData("1,2", true)]
    [InlineData("1,1,2", true)]
    [InlineData("2,1,1", true)]
    public void The_change_gun_button_shows_only_for_two_different_guns(string activeGuns, bool shown)
    {
        var (level, hud) = Level(activeGuns);
        level.Manager.updateGunsStatus();
        Assert.Equal(shown, hud.ChangeGun.IsActive);
        Assert.Equal(shown, hud.Gun1.IsActive);
        Assert.Equal(shown, hud.Gun2.IsActive);
    }

    [Fact]
    public void A_pickup_adds_the_gun_shows_its_buttons_and_holster_and_a_second_one_changes_nothing_visible()
    {
        var (level, hud) = Level();
        var manager = level.Manager;
        Assert.False(hud.ChangeGun.IsActive);
        Assert.False(hud.Gun1.IsActive || hud.Gun2.IsActive);
        Assert.False(hud.Holsters[1].IsActive);

        manager.pickGun(2);
        Assert.Equal("1,2", manager.activeGuns);
        Assert.True(hud.ChangeGun.IsActive);
        Assert.True(hud.Gun1.IsActive && hud.Gun2.IsActive);
        Assert.False(hud.Holsters[0].IsActive, "the gun in hand shows no holster");
        Assert.True(hud.Holsters[1].IsActive);

        manager.pickGun(2);
        Assert.Equal("1,2,2", manager.activeGuns);
        Assert.Equal(1, manager.getGunIndex(2));
        Assert.True(hud.ChangeGun.IsActive);

        manager.SelectGun(2);
        level.Host.Step();
        Assert.Equal(2, manager.characterMotor!.WeaponInHand);
        Assert.True(hud.Holsters[0].IsActive);
        Assert.False(hud.Holsters[1].IsActive);
        level.Host.StepSeconds(1.85f);
        Assert.Equal("8 / 8", level.Ui.ammoStat!.Text);
    }

    [Theory]
    // what is asked, the owned guns before → the error logged
    [InlineData("pickGun 0", "1", "gun 0 has no weapon slot (the character has 2) in function pickGun()")]
    [InlineData("pickGun 3", "1", "gun 3 has no weapon slot (the character has 2) in function pickGun()")]
    [InlineData("SelectGun 2", "1", "gun 2 is not owned (activeGuns \"1\") in function SelectGun()")]
    [InlineData("SelectGun 7", "1,2", "gun 7 has no weapon slot (the character has 2) in function SelectGun()")]
    [InlineData("changeGun", "", "activeGuns \"\" names no usable gun in function changeGun(); gun 1 stays in hand")]
    [InlineData("changeGun", "x", "activeGuns \"x\" names no usable gun in function changeGun(); gun 1 stays in hand")]
    public void Numbers_outside_the_slots_or_not_owned_are_refused_and_the_gun_in_hand_stays(string call, string owned, string error)
    {
        var (level, _) = Level(owned);
        var manager = level.Manager;
        var parts = call.Split(' ');
        switch (parts[0])
        {
            case "pickGun": manager.pickGun(int.Parse(parts[1])); break;
            case "SelectGun": manager.SelectGun(int.Parse(parts[1])); break;
            default: manager.changeGun(); break;
        }
        level.Host.Step();
        Assert.Contains(error, Log.Lines(LogLevel.Error));
        Assert.Equal(owned, manager.activeGuns);
        Assert.Equal(1, manager.currentGunNo);
        Assert.Equal(1, manager.characterMotor!.WeaponInHand);
    }
}
