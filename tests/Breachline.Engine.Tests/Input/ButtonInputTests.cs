/*
 * Checks how pointers and keys drive UI buttons. Tests queue input on the scene's Input and then
 * step the host, which is when button counters, finger lists and key states are updated. The
 * probes returned by UiFixture.Button count Pressed, Released and Clicks separately, because a
 * press can end without a click and two fingers can share one press. A finger that goes down on
 * the UI belongs to it until lifted and is kept out of GestureFingers.
 */
using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Input;
using Breachline.Engine.Tests.UI;
using Breachline.Engine.UI;

namespace Breachline.Engine.Tests.Input;

public class ButtonInputTests : EngineTest
{
    [Fact]
    public void Held_button_is_pressed_once_while_held_and_released_once()
    {
        var f = new UiFixture(Host);
        var fire = f.Button("Fire");
        var input = f.Scene.Input;

        input.PointerDown(1, UiFixture.Centre());
        f.Host.Step();
        Assert.True(fire.Button.IsHeld);
        Assert.Equal((1, 0, 0), (fire.Pressed, fire.Released, fire.Clicks));

        // A second finger on the same button does not press it again; it counts as held until both lift.
        input.PointerDown(2, UiFixture.Centre(10));
        input.PointerMove(1, UiFixture.Centre(20));
        f.Host.Step(3);
        input.PointerUp(1, UiFixture.Centre(20));
        f.Host.Step();
        Assert.True(fire.Button.IsHeld);
        Assert.Equal(0, fire.Released);

        input.PointerUp(2, UiFixture.Centre(10));
        f.Host.Step();
        Assert.False(fire.Button.IsHeld);
        // Pressed and Released follow the first finger down and the last one up, while each finger
        // lifted over the button clicks on its own: one press, two clicks.
        Assert.Equal((1, 1, 2), (fire.Pressed, fire.Released, fire.Clicks));
    }

    [Theory]
    [InlineData("same", 1)]
    [InlineData("outside", 0)]
    [InlineData("other", 0)]
    public void Click_only_when_released_over_the_button_it_went_down_on(string releaseOver, int clicks)
    {
        var f = new UiFixture(Host);
        var a = f.Button("A", new Vector2(-200, 0));
        var b = f.Button("B", new Vector2(200, 0));
        var input = f.Scene.Input;
        input.PointerDown(3, UiFixture.Centre(-200));
        f.Host.Step();
        // "same" shifts the finger by 20 and 10 but stays on A, "other" lands on B, and anything
        // else goes to a screen corner without a button.
        var up = releaseOver switch { "same" => UiFixture.Centre(-220, 10), "other" => UiFixture.Centre(200), _ => new Vector2(5, 5) };
        input.PointerMove(3, up);
        f.Host.Step();
        input.PointerUp(3, up);
        f.Host.Step();

        Assert.Equal(clicks, a.Clicks);
        // A is released wherever the finger lifts; only the click depends on the place.
        Assert.Equal((1, 1), (a.Pressed, a.Released));
        Assert.Equal((0, 0, 0), (b.Pressed, b.Released, b.Clicks));
        // A finger that started on a button does not become a gesture by sliding off it.
        Assert.Empty(input.GestureFingers.ToArray());
    }

    [Fact]
    public void Every_finger_is_listed_with_those_on_the_ui_marked_and_only_the_others_are_gestures()
    {
        var f = new UiFixture(Host);
        f.Button("Fire");
        var input = f.Scene.Input;
        input.PointerDown(3, UiFixture.Centre());
        input.PointerDown(4, new Vector2(5, 5));
        f.Host.Step();
        input.PointerMove(3, UiFixture.Centre(30, 0));
        f.Host.Step();

        var all = input.Fingers.ToArray();
        // Both fingers are listed in the order they went down, and the flag tells the one on the
        // button from the one on empty screen.
        Assert.Equal(new[] { (3, true), (4, false) }, all.Select(g => (g.Id, g.TakenByUi)));
        Assert.Equal(new Vector2(30, 0), all[0].Delta);
        Assert.Equal(4, Assert.Single(input.GestureFingers.ToArray()).Id);
        input.PointerUp(3, UiFixture.Centre(30, 0));
        f.Host.Step();
        // A lifted finger stays in the list for one frame with Lifted set, so readers can react to
        // the end; the next step removes it.
        Assert.True(input.Fingers[0].Lifted);
        f.Host.Step();
        Assert.Equal(4, Assert.Single(input.Fingers.ToArray()).Id);
    }

