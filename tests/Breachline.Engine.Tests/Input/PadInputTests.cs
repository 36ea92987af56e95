/*
 * Sends simulated pad events through the scene's input router and through parsed input scripts,
 * then reads back the result. Router tests report events on Host.Scene.Input and call Host.Step
 * before they assert, since held buttons, axis values and the went-down and went-away flags are
 * those of the frame just stepped. Script tests hand JSON lines to Parse and check the events, the
 * text written back or the error. The last test joins both halves by playing a parsed script
 * through Host.Play.
 */
using System.Numerics;
using Breachline.Engine.Input;
using Breachline.Engine.Tests.UI;

namespace Breachline.Engine.Tests.Input;

/// <summary>Game pads through the router and through input scripts: bound buttons, axes, plugging in and pulling out.</summary>
public class PadInputTests : EngineTest
{
    [Fact]
    public void A_bound_pad_button_holds_and_clicks_its_button_from_any_pad_and_a_pad_pulled_out_lets_go_without_a_click()
    {
        var f = new UiFixture(Host);
        var fire = f.Button("Fire");
        var input = Host.Scene.Input;
        input.BindPadButton(PadButton.RightTrigger, fire.Button);
        input.PadPlugged(1, true);
        input.PadButtonDown(1, PadButton.RightTrigger);
        Host.Step();
        Assert.True(fire.Button.IsHeld);
        // Asked for pad 1 by number, while the binding above names no pad, so the binding has to
        // hold for a pad other than 0.
        Assert.True(input.PadWentDown(1, PadButton.RightTrigger));
        Assert.Equal((1, InputDevice.Pad), (input.LastPad, input.LastDevice));
        input.PadButtonUp(1, PadButton.RightTrigger);
        Host.Step();
        // These counts add up over the whole test: one full press and release gives one of each.
        Assert.Equal((1, 1, 1), (fire.Pressed, fire.Released, fire.Clicks));

        input.PadButtonDown(1, PadButton.RightTrigger);
        input.PadAxisMoved(1, PadAxis.RightX, 0.6f);
        Host.Step();
        Assert.Equal(0.6f, input.PadAxisValue(1, PadAxis.RightX));
        input.PadPlugged(1, false);
        Host.Step();
        Assert.True(input.PadWentAway);
        Assert.False(input.IsPadConnected(1));
        Assert.False(fire.Button.IsHeld);
        // The second press ends because the pad left. The release count goes from 1 to 2 so that
        // nothing stays held, but clicks stay at 1, as pulling a pad out must not trigger the
        // button's action.
        Assert.Equal((2, 2, 1), (fire.Pressed, fire.Released, fire.Clicks));
        // No axis event brought the stick back from 0.6; losing the pad resets it, or it would go
        // on steering.
        Assert.Equal(0f, input.PadAxisValue(1, PadAxis.RightX));
        // PadWentAway lasts for one frame, so code that reacts to it must look in each frame.
        Host.Step();
        Assert.False(input.PadWentAway);

        // Plugged in again: picked up with no restart.
        input.PadButtonDown(1, PadButton.RightTrigger);
        Host.Step();
        // PadPlugged(1, true) was not sent again: the button event alone makes pad 1 count as
        // connected.
        Assert.True(input.IsPadConnected(1));
        Assert.True(fire.Button.IsHeld);
    }

    [Theory]
    // axis, value reported → value read (sticks −1…1, triggers 0…1; nonsense is dropped)
    [InlineData(PadAxis.RightX, 0.6f, 0.6f)]
    [InlineData(PadAxis.LeftY, -3f, -1f)]
    [InlineData(PadAxis.RightTrigger, -0.5f, 0f)]
    [InlineData(PadAxis.LeftTrigger, 2f, 1f)]
    [InlineData(PadAxis.RightY, float.NaN, 0f)]
    public void Axes_are_held_within_their_range(PadAxis axis, float value, float read)
    {
        // The NaN row needs handling of its own, because clamping with Math.Clamp would hand NaN
        // on. The dropped report leaves the axis at its resting 0.
        Host.Scene.Input.PadAxisMoved(0, axis, value);
        Host.Step();
        Assert.Equal(read, Host.Scene.Input.PadAxisValue(0, axis));
    }

    /// <summary>
    /// The name "pad.jsonl" only labels the errors, and the malformed-line test expects it as their
    /// prefix. The script is null when a line was refused, so callers look at the errors before
    /// they use it.
    /// </summary>
    static (InputScript? script, List<string> errors) Parse(string text)
    {
        var errors = new List<string>();
        return (InputScript.Parse("pad.jsonl", new StringReader(text), errors), errors);
    }

