/*
 * Checks how looking around works, from the input of a finger to the camera and the hit indicator.
 * Most tests build a LevelFixture, send pointer events, step the host so a frame takes each event
 * in, then read the PlayerInput turns or the OrbitCamera angles. Others cover the easing of the
 * joystick axes, the look limits set on arrival, and how an arrival treats crouching and a changed
 * location. Pointer events and frames must alternate, since a turn input comes from the movement
 * within one frame.
 */
using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Scenes;
using Breachline.Kit.Cameras;
using Breachline.Kit.Control;

namespace Breachline.Game.Tests;

public sealed class LookTests : GameTest
{
    /// <summary>
    /// Runs no frames itself, so a test can still change the manager's settings before start-up;
    /// each test steps the host as far as it needs.
    /// </summary>
    static LevelFixture Level()
    {
        var level = new LevelFixture();
        level.AddLocation(0f, 0f, points: 3);
        level.Build();
        level.Manager.levelsInfo[0].endLocation = null;
        return level;
    }

    /// <summary>
    /// A pass takes 0.35 off the magnitude and returns 0 when little is left: 1.0 gives 0.65 and
    /// 0.8 gives 0.45, but 0.65 would leave only 0.30 and so becomes 0. Negative values mirror
    /// this, and values under 0.35 stop at 0 without changing sign.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0.65f)]
    [InlineData(0.65f, 0f)]
    [InlineData(0.8f, 0.45f)]
    [InlineData(0.45f, 0f)]
    [InlineData(-0.8f, -0.45f)]
    [InlineData(-1.0f, -0.65f)]
    [InlineData(0.2f, 0f)]
    [InlineData(0.4f, 0f)]
    [InlineData(0f, 0f)]
    public void One_easing_pass_steps_toward_zero_and_snaps_within_reach(float v, float expected) =>
        Assert.Equal(expected, GameplayManager.EaseToZero(v), 4);

    [Fact]
    public void The_easing_routine_brings_a_resting_joystick_to_zero_only_while_allowed()
    {
        var level = Level();
        level.Host.Step(3);
        var input = level.Character.Find<PlayerInput>()!;
        level.Manager.joyStickAxis = new Vector2(0.4f, -0.3f);
        // While this flag is false the axes must survive untouched, as a stick in use owns them.
        level.Manager.canSetJoysticNormal = false;
        level.Host.Step(2);
        Assert.Equal(new Vector2(0.4f, -0.3f), level.Manager.joyStickAxis);

        // A turn put in by hand, with no stick or drag to overwrite it, shows that the easing
        // clears the turn input as well as the axes.
        input.HorizontalTurn = 5f;
        level.Manager.canSetJoysticNormal = true;
        level.Host.Step(2);
        Assert.Equal(Vector2.Zero, level.Manager.joyStickAxis);
        Assert.Equal(0f, input.HorizontalTurn);
        Assert.Equal(0f, input.VerticalTurn);
    }

    /// <summary>
    /// The factor is 4² = 16 per pixel, so 10 px gives 160. Vertical turn has the opposite sign to
    /// window y: 10 px up (-10) gives +160, and 5 px down gives -80.
    /// </summary>
    [Theory]
    // a drag's movement in one frame (window pixels, y down) → the turn inputs, at a sensitivity of 4
    [InlineData(10f, 0f, 160f, 0f)]
    [InlineData(0f, -10f, 0f, 160f)]
    [InlineData(-5f, 5f, -80f, -80f)]
    public void A_drag_turns_by_the_squared_sensitivity_and_lifting_the_finger_stops_it(float dx, float dy, float horizontal, float vertical)
    {
        // The level's own sensitivity, as its scene file gives it, is kept by the start-up.
        var level = new LevelFixture();
        level.AddLocation(0f, 0f);
        level.Build(m => m.settings = new Settings { joystickSenstivity = 4f });
        level.Host.Step(3);
        var input = level.Character.Find<PlayerInput>()!;
        level.Scene.Input.PointerDown(1, new Vector2(600f, 300f));
        level.Host.Step();
        level.Scene.Input.PointerMove(1, new Vector2(600f + dx, 300f + dy));
        level.Host.Step();
        Assert.Equal(horizontal, input.HorizontalTurn, 3);
        Assert.Equal(vertical, input.VerticalTurn, 3);
        // The finger lifts exactly where it last was, so the zero turn comes from the lift and not
        // from a new movement.
        level.Scene.Input.PointerUp(1, new Vector2(600f + dx, 300f + dy));
        level.Host.Step();
        Assert.Equal(0f, input.HorizontalTurn);
        Assert.Equal(0f, input.VerticalTurn);
    }

