/*
 * Plays small fixture levels frame by frame and checks how a character moves through them: the run
 * to a checkpoint, the hand-over of the controls, the clearing of a location and the way on by
 * link, fork or win. A test builds its level with Chain, Fork or LevelFixture itself, adjusts it
 * before the first frame, and runs until the controls are given. It then kills a location's
 * enemies and reads the outcome from the Manager, the Ui and the log. The adjustments come first
 * because start-up reads the level data in its opening frames. Progress is followed through
 * clearedLocationsIndex, which names the location being fought.
 */
using System.Numerics;
using Breachline.Engine.Effects;
using Breachline.Engine.Navigation;
using Breachline.Engine.Physics;
using Breachline.Kit.Cameras;

namespace Breachline.Game.Tests;

public sealed class ProgressionTests : GameTest
{
    /// <summary>
    /// Two enemies per location, and no end location, so reaching the last link does not by itself
    /// win the level. The before callback can already index the locations, which lets a test change
    /// their data ahead of start-up.
    /// </summary>
    static LevelFixture Chain(int locations, Action<LevelFixture>? before = null, int points = 1) =>
        LevelFixture.Chain(locations, points, enemies: 2, endsAtLast: false, before: before);

    [Fact]
    public void Arrival_at_the_checkpoint_stops_the_run_turns_to_the_enemies_and_hands_control_back()
    {
        // Both enemies stand to the right of the straight approach (positive X), so the turn
        // toward them has a measurable yaw. With enemies dead ahead, a camera that never turned
        // would pass too.
        var level = Chain(2);
        level.Locations[0].Enemies[0].Transform.Position = new Vector3(3f, 0f, 1f);
        level.Locations[0].Enemies[1].Transform.Position = new Vector3(2.5f, 0f, 2.5f);
        Assert.True(level.RunUntil(() => level.Locations[0].Volume.isInLocation));
        var anim = level.CharacterAnimation;
        // The motor, enabled again, drives the forward blend from here; the leg swing stays stopped.
        Assert.Null(level.Manager.runWithWeaponIE);
        // Zero can only mean a stopped swing, since a running one holds 1 or -1. That is why the
        // value is read again 0.2 s later, four beats of 0.05 s: a swing still alive would have
        // replaced the zero.
        Assert.Equal(0f, anim.GetFloat("JumpLeg"));
        Assert.True(level.Manager.characterMotor!.Enabled);
        // The checkpoint's trigger is spent on arrival, so standing inside it cannot report a
        // second arrival.
        Assert.False(level.Locations[0].Trigger(0).Find<CapsuleVolume>()!.Enabled);
        var jumpLeg = anim.GetFloat("JumpLeg");
        level.Host.StepSeconds(0.2f);
        Assert.Equal(jumpLeg, anim.GetFloat("JumpLeg"));

        Assert.True(level.RunUntilControls(5f));
        Assert.Equal(0, level.LocationOfCharacter());
        Assert.False(level.Locations[0].Camera.IsActive);
        var orbit = level.MainCamera.Find<OrbitCamera>()!;
        Assert.Equal(5.556f, orbit.Pitch, 3);
        // Aimed from the approach view's place, where the camera was when the sequence turned it.
        var first = level.Manager.enemiesDetail[0].enemies[0];
        // Yaw is measured from the Z axis toward X, hence Atan2(X, Z) and not the usual (Y, X)
        // order. The last check on expected keeps the test honest: the angle must be larger than
        // the tolerance of 4 degrees, or an unturned camera would fall within the range.
        var toEnemy = first.Transform.Position - level.Locations[0].Camera.Transform.Position;
        var expected = MathF.Atan2(toEnemy.X, toEnemy.Z) * 180f / MathF.PI;
        Assert.InRange(orbit.Yaw, expected - 4f, expected + 4f);
        Assert.True(expected > 8f);
        // The turn works through temporary objects in the scene. None may outlive it, or each
        // arrival would leave more behind.
        Assert.Equal(0, level.Scene.FindAllByTag("Untagged").Count(o => o.Name is "Dummy camera transform" or "ForCameraRotationAngle"));
    }