    [Fact]
    public void Pad_lines_read_as_pad_events_and_are_written_back_the_same()
    {
        var text = """
            {"t": 9.0, "pad": 0, "axis": "RightX", "value": 0.6}
            {"t": 9.5, "pad": 0, "button": "RightTrigger", "down": true}
            {"t": 10.0, "pad": 2, "axis": "LeftTrigger", "value": 1}
            {"t": 20.0, "pad": 0, "connected": false}
            {"t": 21.0, "pad": 3, "connected": true}
            """;
        var (script, errors) = Parse(text);
        Assert.Empty(errors);
        Assert.Equal(
            [
                InputEvent.PadAxisChange(0, PadAxis.RightX, 0.6f),
                InputEvent.PadButtonChange(0, PadButton.RightTrigger, true),
                InputEvent.PadAxisChange(2, PadAxis.LeftTrigger, 1f),
                InputEvent.PadConnection(0, false),
                InputEvent.PadConnection(3, true),
            ],
            script!.Events.Select(e => e.Event));
        // One buffer serves all lines because new string copies the characters out. If a line does
        // not fit or cannot be written, TryFormat gives false and the empty string makes the
        // comparison below fail.
        var buffer = new char[160];
        var written = script.Events.Select(e => InputScript.TryFormat(buffer, e.Time, e.Event, new Vector2(1920, 1080), out var n) ? new string(buffer, 0, n) : "");
        // The text above must already be in the writer's own form: a time of 9 is written 9.0,
        // while an axis value of 1 stays 1. Trim removes a carriage return that Split would leave
        // behind.
        Assert.Equal(text.Split('\n').Select(l => l.Trim()), written);
    }

    /// <summary>
    /// Each reason is a fragment of the message, so lists such as the button names can grow without
    /// breaking a row. Names are case-sensitive ("a" is not "A"), and a script's axis value of 1.5
    /// is refused, where the router would clamp a live one to 1.
    /// </summary>
    [Theory]
    [InlineData("""{"t": 1, "pad": 4, "button": "A", "down": true}""", "\"pad\" expects a pad number from 0 to 3, found 4")]
    [InlineData("""{"t": 1, "pad": "0", "button": "A", "down": true}""", "\"pad\" expects a pad number")]
    [InlineData("""{"t": 1, "pad": 0, "button": "Triangle", "down": true}""", "unknown pad button \"Triangle\" (buttons: A, B, ")]
    [InlineData("""{"t": 1, "pad": 0, "button": "a", "down": true}""", "unknown pad button \"a\"")]
    [InlineData("""{"t": 1, "pad": 0, "button": "A"}""", "missing \"down\"")]
    [InlineData("""{"t": 1, "pad": 0, "button": "A", "value": 1}""", "\"value\" belongs to an axis line")]
    [InlineData("""{"t": 1, "pad": 0, "axis": "RightZ", "value": 1}""", "unknown pad axis \"RightZ\" (axes: LeftX, ")]
    [InlineData("""{"t": 1, "pad": 0, "axis": "RightX", "value": 1.5}""", "\"value\" of RightX expects a number from -1 to 1, found 1.5")]
    [InlineData("""{"t": 1, "pad": 0, "axis": "RightTrigger", "value": -0.2}""", "\"value\" of RightTrigger expects a number from 0 to 1")]
    [InlineData("""{"t": 1, "pad": 0, "axis": "RightX"}""", "missing \"value\"")]
    [InlineData("""{"t": 1, "pad": 0, "axis": "RightX", "value": 0, "down": true}""", "\"down\" belongs to a button line")]
    [InlineData("""{"t": 1, "pad": 0, "connected": "no"}""", "\"connected\" expects true or false")]
    [InlineData("""{"t": 1, "pad": 0, "connected": true, "down": true}""", "a \"connected\" line has no \"down\"")]
    [InlineData("""{"t": 1, "pad": 0}""", "exactly one of \"button\", \"axis\" or \"connected\"")]
    [InlineData("""{"t": 1, "pad": 0, "button": "A", "axis": "RightX", "down": true}""", "exactly one of")]
    [InlineData("""{"t": 1, "pad": 0, "key": "A", "down": true}""", "\"key\" does not belong to a pad line")]
    public void A_malformed_pad_line_is_reported_with_its_number(string line, string reason)
    {
        var (script, errors) = Parse(line);
        // One bad line is enough to withhold the whole script.
        Assert.Null(script);
        var error = Assert.Single(errors);
        Assert.StartsWith("pad.jsonl:1: ", error);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void A_scripted_pad_press_and_release_at_one_time_are_played_a_frame_apart()
    {
        var (script, _) = Parse("""
            {"t": 0, "pad": 0, "button": "A", "down": true}
            {"t": 0, "pad": 0, "button": "A", "down": false}
            """);
        Host.Play(script!);
        Host.Step();
        // The release has the same time but waits for the second step. Played together in one
        // frame, the press would already be over when the frame's code asked for it.
        Assert.True(Host.Scene.Input.PadWentDown(0, PadButton.A));
        Host.Step();
        Assert.False(Host.Scene.Input.IsPadDown(0, PadButton.A));
    }
}
