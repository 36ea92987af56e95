/*
 * Drives a built one-location level through the manager's fire, zoom and reload calls and steps
 * simulated time between them, checking gun state against the HUD. Each test gets its own level
 * from the shared helper, which returns only when the controls are up and the gun is drawn. The
 * ammunition text has two sources here: a routine that runs while fire is held, and a delayed
 * update after a reload.
 */
namespace Breachline.Game.Tests;

/// <summary>The fire button held over simulated time, the zoom toggle with its scope, and the reload.</summary>
public sealed class FireZoomReloadTests : GameTest
{
    static LevelFixture Level(string activeGuns = "1")
    {
        var level = new LevelFixture();
        level.AddLocation(0f, 0f);
        level.Build(m => m.activeGuns = activeGuns, guns: true);
        Assert.True(level.RunUntilControls());
        // The gun is up: the draw after the arrival is over.
        level.Host.StepSeconds(0.5f);
        return level;
    }

    [Fact]
    public void Held_fire_shoots_and_the_ammunition_text_follows_every_frame_until_the_release()
    {
        var level = Level();
        var manager = level.Manager;
        var rifle = level.Guns[0];
        var label = level.Ui.ammoStat!;

        manager.fire(true);
        var routine = manager.updateAmmoStatIE;
        Assert.NotNull(routine);
        manager.fire(true);
        // A repeated press must keep the running routine, since the release below is checked
        // against this same instance.
        Assert.Same(routine, manager.updateAmmoStatIE);
        Assert.True(manager.thirdPersonController!.FireInput);

        level.Host.StepSeconds(0.5f);
        // Half a second of fire must spend 3 to 10 of the 30 rounds.
        Assert.InRange(rifle.RoundsInClip, 20, 27);
        Assert.Equal($"{rifle.RoundsInClip} / 30", label.Text);

        manager.fire(false);
        Assert.Null(manager.updateAmmoStatIE);
        Assert.False(routine!.IsRunning);
        Assert.False(manager.thirdPersonController.FireInput);
        var left = rifle.RoundsInClip;
        level.Host.StepSeconds(0.5f);
        Assert.Equal(left, rifle.RoundsInClip);

        // A release with nothing running only lets go of the trigger.
        manager.fire(false);
        Assert.Null(manager.updateAmmoStatIE);
    }

    [Fact]
    public void Switching_guns_while_fire_is_held_keeps_the_text_on_the_gun_of_the_press_until_the_release()
    {
        var level = Level("1,2");
        var manager = level.Manager;
        manager.fire(true);
        level.Host.StepSeconds(0.3f);
        // Taken before the switch, so a text that moved on to the second gun, whose clip holds 8,
        // would differ.
        var rifleText = $"{level.Guns[0].RoundsInClip} / 30";
        manager.changeGun();
        level.Host.StepSeconds(2f);
        Assert.Equal(2, manager.characterMotor!.WeaponInHand);
        Assert.Equal(rifleText, level.Ui.ammoStat!.Text);

        manager.fire(false);
        manager.reloadWeapon();
        // Just past the 1.8 s after which a reload rewrites the text, now from the gun in hand.
        level.Host.StepSeconds(1.9f);
        Assert.EndsWith(" / 8", level.Ui.ammoStat.Text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Zoom_toggles_whatever_it_is_given_and_the_scope_shows_exactly_while_zoomed(bool first, bool second)
    {
        var level = Level();
        var manager = level.Manager;
        var scope = level.Ui.zoomScopeAnimator!;
        // The argument does not set the state: in the false, true case, zoom(false) still switches
        // on and zoom(true) off.
        manager.zoom(first);
        Assert.True(manager.thirdPersonController!.ZoomInput);
        Assert.True(scope.GetBool("appear"));
        manager.zoom(second);
        Assert.False(manager.thirdPersonController.ZoomInput);
        Assert.False(scope.GetBool("appear"));
    }

    [Theory]
    // reload time of the gun: shorter than the 1.8 s before the text is read, and longer (the shipped rifle's)
    [InlineData(1f)]
    [InlineData(2.2f)]
    public void Reload_fills_the_clip_and_the_text_shows_it_once_the_reload_is_through(float reloadTime)
    {
        var level = Level();
        var manager = level.Manager;
        var rifle = level.Guns[0];
        rifle.Reserve = 50;
        rifle.ReloadTime = reloadTime;
        manager.fire(true);
        level.Host.StepSeconds(0.5f);
        manager.fire(false);
        var shown = level.Ui.ammoStat!.Text;
        Assert.Equal($"{rifle.RoundsInClip} / 30", shown);
        // Counted before the reload refills the clip; the reserve must drop by just this many, so
        // 5 fired leaves 45 of 50.
        var fired = 30 - rifle.RoundsInClip;
        manager.reloadWeapon();
        Assert.True(rifle.IsReloading);
        level.Host.StepSeconds(1.7f);
        // Even the 1 s reload must not show in the text yet.
        Assert.Equal(shown, level.Ui.ammoStat.Text);
        // Brings the total wait to 1.9 s for the 1 s reload and 2.3 s for the 2.2 s one, 0.1 s
        // past whichever ends later, delay or reload.
        level.Host.StepSeconds(MathF.Max(1.8f, reloadTime) + 0.1f - 1.7f);
        Assert.Equal("30 / 30", level.Ui.ammoStat.Text);
        Assert.Equal(50 - fired, rifle.Reserve);
    }
}
