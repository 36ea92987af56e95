/*
 * Checks how PlayerInput turns the camera, from touch turn values and from mouse drags. In touch
 * mode the turn for a frame is input × speed × time scale × zoom scale, with speeds of 200
 * sideways and 140 up and down, and the touch hook may replace the result before it is applied.
 * Outside touch mode the distance dragged counts, measured against the screen width. Tests note
 * the camera's angles after a first frame and compare the difference afterwards.
 */
using Breachline.Kit.Hooks;
using Breachline.Kit.Control;

namespace Breachline.Kit.Tests.Control;

public sealed class PlayerInputTests : ControlTest
{
    [Theory]
    // turn inputs, time scale, zoomed → degrees after ten frames (input × 200 or 140 degrees a frame)
    [InlineData(0.01f, 0f, 1f, false, 20f, 0f)]
    [InlineData(0f, 0.01f, 1f, false, 0f, -14f)]
    [InlineData(-0.005f, -0.0025f, 1f, false, -10f, 3.5f)]
    [InlineData(0.01f, 0.01f, 0f, false, 0f, 0f)]
    [InlineData(0.01f, 0f, 0.5f, false, 10f, 0f)]
    [InlineData(0.01f, -0.005f, 1f, true, 6.667f, 2.333f)]
    public void Turn_inputs_turn_the_camera_by_speed_time_scale_and_zoom(float x, float y, float scale, bool zoomed, float yaw, float pitch)
    {
        var host = Start(Character(controlFields: $", \"ZoomInput\": {(zoomed ? "true" : "false")}"));
        var camera = CameraOf(host);
        // Zooming takes no time, so the zoom scale has reached its final value before the angles
        // are noted.
        camera.ZoomTime = 0f;
        host.Step();
        var input = Object(host, "hero").Find<PlayerInput>()!;
        var (yaw0, pitch0) = (camera.Yaw, camera.Pitch);

        input.HorizontalTurn = x;
        input.VerticalTurn = y;
        host.Scene.Clock.Scale = scale;
        // For the zoomed case, 0.01 × 200 × 10 is 20 degrees and a third of that is 6.667.
        // Upwards, -0.005 × 140 × 10 is -7, which becomes +2.333, because a positive vertical
        // input lowers the pitch.
        host.Step(10);

        Assert.Equal(yaw, Turned(yaw0, camera.Yaw), 0.05f);
        Assert.Equal(pitch, camera.Pitch - pitch0, 0.05f);
        // The rifle zooms to 20 of the camera's 60 degrees: a third of the speed.
        Assert.Equal(zoomed ? 1f / 3f : 1f, input.ZoomScale, 0.001f);
    }

    [Fact]
    public void The_touch_turn_hook_hears_every_factor_and_its_turn_is_the_one_applied()
    {
        TurnStep heard = default;
        // The step is stored as it arrives and then changed, so heard holds what PlayerInput
        // computed in the latest frame.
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

        // Ten frames at the rule's 2 degrees make 20. The clock stands still, which shows that the
        // hook still runs and that its turn is not multiplied by the time scale again.
        Assert.Equal(20f, Turned(yaw0, camera.Yaw), 0.01f);
        Assert.Equal(0.5f, heard.InputX);
        Assert.Equal(0.25f, heard.InputY);
        Assert.Equal(200f, heard.HorizontalSpeed);
        Assert.Equal(0f, heard.TimeScale);
        Assert.Equal(0f, heard.Horizontal);
        Assert.Equal(1f, heard.ZoomScale);
    }

    [Theory]
    // window size → degrees the camera turns for a 100-pixel mouse drag (defaults: about 100 for the whole width)
    [InlineData(1280f, 720f, 8f)]
    [InlineData(1920f, 1080f, 5.333f)]
    public void Out_of_touch_mode_the_turn_inputs_are_ignored_and_the_mouse_drag_turns_by_screen_widths(float width, float height, float degrees)
    {
        var host = Start(Character());
        var camera = CameraOf(host);
        var input = Object(host, "hero").Find<PlayerInput>()!;
        input.TouchMode = false;
        // If it were obeyed, this value would turn the camera by 200 degrees a frame and swamp the
        // drag.
        input.HorizontalTurn = 1f;
        host.Scene.Ui.SetScreenSize(width, height);
        host.Step();
        var yaw0 = camera.Yaw;

        var start = new System.Numerics.Vector2(width / 3f, height / 2f);
        host.Scene.Input.PointerDown(0, start);
        host.Step();
        // Over several frames, as a hand moves a mouse: the turn follows the distance, not the frames.
        for (var i = 1; i <= 4; i++)
        {
            host.Scene.Input.PointerMove(0, start + new System.Numerics.Vector2(25f * i, 0f));
            // The growing number of frames after each move makes a turn that depended on frame
            // count show up as an error.
            host.Step(i);
        }
        // Lifted at the last position, 25 × 4 = 100 pixels from the start, so the release adds
        // nothing. For a width of 1280 the 100 pixels give 8 degrees, and for 1920 they give 8 ×
        // 1280 / 1920 = 5.333.
        host.Scene.Input.PointerUp(0, start + new System.Numerics.Vector2(100f, 0f));
        host.Step(3);

        Assert.Equal(degrees, Turned(yaw0, camera.Yaw), 0.01f);
    }
}
