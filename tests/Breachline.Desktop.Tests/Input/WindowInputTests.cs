/*
 * Feeds mouse readings and key calls to a windowed host, draws frames and checks what the button,
 * its listeners and the scene's input report. The host comes from the shared fixture, so each test
 * calls Start first, which reloads the button scene and steps one frame. After that, Mouse applies
 * one reading and steps one frame so the scene can respond to it.
 */
using System.Numerics;
using Breachline.Desktop.Hosting;
using Breachline.Desktop.Input;
using Breachline.Desktop.Tests.Hosting;
using Breachline.Engine.Input;
using Breachline.Engine.UI;

namespace Breachline.Desktop.Tests.Input;

[Collection(SharedWindow.Name)]
public class WindowInputTests(WindowFixture window)
{
    static readonly Vector2 Centre = ButtonScene.Centre;
    static readonly Vector2 Away = ButtonScene.Away;

    (WindowHost host, UiButton button) Start()
    {
        var host = window.Require();
        // Moves the pointer off the button with both mouse buttons up before the scene loads, so a
        // position or press left by an earlier test does not carry over.
        host.Input.Apply(Readings.Mouse(Away), host.Paced);
        Assert.True(host.StartFromText("input", ButtonScene.Json));
        host.Frame(1f / 60f);
        return (host, host.Scene.FindPath(ButtonScene.ButtonPath)!.Find<UiButton>()!);
    }

    void Mouse(WindowHost host, Vector2 at, bool left = false, bool right = false)
    {
        // A reading is a state, not an event: a click takes one call with left true and a later
        // one with left false.
        host.Input.Apply(Readings.Mouse(at, left, right), host.Paced);
        host.Frame(1f / 60f);
    }

    [SkippableFact]
    public void A_click_at_the_buttons_centre_reaches_its_click_listener()
    {
        var (host, button) = Start();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Mouse(host, Centre);
        Mouse(host, Centre, left: true);
        // The press alone must count nothing; the click comes with the release below.
        Assert.Equal(0, clicks);
        Assert.True(button.IsHeld);
        Mouse(host, Centre);
        Assert.Equal(1, clicks);
        Assert.False(button.IsHeld);
    }

    [SkippableFact]
    public void Pressing_and_dragging_off_the_button_is_no_click()
    {
        var (host, button) = Start();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Mouse(host, Centre, left: true);
        // The button stays down during the move, so the release that follows happens outside the
        // rect.
        Mouse(host, Away, left: true);
        Mouse(host, Away);
        Assert.Equal(0, clicks);
    }

    [SkippableFact]
    public void The_button_looks_hovered_then_pressed_under_the_mouse()
    {
        var (host, _) = Start();
        byte Brightness()
        {
            using var frame = new Pixels(host);
            return frame[(int)Centre.X, (int)Centre.Y].G;
        }
        var normal = Brightness();
        Mouse(host, Centre);
        var hovered = Brightness();
        Mouse(host, Centre, left: true);
        var pressed = Brightness();
        // Leaves the shared window with the mouse button up and the pointer away.
        Mouse(host, Away);
        Assert.True(normal > hovered && hovered > pressed, $"normal {normal}, hovered {hovered}, pressed {pressed}");
    }

    [SkippableFact]
    public void The_right_button_holds_the_zoom_key()
    {
        var (host, _) = Start();
        Mouse(host, Away, right: true);
        Assert.True(host.Scene.Input.IsDown(DesktopInput.ZoomKey));
        Mouse(host, Away);
        Assert.False(host.Scene.Input.IsDown(DesktopInput.ZoomKey));
    }

    [SkippableFact]
    public void A_key_bound_by_the_game_presses_the_same_button_a_finger_would()
    {
        var (host, button) = Start();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        host.Scene.Input.BindKey(Key.Space, button);
        // The key goes straight to the scene's input, so this covers the binding and not the
        // reading of the keyboard.
        host.Scene.Input.KeyDown(Key.Space);
        host.Frame(1f / 60f);
        Assert.True(button.IsHeld);
        host.Scene.Input.KeyUp(Key.Space);
        host.Frame(1f / 60f);
        Assert.Equal(1, clicks);
    }
}