    /// <summary>
    /// At 1280 × 720 a pixel is worth 0.08 degrees of yaw and 0.056 of pitch, so 100 px gives 8 and
    /// 5.6. At 1920 × 1080 each pixel counts for two thirds of that, 5.333 and 3.733, which keeps a
    /// full-width drag at 102.4 degrees in both windows. Zoomed, the yaw is 7/12 of the normal one:
    /// 4.667.
    /// </summary>
    [Theory]
    // window, a drag in window pixels (y down) spread over frames, zoomed with the rifle → the camera's turn in degrees
    [InlineData(1280f, 720f, 100f, 0f, false, 8f, 0f)]
    [InlineData(1920f, 1080f, 100f, 0f, false, 5.333f, 0f)]
    [InlineData(1280f, 720f, 1280f, 0f, false, 102.4f, 0f)]
    [InlineData(1920f, 1080f, 1920f, 0f, false, 102.4f, 0f)]
    [InlineData(1280f, 720f, 0f, -100f, false, 0f, -5.6f)]
    [InlineData(1920f, 1080f, 0f, -100f, false, 0f, -3.733f)]
    [InlineData(1280f, 720f, 100f, 0f, true, 4.667f, 0f)]
    public void A_drag_across_the_screen_turns_the_camera_about_a_hundred_degrees_at_any_window_size(
        float width, float height, float dx, float dy, bool zoomed, float yaw, float pitch)
    {
        var level = new LevelFixture();
        level.AddLocation(0f, 0f);
        level.Build(guns: true);
        level.Scene.Ui.SetScreenSize(width, height);
        var orbit = level.MainCamera.Find<OrbitCamera>()!;
        // With no zoom time the zoomed case is measured at full zoom, not part way through a
        // transition.
        orbit.ZoomTime = 0f;
        level.Character.Find<PlayerHands>()!.ZoomInput = zoomed;
        level.Host.Step(3);
        var (yaw0, pitch0) = (orbit.Yaw, orbit.Pitch);

        // Picks a start that keeps the whole drag inside the window: a full-width drag begins at
        // the left edge, and an upward one at 60% of the height, so at 720 it runs from 432 to
        // 332.
        var start = new Vector2(dx > width / 2f ? 0f : width / 3f, dy < 0f ? height * 0.6f : height / 4f);
        level.Scene.Input.PointerDown(1, start);
        level.Host.Step();
        const int frames = 8;
        for (var i = 1; i <= frames; i++)
        {
            // Each position is worked out from the start, not from the previous one, so the eight
            // frames add up to exactly the drag asked for.
            level.Scene.Input.PointerMove(1, start + new Vector2(dx, dy) * i / frames);
            level.Host.Step();
        }
        level.Scene.Input.PointerUp(1, start + new Vector2(dx, dy));
        level.Host.Step(2);

        Assert.Equal(yaw, Transform.Normalize(orbit.Yaw - yaw0 + 180f) - 180f, 0.02f);
        Assert.Equal(pitch, orbit.Pitch - pitch0, 0.02f);
    }