    [Fact]
    public void During_a_run_the_legs_swing_every_twentieth_of_a_second_and_the_forward_blend_climbs_to_one()
    {
        var level = Chain(2);
        Assert.True(level.RunUntil(() => level.Manager.runWithWeaponIE is { IsRunning: true }));
        var anim = level.CharacterAnimation;
        var seen = new List<float>();
        // Twelve frames are 0.2 s, or four beats of three frames, so both signs must turn up
        // whichever one the sampling starts on. The forward blend is read after the loop, by when
        // it must have reached one; the small excess allowed is float rounding.
        for (var i = 0; i < 12; i++)
        {
            seen.Add(anim.GetFloat("JumpLeg"));
            level.Host.Step();
        }
        Assert.Contains(1f, seen);
        Assert.Contains(-1f, seen);
        Assert.All(seen, v => Assert.True(v is 1f or -1f));
        Assert.InRange(anim.GetFloat("MovementZ"), 1f, 1.0001f);
    }

    [Fact]
    public void On_every_run_the_legs_swing_in_step_and_stand_still_once_arrived()
    {
        var level = Chain(3);
        var anim = level.CharacterAnimation;
        for (var location = 0; location < 3; location++)
        {
            // A running routine is not enough to start sampling. The previous arrival left JumpLeg
            // at 0, and the first swing must have replaced it, or the check for 1 or -1 would fail
            // on the first frame.
            Assert.True(level.RunUntil(() => level.Manager.runWithWeaponIE is { IsRunning: true } && level.CharacterAnimation.GetFloat("JumpLeg") != 0f));
            // Sampled each frame, the swing flips every third frame (0.05 s): a second swing left running would break the beat.
            var flips = new List<int>();
            var last = anim.GetFloat("JumpLeg");
            for (var frame = 1; frame <= 30; frame++)
            {
                level.Host.Step();
                var now = anim.GetFloat("JumpLeg");
                Assert.True(now is 1f or -1f, $"run {location}: JumpLeg {now}");
                if (now != last) flips.Add(frame);
                last = now;
            }
            // Thirty frames at three per flip give ten flips; nine leaves room for one lost at the
            // edge. The spacing is checked separately, because two swings running at once could
            // also reach the count.
            Assert.True(flips.Count >= 9, $"run {location}: {flips.Count} flips");
            for (var i = 1; i < flips.Count; i++) Assert.Equal(3, flips[i] - flips[i - 1]);

            Assert.True(level.RunUntilControls());
            Assert.Equal(location, level.LocationOfCharacter());
            // 0.3 s is six beats, ample time for a swing that was not stopped to overwrite the
            // zero.
            level.Host.StepSeconds(0.3f);
            Assert.Equal(0f, anim.GetFloat("JumpLeg"));
            level.Kill(location);
        }
    }

    [Fact]
    public void Clearing_the_location_sends_the_character_on_to_the_next_one()
    {
        var level = Chain(3);
        Assert.True(level.RunUntilControls());
        level.Kill(0);
        // One frame is enough for the last death to mark the record cleared, move the index on and
        // hide the controls. All three are checked before the run starts, so none may wait for the
        // next arrival.
        level.Host.Step();
        Assert.True(level.Manager.enemiesDetail[0].isLocationCleared);
        Assert.Equal(1, level.Manager.clearedLocationsIndex);
        Assert.False(level.Ui.gameplayUI!.IsActive);
        Assert.True(level.RunUntilControls());
        Assert.Equal(1, level.LocationOfCharacter());
        Assert.Equal(2, level.Manager.totalKilledEnemies);
        // With location 1 now being fought, location 2 is the one after it and must have been
        // woken.
        Assert.All(level.Locations[2].Enemies, e => Assert.True(e.IsActive));
    }

    [Theory]
    // the character's yaw when the run sets out: toward the path, away from it, across it either way
    [InlineData(0f)]
    [InlineData(180f)]
    [InlineData(90f)]
    [InlineData(270f)]
    public void Before_a_run_the_character_turns_toward_its_path(float yaw)
    {
        var level = new LevelFixture();
        // For the way to (6, 14) the yaw is Atan2(6, 14), about 23 degrees; with the axes swapped
        // it would be about 67. At 45 degrees the two would agree.
        level.AddLocation(0f, 0f);
        // Off the diagonal, where a turn worked out with its axes swapped would still look right.
        level.AddLocation(6f, 14f);
        level.Build();
        level.Link(0, 1);
        level.Manager.levelsInfo[0].endLocation = null;
        // The agent's own turning is switched off, so facing the path can only come from the turn
        // made before the run.
        level.Character.Find<PathAgent>()!.TurnSpeed = 0f;
        Assert.True(level.RunUntilControls());
        level.Kill(0);
        var motor = level.Manager.characterMotor!;
        // The motor going off marks the start of the departure. The yaw is overwritten at that
        // moment, after the fight has stopped steering the character and before the turn is
        // finished.
        Assert.True(level.RunUntil(() => !motor.Enabled, 5f));
        // Turned relative to the path, so each row starts the same angle off it.
        var toPoint = level.Locations[1].Points[0].Transform.Position - level.Character.Transform.Position;
        var pathYaw = MathF.Atan2(toPoint.X, toPoint.Z) * 180f / MathF.PI;
        level.Character.Transform.EulerAngles = new Vector3(0f, pathYaw + yaw, 0f);
        Assert.True(level.RunUntil(() => level.Manager.runWithWeaponIE is { IsRunning: true }, 1f));
        // Compared with the next corner of the path, not with the final point, since the character
        // must face the way it will first run. Both vectors are flattened, so a difference in
        // height does not count as an angle.
        var corner = level.Manager.characterNavAgent!.Corners[1] - level.Character.Transform.Position;
        var forward = level.Character.Transform.Forward;
        var off = MathF.Acos(Vector3.Dot(Vector3.Normalize(corner with { Y = 0f }), Vector3.Normalize(forward with { Y = 0f }))) * 180f / MathF.PI;
        Assert.InRange(off, 0f, 2f);
    }

