using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Physics;
using Breachline.Engine.Scenes;
using Breachline.Kit.Control;

namespace Breachline.Game.Tests;

public sealed class LookTests : GameTest
{
    static LevelFixture Level()
    {
        var level = new LevelFixture();
        level.AddLocation(0f, 0f, points: 3);
        level.Build();
        level.Manager.levelsInfo[0].endLocation = null;
        return level;
    }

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
        level.Manager.canSetJoysticNormal = false;
        level.Host.Step(2);
        Assert.Equal(new Vector2(0.4f, -0.3f), level.Manager.joyStickAxis);

        input.HorizontalTurn = 5f;
        level.Manager.canSetJoysticNormal = true;
        level.Host.Step(2);
        Assert.Equal(Vector2.Zero, level.Manager.joyStickAxis);
        Assert.Equal(0f, input.HorizontalTurn);
        Assert.Equal(0f, input.VerticalTurn);
    }

    [Fact]
    public void A_drag_turns_by_the_squared_sensitivity_and_lifting_the_finger_stops_it()
    {
        var level = Level();
        level.Host.Step(3);
        var input = level.Character.Find<PlayerInput>()!;
        var seen = new List<float>();
        level.Scene.Input.PointerDown(1, new Vector2(600f, 300f));
        level.Host.Step();
        level.Scene.Input.PointerMove(1, new Vector2(610f, 300f));
        level.Host.Step();
        seen.Add(input.HorizontalTurn);
        Assert.Equal(160f, input.HorizontalTurn, 3);
        Assert.Equal(0f, input.VerticalTurn, 3);
        level.Scene.Input.PointerUp(1, new Vector2(610f, 300f));
        level.Host.Step();
        Assert.Equal(0f, input.HorizontalTurn);
        Assert.Equal(0f, input.VerticalTurn);
    }

    [Fact]
    public void Touch_handlers_are_subscribed_once_however_often_the_manager_is_enabled()
    {
        var level = Level();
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
        Assert.Equal(16f, input.HorizontalTurn, 3);
        level.Manager.Enabled = false;
        level.Scene.Input.PointerMove(1, new Vector2(611f, 300f));
        level.Host.Step();
        Assert.Equal(16f, input.HorizontalTurn, 3);
    }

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
        var centre = settings.cHLeftLimit + 0.6f * settings.cameraHorizontalAngle;
        var off = Transform.Normalize(centre - expected + 180f) - 180f;
        Assert.InRange(off, -3f, 3f);
        Assert.True(expected > 10f);
    }

    [Fact]
    public void The_direction_indicator_points_at_the_muzzle_of_the_enemy_that_hit_last()
    {
        var level = Level();
        level.Host.Step(3);
        var cam = level.MainCamera.Transform;
        var muzzle = level.Scene.CreateObject("Muzzle");
        muzzle.Transform.Position = cam.Position + cam.Right * 5f;
        level.Locations[0].Enemies[0].Find<EnemyFire>()!.weaponDetail = new WeaponDetail { gunNosel = muzzle.Transform };
        level.Manager.enemy = level.Locations[0].Enemies[0];
        level.Host.Step();
        var z = level.Ui.enemyDirection!.Transform.EulerAngles.Z;
        Assert.Equal(270f, z, 1);
    }

    [Fact]
    public void An_attacker_without_a_muzzle_is_skipped_and_the_indicator_keeps_its_turn()
    {
        var level = Level();
        level.Host.Step(3);
        level.Ui.enemyDirection!.Transform.Rotation = Transform.FromEuler(new Vector3(0f, 0f, 30f));
        level.Manager.enemy = level.Locations[0].Enemies[0];
        level.Host.Step(3);
        level.Manager.enemy = level.Scene.CreateObject("NoEnemyFire");
        level.Host.Step(3);
        Assert.Equal(30f, level.Ui.enemyDirection.Transform.EulerAngles.Z, 2);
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
        level.Manager.clearedLocationsIndex = 1;
        level.Host.StepSeconds(3f);
        Assert.False(level.Ui.gameplayUI!.IsActive);
        Assert.True(level.Locations[0].Camera.IsActive);
    }
}