    /// <summary>
    /// Without zoom a drag turns the camera only if it began off the HUD and is off it now; either
    /// end on the fire button blocks it. Zoomed, the button blocks nothing.
    /// </summary>
    [Theory]
    // where the finger goes down, where it is dragged on to, zoomed → whether the drag turns the camera there
    [InlineData("screen", "screen", false, true)]
    [InlineData("screen", "button", false, false)]
    [InlineData("button", "screen", false, false)]
    [InlineData("button", "button", true, true)]
    [InlineData("button", "screen", true, true)]
    [InlineData("screen", "button", true, true)]
    public void A_finger_on_the_hud_turns_the_camera_only_while_zoomed(string from, string to, bool zoomed, bool turns)
    {
        var level = Level();
        Assert.True(level.RunUntilControls());
        level.Character.Find<PlayerHands>()!.ZoomInput = zoomed;
        var input = level.Character.Find<PlayerInput>()!;
        Vector2 Spot(string where) => where == "button" ? level.FireButton.ScreenRect.Center : new Vector2(500f, 200f);
        level.Scene.Input.PointerDown(1, Spot(from));
        level.Host.Step();
        // The jump to the second spot gets its own frame and is not checked. Only the small moves
        // that follow, made wholly at that spot, decide the result.
        level.Scene.Input.PointerMove(1, Spot(to));
        level.Host.Step();
        for (var i = 1; i <= 3; i++)
        {
            level.Scene.Input.PointerMove(1, Spot(to) + new Vector2(8f * i, 0f));
            level.Host.Step();
            Assert.Equal(turns, input.HorizontalTurn != 0f);
        }
    }

    /// <summary>
    /// Switching the manager off and on must leave its touch handlers attached just once, and
    /// switching it off must detach them.
    /// </summary>
    [Fact]
    public void Touch_handlers_are_subscribed_once_however_often_the_manager_is_enabled()
    {
        var level = Level();
        level.Manager.settings.joystickSenstivity = 4f;
        level.Host.Step(3);
        level.Manager.Enabled = false;
        level.Manager.Enabled = true;
        level.Manager.Enabled = false;
        level.Manager.Enabled = true;
        var input = level.Character.Find<PlayerInput>()!;
        level.Scene.Input.PointerDown(1, new Vector2(600f, 300f));
        level.Host.Step();
        level.Scene.Input.PointerMove(1, new Vector2(601f, 300f));
        level.Host.Step();
        // One pixel at sensitivity 4 gives 1 × 4² = 16.
        Assert.Equal(16f, input.HorizontalTurn, 3);
        level.Manager.Enabled = false;
        // With the manager off, this 10 px move must go unheard: a handler still attached would
        // set the turn to 160 in place of 16.
        level.Scene.Input.PointerMove(1, new Vector2(611f, 300f));
        level.Host.Step();
        Assert.Equal(16f, input.HorizontalTurn, 3);
    }

    // Drags the mouse finger by offset, 200 pixels a frame.
    static void DragBy(LevelFixture level, Vector2 offset)
    {
        var at = new Vector2(640f, 200f);
        level.Scene.Input.PointerDown(1, at);
        level.Host.Step();
        // Rounds up so that no frame moves more than 200 px: 6000 px takes 30 frames. A zero
        // offset gives no steps, so the loop and its division are skipped.
        var steps = (int)MathF.Ceiling(offset.Length() / 200f);
        for (var i = 1; i <= steps; i++)
        {
            level.Scene.Input.PointerMove(1, at + offset * i / steps);
            level.Host.Step();
        }
        level.Scene.Input.PointerUp(1, at + offset);
        level.Host.Step(2);
    }

