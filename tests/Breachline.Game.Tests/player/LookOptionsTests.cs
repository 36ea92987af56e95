using System.Numerics;
using Breachline.Engine.Input;
using Breachline.Engine.Scenes;
using Breachline.Engine.Storage;
using Breachline.Engine.UI;
using Breachline.Kit.Cameras;
using Breachline.Kit.Control;

namespace Breachline.Game.Tests;

/// <summary>The player's look sensitivity (normal and zoomed) and inversion, on every device that turns the camera.</summary>
public sealed class LookOptionsTests : GameTest
{
    [Theory]
    // look speed %, zoomed look speed %, invert x, invert y, device, zoomed, input → the camera's turn (yaw, pitch) in degrees.
    // A mouse or touch drag is 100 px right (or up) across a 1280 px window; the pad's right stick is held at 0.6 for half a second.
    [InlineData(100, 100, false, false, "mouse", false, "right", 8f, 0f)]
    [InlineData(200, 100, false, false, "mouse", false, "right", 16f, 0f)]
    [InlineData(50, 100, false, false, "touch", false, "right", 4f, 0f)]
    [InlineData(100, 100, true, false, "mouse", false, "right", -8f, 0f)]
    [InlineData(100, 100, false, false, "touch", false, "up", 0f, -5.6f)]
    [InlineData(100, 100, false, true, "touch", false, "up", 0f, 5.6f)]
    [InlineData(100, 100, true, true, "mouse", false, "up", 0f, 5.6f)]
    [InlineData(100, 100, false, false, "mouse", true, "right", 4.667f, 0f)]
    [InlineData(300, 50, false, false, "mouse", true, "right", 2.333f, 0f)]
    [InlineData(50, 200, false, false, "touch", true, "right", 9.333f, 0f)]
    [InlineData(100, 100, false, false, "pad", false, "right", 25.22f, 0f)]
    [InlineData(200, 100, false, false, "pad", false, "right", 50.44f, 0f)]
    [InlineData(100, 100, true, false, "pad", false, "right", -25.22f, 0f)]
    [InlineData(100, 100, false, false, "pad", false, "up", 0f, -16.82f)]
    [InlineData(100, 100, false, true, "pad", false, "up", 0f, 16.82f)]
    [InlineData(100, 50, false, false, "pad", true, "right", 7.357f, 0f)]
    public void Sensitivity_and_inversion_set_the_turn_per_unit_of_input(int sens, int zoomedSens, bool invertX, bool invertY, string device, bool zoomed, string way, float yaw, float pitch)
    {
        var store = new KeyValueStore(null);
        var options = GameOptions.For(store);
        options.Sensitivity.Value = sens;
        options.ZoomedSensitivity.Value = zoomedSens;
        options.InvertX.Value = invertX;
        options.InvertY.Value = invertY;
        var level = new LevelFixture(store);
        level.AddLocation(0f, 0f);
        level.Build(guns: true);
        Assert.True(level.RunUntilControls());
        var orbit = level.MainCamera.Find<OrbitCamera>()!;
        orbit.ZoomTime = 0f;
        // Free to turn: the location's look range is not what is measured here.
        orbit.LimitYaw = false;
        orbit.SetPitchLimits(-80f, 80f);
        level.Character.Find<PlayerHands>()!.ZoomInput = zoomed;
        level.Host.Step(2);
        var (yaw0, pitch0) = (orbit.Yaw, orbit.Pitch);
        var input = level.Scene.Input;

        var move = way == "right" ? new Vector2(1f, 0f) : new Vector2(0f, -1f);
        if (device == "pad")
        {
            input.PadAxisMoved(0, way == "right" ? PadAxis.RightX : PadAxis.RightY, 0.6f * (way == "right" ? 1f : -1f));
            level.Host.Step(30);
            input.PadAxisMoved(0, way == "right" ? PadAxis.RightX : PadAxis.RightY, 0f);
            level.Host.Step(2);
        }
        else
        {
            var finger = device == "mouse" ? 0 : 1;
            var start = new Vector2(400f, 300f);
            input.PointerDown(finger, start);
            level.Host.Step();
            for (var i = 1; i <= 8; i++)
            {
                input.PointerMove(finger, start + move * 100f * i / 8);
                level.Host.Step();
            }
            input.PointerUp(finger, start + move * 100f);
            level.Host.Step(2);
        }

        Assert.Equal(yaw, Transform.Normalize(orbit.Yaw - yaw0 + 180f) - 180f, 0.05f);
        Assert.Equal(pitch, orbit.Pitch - pitch0, 0.05f);
    }

    [Theory]
    // look speed %, invert x → the horizontal turn input while the look joystick is pushed half way right (held at 0.4), in shares of the unset one
    [InlineData(100, false, 1f)]
    [InlineData(200, false, 2f)]
    [InlineData(50, true, -0.5f)]
    public void The_look_joystick_takes_the_look_speed_and_inversion(int sens, bool invertX, float share)
    {
        var store = new KeyValueStore(null);
        GameOptions.For(store).Sensitivity.Value = sens;
        GameOptions.For(store).InvertX.Value = invertX;
        var level = new LevelFixture(store);
        level.AddLocation(0f, 0f);
        level.Build();
        var stickObject = level.Scene.CreateObject("LookStick", level.Ui.gameplayUI!.Transform);
        var rect = stickObject.AddComponent<UiRect>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.2f, 0.5f);
        rect.Size = new Vector2(200f, 200f);
        stickObject.AddComponent<UiImage>();
        level.Ui.joyStickScript = stickObject.AddComponent<Joystick>();
        Assert.True(level.RunUntilControls());
        var input = level.Character.Find<PlayerInput>()!;
        level.Scene.Ui.Layout();
        var centre = rect.ScreenRect.Center;
        level.Scene.Input.PointerDown(4, centre);
        level.Host.Step();
        level.Scene.Input.PointerMove(4, centre + new Vector2(40f, 0f));
        level.Host.Step();
        Assert.Equal(level.Manager.settings.joystickSenstivity * 0.4f * share, input.HorizontalTurn, 5);
    }

    [Theory]
    // stick reading → what the look gets: nothing inside the dead zone, a curve past it, the direction kept
    [InlineData(0.1f, 0f, 0f, 0f)]
    [InlineData(0.15f, 0f, 0f, 0f)]
    [InlineData(0.1f, 0.1f, 0f, 0f)]
    [InlineData(0.575f, 0f, 0.25f, 0f)]
    [InlineData(-0.575f, 0f, -0.25f, 0f)]
    [InlineData(0f, 0.3f, 0f, 0.03114f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0.6f, 0.8f, 0.6f, 0.8f)]
    [InlineData(1f, 1f, 0.7071f, 0.7071f)]
    public void The_stick_has_a_dead_zone_and_a_curve_for_small_corrections(float x, float y, float outX, float outY)
    {
        var shaped = PadStick.Shape(new Vector2(x, y));
        Assert.Equal(outX, shaped.X, 4);
        Assert.Equal(outY, shaped.Y, 4);
    }
}
