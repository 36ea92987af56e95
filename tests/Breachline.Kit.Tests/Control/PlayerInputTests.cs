using Breachline.Engine.Scenes;
using Breachline.Kit.Characters.Hooks;
using Breachline.Kit.Control;
using Breachline.Kit.Tests.Characters.Hooks;

namespace Breachline.Kit.Tests.Control;

public sealed class PlayerInputTests : ControlTest
{
    [Theory]
    // turn inputs, time scale, zoomed → degrees after one simulated second
    [InlineData(1f, 0f, 1f, false, 120f, 0f)]
    [InlineData(0f, 1f, 1f, false, 0f, -80f)]
    [InlineData(-0.5f, -0.25f, 1f, false, -60f, 20f)]
    [InlineData(1f, 1f, 0f, false, 0f, 0f)]
    [InlineData(1f, 0f, 0.5f, false, 60f, 0f)]
    [InlineData(1f, -0.5f, 1f, true, 40f, 13.333f)]
    public void Turn_inputs_turn_the_camera_by_speed_time_scale_and_zoom(float x, float y, float scale, bool zoomed, float yaw, float pitch)
    {
        var host = Start(Character(controlFields: $", \"ZoomInput\": {(zoomed ? "true" : "false")}"));
        var camera = CameraOf(host);
        camera.ZoomTime = 0f;
        host.Step();
        var input = Object(host, "hero").Find<PlayerInput>()!;
        var (yaw0, pitch0) = (camera.Yaw, camera.Pitch);

        input.HorizontalTurn = x;
        input.VerticalTurn = y;
        host.Scene.Clock.Scale = scale;
        host.Step(60);

        Assert.Equal(yaw, Turned(yaw0, camera.Yaw), 0.05f);
        Assert.Equal(pitch, camera.Pitch - pitch0, 0.05f);
        // The rifle zooms to 20 of the camera's 60 degrees: a third of the speed.
        Assert.Equal(zoomed ? 1f / 3f : 1f, input.ZoomScale, 0.001f);
    }

    [Fact]
    public void The_touch_turn_hook_hears_every_factor_and_its_turn_is_the_one_applied()
    {
        TurnStep heard = default;
        KitHooks.Rules = new CoverAndTurnRules { Turn = t => { heard = t; return t with { Horizontal = 2f, Vertical = 0f }; } };
        var host = Start(Character());
        var camera = CameraOf(host);
        host.Step();
        var input = Object(host, "hero").Find<PlayerInput>()!;
        input.HorizontalTurn = 0.5f;
        input.VerticalTurn = 0.25f;
        var yaw0 = camera.Yaw;
        host.Scene.Clock.Scale = 0f;
        host.Step(10);

        Assert.Equal(20f, Turned(yaw0, camera.Yaw), 0.01f);
        Assert.Equal(0.5f, heard.InputX);
        Assert.Equal(0.25f, heard.InputY);
        Assert.Equal(120f, heard.HorizontalSpeed);
        Assert.Equal(0f, heard.TimeScale);
        Assert.Equal(0f, heard.Horizontal);
        Assert.Equal(1f, heard.ZoomScale);
    }

    [Fact]
    public void Out_of_touch_mode_the_turn_inputs_are_ignored_and_the_mouse_drag_turns()
    {
        var host = Start(Character(inputFields: ", \"MouseAxisScale\": 0.01"));
        var camera = CameraOf(host);
        var input = Object(host, "hero").Find<PlayerInput>()!;
        input.TouchMode = false;
        input.HorizontalTurn = 1f;
        host.Step();
        var yaw0 = camera.Yaw;

        // The UI service answers the router's hit tests; made here so it is not first made inside the router's own pass.
        _ = host.Scene.Ui;
        host.Scene.Input.PointerDown(0, new System.Numerics.Vector2(600, 300));
        host.Step();
        host.Scene.Input.PointerMove(0, new System.Numerics.Vector2(610, 300));
        host.Step();
        host.Scene.Input.PointerUp(0, new System.Numerics.Vector2(610, 300));
        host.Step(3);

        // 10 pixels in a 1/60 s frame is 6 axis units, at 120 degrees per second for that frame.
        Assert.Equal(12f, Turned(yaw0, camera.Yaw), 0.05f);
    }
}
