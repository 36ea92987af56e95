/*
 * Plays a headless level of two locations through the moments around an arrival: a location
 * cleared during its wait, as its enemies wake or once its controls are back, and what setting out
 * does to guns, fire, zoom and HUD. TwoInARow builds the level, the host is stepped until the
 * wanted state is reached, and in most tests Kill(0) then clears the first location. Where that
 * kill falls between the stepping calls decides which stage of the arrival is interrupted, so the
 * order and length of the steps are part of each test.
 */
using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Kit.Control;

namespace Breachline.Game.Tests;

public sealed class ArrivalEdgeTests : GameTest
{
    // Each location's arrival at its middle standing point.
    static LevelFixture TwoInARow(float wait = 0f, int points = 1, bool guns = false) =>
        LevelFixture.Chain(2, points, guns: guns, endsAtLast: false, before: level =>
        {
            level.Locations[0].Volume.waitBeforeAttack = wait;
            // Integer division finds the middle: 1 point gives index 0, and 3 points give index 1,
            // which has a neighbour on each side for the two step buttons.
            foreach (var location in level.Locations) location.Volume.standingPointIndex = points / 2;
        });

    [Fact]
    public void A_location_cleared_during_its_own_wait_ends_that_arrival_at_once()
    {
        var level = TwoInARow(wait: 1f);
        Assert.True(level.RunUntil(() => level.Locations[0].Volume.isInLocation));
        level.Kill(0);
        Assert.Equal(1, level.Manager.clearedLocationsIndex);
        // Longer than the 1 s wait, so an arrival that was still pending would have resumed before
        // the checks below.
        level.Host.StepSeconds(1.2f);
        // Had the stale arrival gone on, it would have woken location 0 and put the one ahead to sleep.
        Assert.All(level.Locations[1].Enemies, e => Assert.True(e.IsActive));
        Assert.Equal(1, level.Manager.clearedLocationsIndex);
        Assert.True(level.RunUntilControls());
        Assert.Equal(1, level.LocationOfCharacter());
    }

    [Fact]
    public void A_location_cleared_just_after_its_enemies_wake_never_shows_its_controls()
    {
        var level = TwoInARow();
        Assert.True(level.RunUntil(() => level.Locations[0].Volume.isInLocation));
        level.Host.Step(10);
        level.Kill(0);
        var shownAway = false;
        // Three seconds at 60 frames each, looked at frame by frame, because controls that flashed
        // up briefly would be missed by one check at the end.
        for (var i = 0; i < 60 * 3; i++)
        {
            level.Host.Step();
            var controlsUp = level.Ui.gameplayUI!.IsActive || level.Ui.leftDirectionBtn!.IsActive || level.Ui.rightDirectionBtn!.IsActive;
            // Controls seen at location 1 are legitimate, so they count only while the character
            // is anywhere else.
            shownAway |= controlsUp && level.LocationOfCharacter() != 1;
        }
        Assert.False(shownAway);
        Assert.True(level.RunUntilControls());
        Assert.Equal(1, level.LocationOfCharacter());
    }

