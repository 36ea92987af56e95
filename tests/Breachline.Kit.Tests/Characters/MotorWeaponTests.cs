/*
 * Tests weapon choice, drawing and reloading on a Motor in a full character scene. Selecting a
 * number puts one gun in hand and shows the others on the back, with 0 meaning empty hands. A
 * refused number leaves the current gun where it was. A newly selected gun must finish its draw
 * before it can fire. Steps pass the changes on to the animation and let the draw and reload times
 * run out.
 */
using Breachline.Engine.Diagnostics;
using Breachline.Kit.Characters;
using Breachline.Kit.Rigs;
using Breachline.Kit.Tests.Control;
using Breachline.Kit.Weapons;

namespace Breachline.Kit.Tests.Characters;

public sealed class MotorWeaponTests : ControlTest
{
    /// <summary>Gun numbers given in turn, and what is in hand afterwards: number, rifle/pistol in hand, rifle/pistol on the back. Slot 3 points at no gun.</summary>
    [Theory]
    [InlineData("", 1, true, false, false, true)]
    [InlineData("0", 0, false, false, true, true)]
    [InlineData("2", 2, false, true, true, false)]
    [InlineData("2,1", 1, true, false, false, true)]
    [InlineData("0,2,0", 0, false, false, true, true)]
    [InlineData("3", 1, true, false, false, true)]
    [InlineData("3,2,3,3", 2, false, true, true, false)]
    [InlineData("7,-1", 1, true, false, false, true)]
    public void Weapon_select_holsters_and_draws(string selections, int inHand, bool rifleInHand, bool pistolInHand, bool rifleOnBack, bool pistolOnBack)
    {
        var host = Start(Character());
        var motor = MotorOf(host);
        // Starting the scene logs an error about slot 3. Clearing it here means the final check
        // sees errors from the selections alone.
        Log.Clear();
        // Dropping empty entries makes the first row select nothing, which shows the starting
        // state: rifle in hand, pistol on the back. In "3,2,3,3" the first 3 is refused, 2 draws
        // the pistol, and the last two leave it there.
        foreach (var n in selections.Split(',', StringSplitOptions.RemoveEmptyEntries)) motor.SelectWeapon(int.Parse(n));
        host.Step();

        Assert.Equal(inHand, motor.WeaponInHand);
        // With empty hands CurrentGun must be null and not the gun last held.
        Assert.Equal(inHand == 0 ? null : Object(host, "hero/" + (inHand == 1 ? "Rifle" : "Pistol")).Find<Gun>(), motor.CurrentGun);
        Assert.Equal(rifleInHand, Object(host, "hero/Rifle").IsActive);
        Assert.Equal(pistolInHand, Object(host, "hero/Pistol").IsActive);
        Assert.Equal(rifleOnBack, Object(host, "hero/RifleBack").IsActive);
        Assert.Equal(pistolOnBack, Object(host, "hero/PistolBack").IsActive);
        Assert.Empty(Errors());
    }

    [Fact]
    public void A_slot_pointing_at_no_gun_is_reported_once_at_creation_and_never_again()
    {
        var host = Start(Character());
        var motor = MotorOf(host);
        // The message names both the slot and the object it points at, so the faulty scene entry
        // can be found.
        var line = Assert.Single(Errors());
        Assert.Contains("weapon slot 3", line);
        Assert.Contains("Junk", line);

        motor.SelectWeapon(3);
        motor.SelectWeapon(3);
        host.Step(5);

        // Still the one line from creation: neither the two refused selections nor the steps add
        // another.
        Assert.Single(Errors());
        Assert.Equal(1, motor.WeaponInHand);
    }

    [Fact]
    public void A_drawn_gun_cannot_fire_until_it_is_up_and_the_dead_cannot_switch()
    {
        var host = Start(Character(motorFields: ", \"DrawTime\": 0.5"));
        var motor = MotorOf(host);
        // The gun held at the start is ready at once. The draw time applies to a gun that is
        // switched to.
        Assert.True(motor.CanFire);

        motor.SelectWeapon(2);
        host.Step();
        Assert.True(motor.IsDrawing);
        Assert.False(motor.CanFire);
        // Together with the step before it, this is just over the draw time of 0.5 seconds.
        host.StepSeconds(0.5f);
        Assert.True(motor.CanFire);

        Object(host, "hero").Find<Health>()!.DealDamage(1000f);
        host.Step();
        // The switch is refused after death, so the pistol stays in hand, but a dead character
        // cannot fire it.
        motor.SelectWeapon(1);
        Assert.Equal(2, motor.WeaponInHand);
        Assert.False(motor.CanFire);
    }

    [Fact]
    public void The_reload_input_reloads_the_gun_in_hand_and_the_animation_shows_it()
    {
        var host = Start(Character());
        var motor = MotorOf(host);
        var rifle = motor.CurrentGun!;
        // A partly used clip, so that there is something to reload.
        rifle.RoundsInClip = 10;

        motor.Reload();
        host.Step();
        Assert.True(AnimationOf(host).GetBool(KitParameters.Reload));
        Assert.Equal(1f, AnimationOf(host).GetFloat(KitParameters.ReloadTime));

        // Just past the reload time of 1 second. The reload adds 20 rounds to the 10 in the clip,
        // leaves 40 in reserve, and clears the animation flag.
        host.StepSeconds(1.05f);
        Assert.Equal(30, rifle.RoundsInClip);
        Assert.Equal(40, rifle.Reserve);
        Assert.False(AnimationOf(host).GetBool(KitParameters.Reload));
    }
}
