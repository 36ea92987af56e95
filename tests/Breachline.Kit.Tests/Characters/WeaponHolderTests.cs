/*
 * Exercises WeaponHolder directly: a test builds one through Holder, calls it, and reads the
 * outcome from the holder, the models' IsActive flags, the log or the animation triggers. Slot
 * numbers start at 1, and 0 means an empty hand. Arm comes before the first Select where guns are
 * involved. A draw moves forward through holder.Step, while Host.Step advances the scene the guns
 * live in, so tests that need both call both.
 */
using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Scenes;
using Breachline.Kit.Cameras;
using Breachline.Kit.Characters;
using Breachline.Kit.Rigs;
using Breachline.Kit.Weapons;

namespace Breachline.Kit.Tests.Characters;

public sealed class WeaponHolderTests : MotorPartTest
{
    /// <summary>A rifle and a pistol, each with an in-hand and a holster model, and a slot pointing at an object with no gun.</summary>
    WeaponHolder Holder(AnimationWriter? writer = null)
    {
        var holder = new WeaponHolder(Body, writer ?? new AnimationWriter());
        foreach (var name in new[] { "rifle", "pistol" })
        {
            var gun = Add(name);
            // Ten rounds a second leaves 0.1 s between shots, so the 0.2 s wait in the draw test
            // is long enough for the pistol to fire again.
            gun.AddComponent(new Gun { ShotClip = "", ReloadClip = "", FireRate = 10f });
            holder.Slots.Add(new WeaponSlot { Weapon = gun, InHand = Add(name + "Model"), Holster = Add(name + "Back") });
        }
        // Added last, so it is slot 3, the number the error message is expected to name.
        holder.Slots.Add(new WeaponSlot { Weapon = Add("junk") });
        return holder;
    }

    SceneObject Named(string name) => Scene.FindPath(name)!;

    [Fact]
    public void Arming_reports_a_slot_without_a_gun_once_and_draws_the_start_gun_at_once()
    {
        var holder = Holder();
        holder.Arm(startWeapon: 1);

        Assert.Contains("weapon slot 3 points at \"junk\"", Assert.Single(Errors()));
        Assert.Equal(1, holder.WeaponInHand);
        Assert.False(holder.IsDrawing);
        Assert.True(Named("rifleModel").IsActive);
        Assert.False(Named("rifleBack").IsActive);
        Assert.False(Named("pistolModel").IsActive);
        Assert.True(Named("pistolBack").IsActive);

        // Selecting the slot without a gun logs no second error, and a number past the last slot
        // only warns; after both the rifle is still in hand.
        holder.Select(3);
        holder.Select(9);
        Assert.Single(Errors());
        Assert.Contains(Log.Lines(LogLevel.Warn), l => l.Contains("no weapon slot 9"));
        Assert.Equal(1, holder.WeaponInHand);
    }

    [Fact]
    public void A_drawn_gun_comes_up_over_the_draw_time_and_its_shots_kick_the_animation()
    {
        var writer = Writer();
        var holder = Holder(writer);
        holder.DrawTime = 0.3f;
        holder.Arm(startWeapon: 0);
        Assert.Null(holder.CurrentGun);

        holder.Select(2);
        Assert.True(writer.Animation!.IsFired(MotorParameters.Draw));
        Assert.True(Named("pistolModel").IsActive);
        Assert.False(Named("pistolBack").IsActive);
        // The two steps straddle the 0.3 s draw time: after 0.2 s the draw is still running, after
        // 0.4 s it is over.
        holder.Step(0.2f);
        Assert.True(holder.IsDrawing);
        holder.Step(0.2f);
        Assert.False(holder.IsDrawing);

        Host.Step();
        // Clearing the trigger first means the check after the shot can only see a trigger set by
        // that shot.
        writer.Animation.ResetTrigger(KitParameters.Fire);
        Assert.True(holder.CurrentGun!.TryFire(new ViewRay(Vector3.Zero, Vector3.UnitZ)).Fired);
        Assert.True(writer.Animation.IsFired(KitParameters.Fire));

        // The gun put away no longer speaks for the hand.
        var pistol = holder.CurrentGun;
        holder.Select(1);
        writer.Animation.ResetTrigger(KitParameters.Fire);
        Host.StepSeconds(0.2f);
        Assert.True(pistol.TryFire(new ViewRay(Vector3.Zero, Vector3.UnitZ)).Fired);
        Assert.False(writer.Animation.IsFired(KitParameters.Fire));
    }

    [Fact]
    public void A_gun_removed_from_the_scene_leaves_the_hand_and_a_busy_hand_hides_only_the_gun_in_it()
    {
        var holder = Holder();
        holder.Arm(startWeapon: 1);
        holder.ShowGunInHand(false);
        Assert.False(Named("rifleModel").IsActive);
        // The holster model stays off too: hiding the gun is not the same as putting it away.
        Assert.False(Named("rifleBack").IsActive);
        holder.ShowGunInHand(true);
        Assert.True(Named("rifleModel").IsActive);

        Scene.Destroy(Named("rifle"));
        // The frame lets the scene carry out the removal before the holder is stepped. CurrentGun
        // then turns null, but the selected slot number stays 1.
        Host.Step();
        holder.Step(Frame);
        Assert.Null(holder.CurrentGun);
        Assert.Equal(1, holder.WeaponInHand);
    }

    [Fact]
    public void The_aim_refuses_a_point_that_is_not_finite()
    {
        var holder = Holder();
        holder.AimAt(new Vector3(1, 2, 3));
        // The rejected point leaves the earlier one in place instead of clearing it.
        holder.AimAt(new Vector3(float.NaN, 0, 0));
        Assert.Equal(new Vector3(1, 2, 3), holder.AimPoint);
        holder.StopAiming();
        Assert.False(holder.IsAiming);
    }
}