    [Theory]
    [InlineData("right")]
    [InlineData("left")]
    public void A_location_linked_on_through_one_slot_sends_the_character_on(string slot)
    {
        var level = Chain(2);
        var choices = level.Manager.locations[0].choices;
        // Exactly one slot is filled in each row. A single way on must be taken without asking,
        // whichever side it is on; with only one slot examined, the other row would end in the
        // "Scene Cleared" win.
        choices.rightLocation = slot == "right" ? level.Locations[1].Volume : null;
        choices.leftLocation = slot == "left" ? level.Locations[1].Volume : null;
        Assert.True(level.RunUntilControls());
        level.Kill(0);
        Assert.True(level.RunUntilControls());
        Assert.Equal(1, level.LocationOfCharacter());
        Assert.False(Logged("Scene Cleared"));
    }

    [Fact]
    public void A_run_switches_on_a_standing_point_that_starts_switched_off_and_ends_there()
    {
        var level = Chain(2);
        // The point is switched off after the level is built but before the run that needs it, so
        // the run itself has to wake its destination.
        level.Locations[1].Points[0].IsActive = false;
        Assert.True(level.RunUntilControls());
        level.Kill(0);
        Assert.True(level.RunUntilControls());
        Assert.Equal(1, level.LocationOfCharacter());
        Assert.True(level.Locations[1].Points[0].IsActive);
    }

    [Fact]
    public void The_clear_cut_scene_is_shown_in_place_of_the_main_camera_and_hidden_again()
    {
        var level = Chain(2, l =>
        {
            var cut = l.Scene.CreateObject("ClearCut");
            cut.IsActive = false;
            l.Locations[0].Volume.locationClearCutScene = new CutSceneInfo { hasCutScene = true, duration = 1f, cutScene = cut };
        });
        var cut = level.Locations[0].Volume.locationClearCutScene.cutScene!;
        Assert.True(level.RunUntilControls());
        level.Kill(0);
        // The cut-scene lasts 1 s. At 0.5 s it is showing and the index has not moved; at 1.1 s it
        // is over and the index has. The way on therefore waits for the scene to end.
        level.Host.StepSeconds(0.5f);
        Assert.True(cut.IsActive);
        Assert.False(level.MainCamera.IsActive);
        Assert.Equal(0, level.Manager.clearedLocationsIndex);
        level.Host.StepSeconds(0.6f);
        Assert.False(cut.IsActive);
        Assert.True(level.MainCamera.IsActive);
        Assert.Equal(1, level.Manager.clearedLocationsIndex);
    }

    [Fact]
    public void A_location_with_no_enemies_is_passed_straight_through()
    {
        var level = new LevelFixture();
        level.AddLocation(0f, 0f);
        level.AddLocation(0f, 15f, enemies: 0);
        level.AddLocation(0f, 30f);
        level.Build();
        level.Link(0, 1);
        level.Link(1, 2);
        Assert.True(level.RunUntilControls());
        level.Kill(0);
        // Nothing is killed in location 1: it has no enemy whose death could clear it, so the
        // index can reach 2 only if the empty location clears itself.
        Assert.True(level.RunUntil(() => level.Manager.clearedLocationsIndex == 2));
        Assert.True(level.Manager.enemiesDetail[1].isLocationCleared);
        Assert.True(level.RunUntilControls());
        Assert.Equal(2, level.LocationOfCharacter());
    }