    [Fact]
    public void Button_hidden_while_held_is_released_without_a_click()
    {
        var f = new UiFixture(Host);
        var zoom = f.Button("Zoom");
        f.Scene.Input.PointerDown(7, UiFixture.Centre());
        f.Host.Step();
        // Hiding the button ends the hold at the next step as a release but not as a click, so a
        // vanished button does not fire its action.
        zoom.Button.Owner.IsActive = false;
        f.Host.Step();
        Assert.Equal((1, 1, 0), (zoom.Pressed, zoom.Released, zoom.Clicks));
        Assert.False(zoom.Button.IsHeld);

        // The finger stays with the UI: lifting it later does nothing more and starts no gesture.
        zoom.Button.Owner.IsActive = true;
        f.Scene.Input.PointerUp(7, UiFixture.Centre());
        f.Host.Step();
        Assert.Equal((1, 1, 0), (zoom.Pressed, zoom.Released, zoom.Clicks));
    }

    [Fact]
    public void Bound_key_holds_and_clicks_its_button_like_a_finger_and_is_queryable()
    {
        var f = new UiFixture(Host);
        var fire = f.Button("Fire");
        var input = f.Scene.Input;
        input.BindKey(Key.Space, fire.Button);

        // The text overload returns whether the name was recognised; an unknown one gives false
        // and a warning, as the end of this test shows.
        Assert.True(input.KeyDown("space"));
        f.Host.Step();
        Assert.True(input.IsDown(Key.Space) && input.WentDown(Key.Space));
        Assert.True(fire.Button.IsHeld);
        input.KeyDown(Key.Space); // the window's key repeat
        f.Host.Step();
        // WentDown holds only for the frame of the press, and a repeated KeyDown on a held key
        // neither renews it nor presses the button again.
        Assert.False(input.WentDown(Key.Space));
        Assert.Equal(1, fire.Pressed);

        input.KeyUp(Key.Space);
        f.Host.Step();
        Assert.True(input.WentUp(Key.Space) && !input.IsDown(Key.Space));
        Assert.Equal((1, 1, 1), (fire.Pressed, fire.Released, fire.Clicks));

        fire.Button.Interactable = false;
        f.Host.Key(Key.Space);
        // A button that is not interactable ignores its bound key, so the count stays at 1.
        Assert.Equal(1, fire.Pressed);

        Assert.False(input.KeyDown("NoSuchKey"));
        Assert.Contains(Log.Lines(LogLevel.Warn), l => l.Contains("NoSuchKey"));
    }

    [Fact]
    public void Host_presses_buttons_by_object_and_path_and_refuses_hidden_ones()
    {
        var f = new UiFixture(Host, 1920, 1080);
        var play = f.Button("Play", new Vector2(300, -200));
        Assert.True(f.Host.Press("Canvas/Play"));
        Assert.True(f.Host.Press(play.Button));
        Assert.Equal(2, play.Clicks);

        play.Button.Owner.IsActive = false;
        Assert.False(f.Host.Press(play.Button));
        Assert.False(f.Host.Press("Canvas/Nothing"));
        Assert.Equal(2, play.Clicks);
        // The hidden button and the unknown path each log one error besides returning false.
        Assert.Equal(2, Log.Lines(LogLevel.Error).Count);
    }

    [Fact]
    public void Mouse_hover_gives_the_hovered_state()
    {
        var f = new UiFixture(Host);
        var b = f.Button("B");
        // A move without a PointerDown hovers and presses nothing.
        f.Scene.Input.PointerMove(0, UiFixture.Centre());
        f.Host.Step();
        Assert.Equal(UiButtonState.Hovered, b.Button.State);
        f.Scene.Input.PointerMove(0, new Vector2(1, 1));
        f.Host.Step();
        Assert.Equal(UiButtonState.Normal, b.Button.State);
    }
}