    [Fact]
    public void A_location_cleared_after_its_controls_came_back_shows_no_step_buttons_during_the_next_run()
    {
        var level = TwoInARow(points: 3);
        Assert.True(level.RunUntilControls());
        level.Kill(0);
        var shownAway = false;
        // The limit is frame 1800 of the scene's clock, not 1800 turns of this loop; it keeps a
        // stalled run from looping forever.
        while (level.Host.Scene.Clock.Frame < 60 * 30 && !(level.Ui.gameplayUI!.IsActive && level.LocationOfCharacter() == 1))
        {
            level.Host.Step();
            shownAway |= level.LocationOfCharacter() != 1 && (level.Ui.leftDirectionBtn!.IsActive || level.Ui.rightDirectionBtn!.IsActive);
        }
        Assert.False(shownAway);
        Assert.Equal(1, level.LocationOfCharacter());
        // The step buttons may come up later than the gameplay UI that ended the loop, so they are
        // waited for.
        Assert.True(level.RunUntil(() => level.Ui.leftDirectionBtn!.IsActive && level.Ui.rightDirectionBtn!.IsActive, 3f));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void After_every_arrival_the_gun_of_the_current_number_is_back_in_hand(int gunNo)
    {
        var level = TwoInARow(guns: true);
        Assert.True(level.RunUntilControls());
        level.Manager.currentGunNo = gunNo;
        level.Kill(0);
        var motor = level.Manager.characterMotor!;
        // Seeing the hand empty first proves the gun was put away; otherwise the checks below
        // could pass on a gun that never left it.
        Assert.True(level.RunUntil(() => motor.WeaponInHand == 0, 3f));
        Assert.True(level.RunUntilControls());
        Assert.Equal(1, level.LocationOfCharacter());
        Assert.Equal(gunNo, motor.WeaponInHand);
        Assert.Same(level.Guns[gunNo - 1], motor.CurrentGun);
        Assert.True(level.Guns[gunNo - 1].Owner.IsActive);
        // Gun numbers start at 1 and the list at 0, so 2 - gunNo is the other gun: number 1 gives
        // index 1, number 2 gives index 0.
        Assert.False(level.Guns[2 - gunNo].Owner.IsActive);
    }

    [Fact]
    public void A_fire_button_held_when_the_location_is_cleared_is_let_go_so_the_gun_is_quiet_at_the_next_one()
    {
        var level = TwoInARow(guns: true);
        Assert.True(level.RunUntilControls());
        var rifle = level.Guns[0];
        // No fire(false) follows, so the button counts as held right through the clear.
        level.Manager.fire(true);
        level.Host.StepSeconds(0.5f);
        // Shows that the held button really fired; without this, a quiet gun later would prove
        // nothing.
        Assert.True(rifle.RoundsInClip < 30);
        level.Kill(0);
        Assert.True(level.RunUntilControls());
        Assert.Equal(1, level.LocationOfCharacter());
        Assert.Same(rifle, level.Manager.characterMotor!.CurrentGun);
        var rounds = rifle.RoundsInClip;
        level.Host.StepSeconds(1f);
        Assert.Equal(rounds, rifle.RoundsInClip);
        Assert.False(level.Character.Find<PlayerHands>()!.FireInput);
    }

    [Fact]
    public void Setting_out_after_a_clear_drops_the_zoom_and_its_scope()
    {
        var level = TwoInARow();
        var scope = level.Ui.zoomScopeAnimator!;
        Assert.True(level.RunUntilControls());
        var control = level.Character.Find<PlayerHands>()!;
        control.ZoomInput = true;
        scope.Set("appear", true);
        level.Kill(0);
        // No frame is stepped after the kill here, so the zoom, scope and controls must already be
        // down when Kill returns.
        Assert.False(control.ZoomInput);
        Assert.False(scope.GetBool("appear"));
        Assert.False(level.Ui.gameplayUI!.IsActive);
    }

    [Fact]
    public void Stopping_the_character_also_stops_the_forward_blend_ramp()
    {
        var level = TwoInARow();
        // The pattern also covers a null runWithWeaponIE, so this waits until the run exists and
        // is under way.
        Assert.True(level.RunUntil(() => level.Manager.runWithWeaponIE is { IsRunning: true }));
        level.Host.Step(2);
        level.Manager.stopCharacter(5f);
        // The motor would drive the blend itself; with it off, only a leftover ramp could move it.
        level.Manager.characterMotor!.Enabled = false;
        level.Host.Step(15);
        Assert.Equal(0f, level.CharacterAnimation.GetFloat("MovementZ"));
    }

    [Fact]
    public void An_unreachable_checkpoint_leaves_the_character_standing_and_the_game_running()
    {
        var level = TwoInARow();
        // Moves the only standing point of the second location far away before the first is
        // cleared, so the next run has no reachable goal.
        level.Locations[1].Points[0].Transform.Position = new Vector3(200f, 0f, 200f);
        Assert.True(level.RunUntilControls());
        var before = level.Character.Transform.Position;
        level.Kill(0);
        level.Host.StepSeconds(5f);
        // The clear still counts although the character cannot set out.
        Assert.Equal(1, level.Manager.clearedLocationsIndex);
        Assert.True(Vector3.Distance(before, level.Character.Transform.Position) < 0.5f);
        Assert.DoesNotContain(Log.Lines(LogLevel.Error), l => l.Contains("threw") || l.Contains("Exception"));
    }

    [Fact]
    public void The_hud_hidden_at_creation_is_shown_by_the_start_up_with_the_controls_kept_back()
    {
        var level = TwoInARow();
        // Hiding the popups at creation shows the in-play controls again, until the start-up's first frame.
        Assert.All(level.Ui.Owner.Transform.Children, c => Assert.Equal(c.Owner == level.Ui.gameplayUI, c.Owner.IsActive));
        level.Host.Step();
        // The container is switched on while its button stays off, so both flags are checked
        // separately.
        Assert.True(level.Ui.Owner.Transform.FindChild("Paths")!.Owner.IsActive);
        Assert.False(level.Ui.leftPathBtn!.IsActive);
        Assert.False(level.Ui.gameplayUI!.IsActive);
    }
}