    [Theory]
    [InlineData(true, "Level Cleared")]
    [InlineData(false, "Scene Cleared")]
    public void Clearing_the_last_location_starts_the_win(bool isEndLocation, string message)
    {
        var level = Chain(2);
        // Two separate roads to the win. In the first row location 0 is still linked to location
        // 1, so being the end location must outrank the link; in the second there is no end
        // location and the only link is cut. The index stays at 0 in both, as there is no next
        // location to move to.
        if (isEndLocation) level.Manager.levelsInfo[0].endLocation = level.Locations[0].Volume;
        else level.Manager.locations[0].choices.rightLocation = null;
        Assert.True(level.RunUntilControls());
        level.Kill(0);
        level.Host.Step(2);
        Assert.True(Logged(message));
        Assert.Equal(0, level.Manager.clearedLocationsIndex);
    }

    [Fact]
    public void A_fork_shows_both_path_buttons_and_waits_for_the_choice()
    {
        var level = Fork();
        Assert.True(level.RunUntilControls());
        level.Kill(0);
        // Long enough for a win sequence to have reached its popup.
        level.Host.StepSeconds(6f);
        Assert.True(level.Ui.leftPathBtn!.IsActive);
        Assert.True(level.Ui.rightPathBtn!.IsActive);
        Assert.Equal(0, level.Manager.clearedLocationsIndex);
        Assert.False(level.Manager.characterNavAgent!.IsMoving);
        // While the choice is open the character stands with its weapon away and its motor on, and
        // neither side has been chosen: the index still names the fork.
        Assert.Equal(0, level.Manager.characterMotor!.WeaponInHand);
        Assert.True(level.Manager.characterMotor.Enabled);
        Assert.False(Logged("Scene Cleared"));
        Assert.False(level.Ui.popupMain!.IsActive);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void Each_path_choice_leads_to_its_location_and_a_double_tap_runs_once(bool right, int expected)
    {
        var level = Fork();
        Assert.True(level.RunUntilControls());
        level.Kill(0);
        Assert.True(level.RunUntil(() => level.Ui.leftPathBtn!.IsActive));
        // Both choices are made within one frame, with no step between them, so the first must
        // close the fork at once. In the second row the right path sets the index to 2, and the
        // left call that follows must leave it there.
        if (right) { level.Manager.rightPathChoice(); level.Manager.leftPathChoice(); }
        else { level.Manager.leftPathChoice(); level.Manager.rightPathChoice(); }
        Assert.False(level.Ui.leftPathBtn!.IsActive);
        Assert.False(level.Ui.rightPathBtn!.IsActive);
        Assert.Equal(expected, level.Manager.clearedLocationsIndex);
        Assert.True(level.RunUntilControls());
        Assert.Equal(expected, level.LocationOfCharacter());
    }

    [Fact]
    public void A_cleared_fork_is_acted_on_once_however_many_deaths_follow()
    {
        var level = Fork();
        Assert.True(level.RunUntilControls());
        var clears = 0;
        level.Locations[0].Volume.locationClearEvent.AddListener(() => clears++);
        level.Kill(0);
        level.Host.Step(5);
        // Location 1 is a side of the fork and already awake, so its enemies can die while the
        // choice is still open. Those deaths must not fire the clear event of location 0 again or
        // take the buttons away.
        level.Kill(1);
        level.Host.Step(5);
        Assert.Equal(1, clears);
        Assert.False(level.Manager.isCroutching);
        Assert.True(level.Ui.leftPathBtn!.IsActive);
    }

    [Fact]
    public void A_path_choice_with_no_fork_offered_does_nothing()
    {
        var level = Fork();
        Assert.True(level.RunUntilControls());
        // The enemies of location 0 are alive, so no fork is open although the links for one
        // exist. Two seconds of frames follow to catch a run that would set out late.
        level.Manager.leftPathChoice();
        level.Host.Step(120);
        Assert.Equal(0, level.Manager.clearedLocationsIndex);
    }

    // Both sides of the fork lead on to a last location, so a second choice would have somewhere to go.
    static LevelFixture Fork()
    {
        var level = new LevelFixture();
        level.AddLocation(0f, 0f);
        level.AddLocation(-10f, 15f);
        level.AddLocation(10f, 15f);
        level.AddLocation(0f, 30f);
        level.Build();
        level.Fork(0, 1, 2);
        level.Link(1, 3);
        level.Link(2, 3);
        level.Manager.levelsInfo[0].endLocation = null;
        return level;
    }

    [Fact]
    public void Waking_the_fork_side_with_no_record_logs_and_still_wakes_the_other_side()
    {
        var level = Fork();
        // The stray volume was never added as a location, so no record is found for it and the
        // lookup gives -1. Location 1, no longer linked from the fork, stays asleep, while the
        // right side must be woken despite the failure on the left.
        var stray = level.Scene.CreateObject("Stray").AddComponent<EnemiesInLocation>();
        level.Manager.locations[0].choices.leftLocation = stray;
        level.Host.Step(4);
        Assert.True(Logged("enemyDetailIndex is -1 in function enableEnemies()"));
        Assert.All(level.Locations[2].Enemies, e => Assert.True(e.IsActive));
        Assert.All(level.Locations[1].Enemies, e => Assert.False(e.IsActive));
    }

    [Fact]
    public void A_second_death_during_the_clear_cut_scene_neither_skips_a_location_nor_wins()
    {
        var level = Chain(3, l =>
        {
            var cut = l.Scene.CreateObject("ClearCut");
            cut.IsActive = false;
            l.Locations[0].Volume.locationClearCutScene = new CutSceneInfo { hasCutScene = true, duration = 1f, cutScene = cut };
        });
        Assert.True(level.RunUntilControls());
        var clears = 0;
        level.Locations[0].Volume.locationClearEvent.AddListener(() => clears++);
        level.Kill(0);
        // Twenty frames are a third of a second, well inside the 1 s cut-scene. The second death
        // is then reported by hand for an enemy already counted.
        level.Host.Step(20);
        Assert.False(level.MainCamera.IsActive);
        level.Manager.oneEnemyDied(level.Locations[0].Enemies[0]);
        // The cut-scene plays once: the main camera is back when the first (and only) one ends.
        level.Host.StepSeconds(0.72f);
        Assert.True(level.MainCamera.IsActive);
        level.Host.StepSeconds(0.5f);
        Assert.Equal(1, clears);
        Assert.Equal(1, level.Manager.clearedLocationsIndex);
        Assert.True(level.RunUntilControls());
        Assert.Equal(1, level.LocationOfCharacter());
        Assert.False(Logged("Scene Cleared"));
    }

    [Fact]
    public void A_checkpoint_of_another_location_crossed_on_the_way_is_ignored()
    {
        var level = LevelFixture.Chain(2, endsAtLast: false);
        // Location 1's checkpoint stands right on the path to location 0's.
        level.Locations[1].Points[0].Transform.Position = new Vector3(0f, 0f, -8f);
        Assert.True(level.RunUntilControls());
        Assert.Equal(0, level.LocationOfCharacter());
        Assert.False(level.Locations[1].Volume.isInLocation);
        Assert.True(level.Locations[1].Trigger(0).Find<CapsuleVolume>()!.Enabled);
    }

    [Fact]
    public void A_checkpoint_outside_every_location_volume_loses_its_marker_and_trigger_is_logged_and_does_not_stop_the_character()
    {
        var level = Chain(1);
        var post = level.Scene.CreateObject("LoosePost");
        post.Transform.Position = new Vector3(0f, 0f, -8f);
        post.AddComponent<ParticleEmitter>();
        // The checkpoint is a child of the post that carries the marker, which is why the log
        // names it as parent/child and the emitter is looked for on the post. It lies on the way
        // in, so a stop there would keep the character from location 0.
        var stray = level.Scene.CreateObject("LooseCheckpoint", post.Transform);
        stray.Tag = "Checkpoint";
        var capsule = stray.AddComponent<CapsuleVolume>();
        capsule.Trigger = true;
        capsule.Center = new Vector3(0f, 1f, 0f);
        Assert.True(level.RunUntilControls());
        Assert.Equal(0, level.LocationOfCharacter());
        Assert.Null(post.Find<ParticleEmitter>());
        Assert.False(capsule.Enabled);
        Assert.True(LoggedError("checkpoint LoosePost/LooseCheckpoint lies in no location volume: the character is not stopped"));
    }

    [Fact]
    public void Entering_a_gun_pickup_adds_the_gun_and_takes_the_pickup_away()
    {
        var level = new LevelFixture();
        level.AddLocation(0f, 0f, enemies: 2);
        level.Build(guns: true);
        level.Manager.levelsInfo[0].endLocation = null;
        var pickup = level.Scene.CreateObject("Pickup");
        pickup.Tag = "PickGun";
        // Placed on the approach, so the first run carries the character through the trigger
        // without any steering.
        pickup.Transform.Position = new Vector3(0f, 0f, -8f);
        pickup.AddComponent<CapsuleVolume>().Trigger = true;
        pickup.AddComponent<PickGun>().GunNo = 2;
        Assert.True(level.RunUntilControls());
        Assert.Equal("1,2", level.Manager.activeGuns);
        Assert.False(pickup.IsActive);
    }
}