    [Fact]
    public void After_an_arrival_the_camera_is_held_within_the_look_range_and_never_under_the_floor()
    {
        var level = new LevelFixture();
        level.AddLocation(0f, 0f);
        // Turned so that its approach view looks at its enemies from far outside location 0's range.
        level.AddLocation(24f, -10f).Volume.Transform.EulerAngles = new Vector3(0f, 120f, 0f);
        level.Build();
        level.Link(0, 1);
        Assert.True(level.RunUntilControls());
        level.Host.StepSeconds(1.2f);
        var orbit = level.MainCamera.Find<OrbitCamera>()!;
        var settings = level.Manager.settings;
        // The signed shortest angle from b to a, needed because yaw and the limits may differ by
        // whole turns.
        float Off(float a, float b) => Transform.Normalize(a - b + 180f) - 180f;

        // At 0.08 degrees a pixel, 6000 px asks for 480 degrees, far more than the range allows,
        // so the camera must end on the limit itself.
        DragBy(level, new Vector2(6000f, 0f));
        Assert.Equal(0f, Off(orbit.Yaw, settings.cHRightLimit), 0.01f);
        DragBy(level, new Vector2(-6000f, 0f));
        Assert.Equal(0f, Off(orbit.Yaw, settings.cHLeftLimit), 0.01f);
        DragBy(level, new Vector2(0f, 6000f));
        Assert.Equal(settings.cVDownLimit, orbit.Pitch, 0.01f);
        DragBy(level, new Vector2(0f, -6000f));
        // Only a range is checked here, unlike the other three sides: looking up lowers the
        // orbiting camera, and the floor may stop it before the pitch limit does.
        Assert.InRange(orbit.Pitch, settings.cVUpLimit, 0f);
        Assert.True(level.MainCamera.Transform.Position.Y >= level.Character.Transform.Position.Y + 0.29f);

        // The next location's enemies lie far outside this range: the arrival's turn still reaches them.
        level.Kill(0);
        Assert.True(level.RunUntilControlsAt(1));
        var toEnemy = level.Locations[1].Enemies[0].Transform.Position - level.Locations[1].Camera.Transform.Position;
        // Yaw is measured from +Z towards +X, hence X before Z in the arctangent.
        var enemyYaw = MathF.Atan2(toEnemy.X, toEnemy.Z) * 180f / MathF.PI;
        // Guards the set-up: if the enemies lay nearly straight ahead, the next check could pass
        // without the camera leaving the first location's range.
        Assert.InRange(Off(enemyYaw, 0f), 90f, 150f);
        Assert.InRange(Off(orbit.Yaw, enemyYaw), -6f, 6f);
    }

    /// <summary>
    /// The horizontal range is 120 degrees, split unevenly around the direction: 90 - 72 = 18 on
    /// the left and 90 + 48 = 138 on the right. The vertical range spans 70 degrees, from -36.585
    /// to 33.415.
    /// </summary>
    [Fact]
    public void The_look_limits_lie_around_the_location_direction()
    {
        var settings = new Settings();
        settings.setCameraLimits(90f, 12f);
        Assert.Equal(18f, settings.cHLeftLimit, 3);
        Assert.Equal(138f, settings.cHRightLimit, 3);
        Assert.Equal(-36.585f, settings.cVUpLimit, 3);
        Assert.Equal(33.415f, settings.cVDownLimit, 3);
    }

    [Fact]
    public void An_arrival_puts_the_horizontal_look_limits_around_the_camera_to_location_direction()
    {
        var level = new LevelFixture();
        // Turned, so the standing point lies off to the side of the location's centre.
        level.AddLocation(8f, 6f).Volume.Transform.EulerAngles = new Vector3(0f, 60f, 0f);
        level.Build();
        level.Manager.levelsInfo[0].endLocation = null;
        Assert.True(level.RunUntilControls());
        var toLocation = level.Locations[0].Volume.Transform.Position - level.MainCamera.Transform.Position;
        var expected = MathF.Atan2(toLocation.X, toLocation.Z) * 180f / MathF.PI;
        var settings = level.Manager.settings;
        // The direction lies 60% of the way from the left limit to the right one, not in the
        // middle, so it is recovered from the left limit with that share.
        var centre = settings.cHLeftLimit + 0.6f * settings.cameraHorizontalAngle;
        var off = Transform.Normalize(centre - expected + 180f) - 180f;
        Assert.InRange(off, -3f, 3f);
        // Makes sure the location really is off to the side. Otherwise limits wrongly laid around
        // yaw 0 could pass the check above.
        Assert.True(expected > 10f);
    }

