/*
 * Drives an on-screen stick through the real input path and checks what reaches the manager's
 * axes, the turn inputs and the orbit camera. Level builds a one-location level with a stick on
 * its own canvas, and PushStick presses and pushes that stick as pointer 5. The tests then step
 * the host frame by frame, because a turn holds only while the stick keeps moving and must stop
 * when it rests or goes away.
 */
using System.Numerics;
using Breachline.Engine.Scenes;
using Breachline.Engine.UI;
using Breachline.Kit.Cameras;
using Breachline.Kit.Control;

namespace Breachline.Game.Tests;

public sealed class JoystickAimTests : GameTest
{
    static (LevelFixture level, Joystick stick) Level(float sensitivity = 4f)
    {
        var level = new LevelFixture();
        level.AddLocation(0f, 0f);
        level.Build(m => m.settings.joystickSenstivity = sensitivity);
        var canvas = level.Scene.CreateObject("Canvas");
        canvas.AddComponent<UiRoot>();
        var stickObj = level.Scene.CreateObject("Stick", canvas.Transform);
        var rect = stickObj.AddComponent<UiRect>();
        rect.Size = new Vector2(200f, 200f);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.8f, 0.5f);
        stickObj.AddComponent<UiImage>();
        var stick = stickObj.AddComponent<Joystick>();
        stick.Radius = 100f;
        // With no dead zone and a radius of 100, pixels read directly as axis shares: 20 px is
        // 0.2.
        stick.DeadZone = 0f;
        level.Ui.joyStickScript = stick;
        level.Host.Step(3);
        return (level, stick);
    }

    // Puts a finger on the stick's centre and pushes it by offset, a frame for each.
    static (PlayerInput input, Vector2 centre) PushStick(LevelFixture level, Joystick stick, Vector2 offset)
    {
        var input = level.Character.Find<PlayerInput>()!;
        // The layout has to run first, or the stick's screen rectangle would not yet hold the
        // centre to press.
        level.Scene.Ui.Layout();
        var centre = stick.Owner.Find<UiButton>()!.ScreenRect.Center;
        level.Scene.Input.PointerDown(5, centre);
        level.Host.Step();
        level.Scene.Input.PointerMove(5, centre + offset);
        level.Host.Step();
        return (input, centre);
    }

    /// <summary>
    /// 90 px of a 100 px radius is 0.9, which is clamped to 0.4, and 0.4 × sensitivity 4 gives the
    /// turn of 1.6. The 20 px downward push stays under the clamp and reads -0.2, as the axis
    /// counts up as positive.
    /// </summary>
    [Fact]
    public void A_moving_stick_hands_its_clamped_axes_over_and_a_resting_one_leaves_them_to_the_easing()
    {
        var (level, stick) = Level();
        var (input, _) = PushStick(level, stick, new Vector2(90f, 20f));
        Assert.False(level.Manager.canSetJoysticNormal);
        Assert.Equal(0.4f, level.Manager.joyStickAxis.X, 3);
        Assert.Equal(-0.2f, level.Manager.joyStickAxis.Y, 2);
        Assert.Equal(1.6f, input.HorizontalTurn, 3);

        // The finger is still down but no longer moves, which counts as resting; 0.4 is small
        // enough for a single easing pass to bring to zero.
        level.Host.Step(2);
        Assert.True(level.Manager.canSetJoysticNormal);
        Assert.Equal(Vector2.Zero, level.Manager.joyStickAxis);
        Assert.Equal(0f, input.HorizontalTurn);
    }

    [Theory]
    [InlineData("lifted")]
    [InlineData("hidden")]
    [InlineData("switched off")]
    [InlineData("its HUD hidden")]
    [InlineData("made unusable")]
    public void A_stick_that_goes_away_under_the_finger_stops_the_turn_once_and_leaves_drag_aiming_alone(string how)
    {
        var (level, stick) = Level();
        var (input, centre) = PushStick(level, stick, new Vector2(90f, 0f));
        Assert.Equal(1.6f, input.HorizontalTurn, 3);
        switch (how)
        {
            case "lifted": level.Scene.Input.PointerUp(5, centre + new Vector2(90f, 0f)); break;
            case "hidden": stick.Owner.IsActive = false; break;
            case "switched off": stick.Enabled = false; break;
            case "its HUD hidden": stick.Owner.Parent!.IsActive = false; break;
            case "made unusable": stick.Owner.Find<UiButton>()!.Interactable = false; break;
        }
        level.Host.Step();
        Assert.Equal(0f, input.HorizontalTurn);
        Assert.Equal(Vector2.Zero, level.Manager.joyStickAxis);

        // A second pointer drags away from the stick, 2 px a frame: 2 × 4² = 32. Checking all five
        // frames shows that the stick's stop came once; repeated, it would overwrite the drag's
        // turn with 0.
        level.Scene.Input.PointerDown(1, new Vector2(300f, 300f));
        level.Host.Step();
        for (var i = 1; i <= 5; i++)
        {
            level.Scene.Input.PointerMove(1, new Vector2(300f + i * 2f, 300f));
            level.Host.Step();
            Assert.Equal(32f, input.HorizontalTurn, 3);
        }
    }

    [Theory]
    // the stick pushed (window pixels, y down) → the way the camera turns: yaw, pitch (positive looks down)
    [InlineData(90f, 0f, 1, 0)]
    [InlineData(-90f, 0f, -1, 0)]
    [InlineData(0f, -90f, 0, -1)]
    [InlineData(0f, 90f, 0, 1)]
    public void The_stick_turns_the_camera_the_way_it_is_pushed(float dx, float dy, int yawWay, int pitchWay)
    {
        var (level, stick) = Level(sensitivity: new Settings().joystickSenstivity);
        var orbit = level.MainCamera.Find<OrbitCamera>()!;
        var (yaw0, pitch0) = (orbit.Yaw, orbit.Pitch);
        var (_, centre) = PushStick(level, stick, new Vector2(dx, dy));
        // A finger that keeps moving a little, so the stick keeps handing its push over.
        for (var i = 0; i < 10; i++)
        {
            // The push alternates between 1 and 1.05 times its length, 90 and 94.5 px. Both lie
            // beyond the 0.4 clamp, so the stick moves while its axis value stays constant.
            level.Scene.Input.PointerMove(5, centre + new Vector2(dx, dy) * (1f + i % 2 * 0.05f));
            level.Host.Step();
        }
        // Wraps the difference into -180 to 180, so a turn across 0/360 keeps its sign: from 350
        // to 6 reads as 16, not -344.
        var yaw = Transform.Normalize(orbit.Yaw - yaw0 + 180f) - 180f;
        var pitch = orbit.Pitch - pitch0;
        // Rounding to two decimals first makes a tiny drift on the axis that was not pushed count
        // as 0.
        Assert.Equal(yawWay, Math.Sign(MathF.Round(yaw, 2)));
        Assert.Equal(pitchWay, Math.Sign(MathF.Round(pitch, 2)));
        // Held at 0.4 of its travel: 0.4 × 0.02 × 200 (or 140) degrees a frame.
        Assert.InRange(MathF.Abs(yaw) + MathF.Abs(pitch), 10f, 20f);
    }
}
