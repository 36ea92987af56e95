/*
 * Checks how GestureSource turns pointer input into touches, both through its static FingerHeld
 * and FingerLifted events and through the list a single source offers. The constructor collects
 * the events into two lists and Release detaches them again. Tests run on the joystick tests'
 * screen, which holds two sources and a stick, and drive fingers either with host.Drag or with
 * single pointer calls followed by a frame. Positions and Delta have y pointing down, while
 * LookDelta has y pointing up and is scaled to a 1280-wide screen.
 */
using System.Numerics;
using Breachline.Kit.Control;

namespace Breachline.Kit.Tests.Control;

public sealed class GestureSourceTests : KitTest
{
    readonly List<GestureTouch> held = new();
    readonly List<GestureTouch> lifted = new();

    public GestureSourceTests()
    {
        // The events are static and outlive the test, so a handler left attached would go on
        // receiving touches from later tests.
        GestureSource.FingerHeld += held.Add;
        GestureSource.FingerLifted += lifted.Add;
    }

    protected override void Release()
    {
        base.Release();
        // Removal works with a newly made delegate because delegates are equal when target and
        // method are the same.
        GestureSource.FingerHeld -= held.Add;
        GestureSource.FingerLifted -= lifted.Add;
    }

    [Fact]
    public void A_drag_on_empty_screen_is_reported_each_frame_with_its_movement_and_lifted_once()
    {
        var host = Start(JoystickTests.Hud);

        host.Drag(new Vector2(600f, 300f), new Vector2(700f, 250f), frames: 5, finger: 1);

        // The scene has two sources; the notifications still come once per finger and frame.
        Assert.Equal(6, held.Count);
        Assert.True(held[0].Began);
        Assert.All(held, t => Assert.Equal(1, t.Id));
        Assert.All(held, t => Assert.False(t.IsOverUi));
        Assert.Equal(new Vector2(100f, -50f), held.Aggregate(Vector2.Zero, (sum, t) => sum + t.Delta));
        // One of five equal moves: (100, -50) / 5 is (20, -10) on the screen, and the look
        // movement flips y to give (20, 10).
        Assert.Equal(new Vector2(20f, 10f), held[3].LookDelta);
        var last = Assert.Single(lifted);
        Assert.True(last.Lifted);
        Assert.Equal(new Vector2(100f, -50f), last.TotalDrag);
        Assert.Equal(new Vector2(600f, 300f), last.StartPosition);
    }

    // The stick of the joystick tests and a fire button centred at (1080, 520).
    static readonly string HudWithButton = JoystickTests.Hud.Replace(
        "{\"id\": \"gestures\",",
        "{\"id\": \"buttons\", \"components\": [{\"type\": \"UiRoot\"}], \"children\": [{\"id\": \"fire\", \"components\": [" +
        "{\"type\": \"UiRect\", \"fields\": {\"AnchorMin\": [1, 1], \"AnchorMax\": [1, 1], \"Size\": [160, 160], \"Offset\": [-200, -200]}}, " +
        "{\"type\": \"UiImage\"}, {\"type\": \"UiButton\"}]}]},\n      {\"id\": \"gestures\",");

    [Fact]
    public void A_finger_on_the_hud_is_reported_as_over_it_for_its_whole_press_but_the_sticks_finger_is_not_reported()
    {
        var host = Start(HudWithButton);

        host.Drag(new Vector2(200f, 520f), new Vector2(700f, 300f), frames: 4, finger: 2);
        Assert.Empty(held);
        Assert.Empty(lifted);

        // A press that starts on the button stays marked as over the interface even after the
        // finger has slid onto empty screen.
        host.Drag(new Vector2(1080f, 520f), new Vector2(700f, 300f), frames: 4, finger: 3);
        Assert.Equal(5, held.Count);
        Assert.All(held, t => Assert.True(t.IsOverUi));
        Assert.Equal(new Vector2(-380f, 220f), held.Aggregate(Vector2.Zero, (sum, t) => sum + t.LookDelta));
        Assert.True(Assert.Single(lifted).IsOverUi);

        held.Clear();
        lifted.Clear();
        // The other way round, a press that starts on empty screen is marked only once the finger
        // reaches the button.
        host.Drag(new Vector2(700f, 300f), new Vector2(1080f, 520f), frames: 4, finger: 4);
        Assert.False(held[0].IsOverUi);
        Assert.True(held[^1].IsOverUi);
        Assert.True(Assert.Single(lifted).IsOverUi);
    }

    [Theory]
    // window size, a frame's movement in window pixels, the look movement (a 1280-wide screen, y up)
    [InlineData(1280f, 720f, 20f, -10f, 20f, 10f)]
    [InlineData(1920f, 1080f, 30f, -15f, 20f, 10f)]
    [InlineData(640f, 360f, 10f, 5f, 20f, -10f)]
    public void Look_movement_is_measured_against_the_screen_width(float width, float height, float dx, float dy, float lookX, float lookY)
    {
        var host = Start(JoystickTests.Hud);
        host.Scene.Ui.SetScreenSize(width, height);
        host.Scene.Input.PointerDown(1, new Vector2(width / 2f, height / 4f));
        host.Step();
        // Window pixels are multiplied by 1280 / width: 30 pixels on a 1920-wide window count as
        // 20, and 10 pixels on a 640-wide one also as 20.
        host.Scene.Input.PointerMove(1, new Vector2(width / 2f + dx, height / 4f + dy));
        host.Step();
        Near(lookX, held[^1].LookDelta.X);
        Near(lookY, held[^1].LookDelta.Y);
    }

    [Fact]
    public void The_source_lists_this_frames_fingers_with_held_lifted_and_total_drag()
    {
        var host = Start(JoystickTests.Hud);
        var source = Object(host, "gestures").Find<GestureSource>()!;
        var input = host.Scene.Input;
        input.PointerDown(1, new Vector2(500f, 100f));
        input.PointerDown(2, new Vector2(900f, 100f));
        host.Step();
        input.PointerMove(1, new Vector2(530f, 110f));
        input.PointerMove(2, new Vector2(890f, 100f));
        host.Step();

        Assert.Equal(2, source.HeldCount);
        Assert.Equal(0, source.LiftedCount);
        // The sum over both fingers: (30, 10) and (-10, 0) make (20, 10), with y still pointing
        // down.
        Assert.Equal(new Vector2(20f, 10f), source.FrameDrag);
        Assert.True(source.TryGetTouch(1, out var first));
        Assert.Equal(new Vector2(30f, 10f), first.TotalDrag);

        input.PointerUp(2, new Vector2(890f, 100f));
        host.Step();
        Assert.Equal(1, source.HeldCount);
        Assert.Equal(1, source.LiftedCount);
        Assert.True(source.TryGetTouch(2, out var second) && second.Lifted);
        // A lifted finger stays in the list for the frame of its release only.
        host.Step();
        Assert.False(source.TryGetTouch(2, out _));

        // The first finger is still down, yet the list empties at once, with no frame in between.
        Object(host, "gestures").IsActive = false;
        Assert.Equal(0, source.Touches.Length);
    }
}
