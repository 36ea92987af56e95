using System.Numerics;
using Breachline.Engine.Scenes;
using Breachline.Engine.UI;
using Breachline.Kit.Control;

namespace Breachline.Game.Tests;

public sealed class JoystickAimTests : GameTest
{
    static (LevelFixture level, Joystick stick) Level()
    {
        var level = new LevelFixture();
        level.AddLocation(0f, 0f);
        level.Build();
        var canvas = level.Scene.CreateObject("Canvas");
        canvas.AddComponent<UiRoot>();
        var stickObj = level.Scene.CreateObject("Stick", canvas.Transform);
        var rect = stickObj.AddComponent<UiRect>();
        rect.Size = new Vector2(200f, 200f);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.8f, 0.5f);
        stickObj.AddComponent<UiImage>();
        var stick = stickObj.AddComponent<Joystick>();
        stick.Radius = 100f;
        stick.DeadZone = 0f;
        level.Ui.joyStickScript = stick;
        level.Host.Step(3);
        return (level, stick);
    }

    // Puts a finger on the stick's centre and pushes it by offset, a frame for each.
    static (PlayerInput input, Vector2 centre) PushStick(LevelFixture level, Joystick stick, Vector2 offset)
    {
        var input = level.Character.Find<PlayerInput>()!;
        level.Scene.Ui.Layout();
        var centre = stick.Owner.Find<UiButton>()!.ScreenRect.Center;
        level.Scene.Input.PointerDown(5, centre);
        level.Host.Step();
        level.Scene.Input.PointerMove(5, centre + offset);
        level.Host.Step();
        return (input, centre);
    }

    [Fact]
    public void A_moving_stick_hands_its_clamped_axes_over_and_a_resting_one_leaves_them_to_the_easing()
    {
        var (level, stick) = Level();
        var (input, _) = PushStick(level, stick, new Vector2(90f, 20f));
        Assert.False(level.Manager.canSetJoysticNormal);
        Assert.Equal(0.4f, level.Manager.joyStickAxis.X, 3);
        Assert.Equal(-0.2f, level.Manager.joyStickAxis.Y, 2);
        Assert.Equal(1.6f, input.HorizontalTurn, 3);

        level.Host.Step(2);
        Assert.True(level.Manager.canSetJoysticNormal);
        Assert.Equal(Vector2.Zero, level.Manager.joyStickAxis);
        Assert.Equal(0f, input.HorizontalTurn);
    }

    [Fact]
    public void After_the_stick_is_let_go_it_no_longer_overwrites_finger_drag_aiming()
    {
        var (level, stick) = Level();
        var (input, centre) = PushStick(level, stick, new Vector2(90f, 0f));
        level.Scene.Input.PointerUp(5, centre + new Vector2(90f, 0f));
        level.Host.Step();
        Assert.Equal(0f, input.HorizontalTurn);

        level.Scene.Input.PointerDown(1, new Vector2(300f, 300f));
        level.Host.Step();
        for (var i = 1; i <= 5; i++)
        {
            level.Scene.Input.PointerMove(1, new Vector2(300f + i * 2f, 300f));
            level.Host.Step();
            Assert.Equal(32f, input.HorizontalTurn, 3);
        }
    }
}