    /// <summary>
    /// The turn grows counter-clockwise from straight ahead: left is 90, behind 180 and right 270.
    /// Diagonals fall half way between, so ahead right is 315.
    /// </summary>
    [Theory]
    // where the shooter's muzzle is, seen from the camera → the indicator's turn about the screen's depth axis
    [InlineData("right", 270f)]
    [InlineData("left", 90f)]
    [InlineData("ahead", 0f)]
    [InlineData("behind", 180f)]
    [InlineData("ahead right", 315f)]
    [InlineData("behind left", 135f)]
    public void The_direction_indicator_points_to_the_side_of_the_enemy_that_hit_last(string where, float z)
    {
        var level = Level();
        level.Host.Step(3);
        var cam = level.MainCamera.Transform;
        // Contains lets one word list serve both axes: "ahead right" sets both vectors, while
        // "ahead" leaves the sideways one zero.
        var side = where.Contains("right") ? cam.Right : where.Contains("left") ? -cam.Right : Vector3.Zero;
        var along = where.Contains("ahead") ? cam.Forward : where.Contains("behind") ? -cam.Forward : Vector3.Zero;
        var muzzle = level.Scene.CreateObject("Muzzle");
        muzzle.Transform.Position = cam.Position + (side + along) * 5f;
        // The indicator follows the muzzle and not the enemy's body, so the real enemy is given a
        // muzzle at the chosen spot before it is named as the attacker.
        level.Locations[0].Enemies[0].Find<EnemyFire>()!.weaponDetail = new WeaponDetail { gunNosel = muzzle.Transform };
        level.Manager.enemy = level.Locations[0].Enemies[0];
        level.Host.Step();
        var turned = level.Ui.enemyDirection!.Transform.EulerAngles.Z;
        // The wrapped difference matters for "ahead", where a reading of 359.5 must count as half
        // a degree off 0.
        Assert.InRange(Transform.Normalize(turned - z + 180f) - 180f, -1f, 1f);
    }

    [Fact]
    public void An_attacker_without_a_muzzle_is_skipped_and_the_indicator_keeps_its_turn()
    {
        var level = Level();
        level.Host.Step(3);
        // An angle set by hand, so any update made for an attacker without a muzzle would show as
        // a change from 30.
        level.Ui.enemyDirection!.Transform.Rotation = Transform.FromEuler(new Vector3(0f, 0f, 30f));
        level.Manager.enemy = level.Locations[0].Enemies[0];
        level.Host.Step(3);
        // The second kind of attacker lacks the EnemyFire component altogether, where the first
        // has one but was given no muzzle.
        level.Manager.enemy = level.Scene.CreateObject("NoEnemyFire");
        level.Host.Step(3);
        Assert.Equal(30f, level.Ui.enemyDirection.Transform.EulerAngles.Z, 2);
        // An unchanged angle alone would not reveal an exception that ended up only in the log.
        Assert.DoesNotContain(Log.Lines(LogLevel.Error), l => l.Contains("Exception") || l.Contains("threw"));
    }

    [Fact]
    public void A_crouch_arrival_ends_crouched_once_and_a_standing_one_stays_standing()
    {
        var level = new LevelFixture();
        level.AddLocation(0f, 0f).Volume.crouchOnDestination = true;
        level.Build();
        level.Manager.levelsInfo[0].endLocation = null;
        Assert.True(level.RunUntilControls());
        Assert.True(level.Manager.isCroutching);
        // A second arrival at the same place (a step back onto it) leaves the crouch on.
        level.Manager.stopCharacter(0.001f);
        // If an arrival toggled the crouch where it should set it, this second one would stand the
        // character up again.
        level.Host.Step(5);
        Assert.True(level.Manager.isCroutching);
    }

    [Fact]
    public void An_arrival_whose_location_changed_during_its_wait_ends_after_the_wait()
    {
        var level = new LevelFixture();
        level.AddLocation(0f, 0f, wait: 1f);
        level.AddLocation(0f, 15f);
        level.Build();
        level.Link(0, 1);
        Assert.True(level.RunUntil(() => level.Locations[0].Volume.isInLocation));
        // The run above stops as soon as the character is in the location, so this change falls
        // inside the one-second wait.
        level.Manager.clearedLocationsIndex = 1;
        // Three seconds outlast the wait, so an arrival that still went through would have shown
        // the gameplay UI by now. Instead the UI stays down and the first location's camera stays
        // active.
        level.Host.StepSeconds(3f);
        Assert.False(level.Ui.gameplayUI!.IsActive);
        Assert.True(level.Locations[0].Camera.IsActive);
    }
}
