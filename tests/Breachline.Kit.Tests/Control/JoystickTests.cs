/*
 * Checks Joystick from pointer input to axis value, and supplies the small screen that the gesture
 * tests use as well. Deflect presses finger 5 on the stick and drags it, and the tests then read
 * the axis, the knob and the release flags. The offset's length is divided by the radius of 80,
 * the dead zone of 0.2 is cut off and the rest is stretched back to 0..1, while the direction is
 * kept. Offsets are in reference units, so Deflect multiplies them by the scale the stick is drawn
 * at.
 */
using System.Numerics;
using Breachline.Engine.Hosting;
using Breachline.Engine.UI;
using Breachline.Kit.Control;

namespace Breachline.Kit.Tests.Control;

public sealed class JoystickTests : KitTest
{
    // On the 1280×720 reference screen the stick's centre is at (200, 520) and its rectangle 200 wide.
    internal const string Hud = """
    {"objects": [
      {"id": "canvas", "components": [{"type": "UiRoot"}], "children": [
        {"id": "stick", "components": [
          {"type": "UiRect", "fields": {"AnchorMin": [0, 1], "AnchorMax": [0, 1], "Size": [200, 200], "Offset": [200, -200]}},
          {"type": "UiImage"},
          {"type": "Joystick", "fields": {"Radius": 80, "DeadZone": 0.2, "Knob": {"ref": "knob"}}}],
         "children": [{"id": "knob", "components": [{"type": "UiRect", "fields": {"Size": [60, 60]}}, {"type": "UiImage"}]}]}]},
      {"id": "gestures", "components": [{"type": "GestureSource"}]},
      {"id": "spare", "components": [{"type": "GestureSource"}]}
    ]}
    """;

    static Joystick Stick(HeadlessHost host) => Object(host, "canvas/stick").Find<Joystick>()!;

    /// <summary>Puts finger 5 on the stick's centre, then moves it by a reference-pixel offset with y up.</summary>
    static void Deflect(HeadlessHost host, Vector2 offset, float scale = 1f)
    {
        // The rectangle is read before any frame has run, so the layout has to be brought up to
        // date for the centre to match the current screen size and scale.
        host.Scene.Ui.Layout();
        var centre = Object(host, "canvas/stick").Find<UiRect>()!.ScreenRect.Center;
        host.Scene.Input.PointerDown(5, centre);
        // A frame between press and move lets the stick take hold of the finger before the finger
        // leaves the centre.
        host.Step();
        // Screen y points down, hence the minus sign on y.
        host.Scene.Input.PointerMove(5, centre + new Vector2(offset.X, -offset.Y) * scale);
        host.Step();
    }

    [Theory]
    // interface scale, the stick's group limit → a 48-unit deflection at the size it is drawn reads half way
    [InlineData(1.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(1.25f, 1.1f)]
    public void A_stick_reads_its_deflection_at_the_size_it_is_drawn_whatever_the_interface_scale(float interfaceScale, float limit)
    {
        var host = Start(Hud);
        Object(host, "canvas").AddComponent<UiGroup>().InterfaceScaleLimit = limit;
        host.Scene.Ui.InterfaceScale = interfaceScale;
        host.Scene.Ui.Layout();
        var drawn = Object(host, "canvas/stick").Find<UiRect>()!.LayoutScale;
        // A limit of 0 means no limit. Otherwise the smaller number wins: a scale of 1.25 with a
        // limit of 1.1 is drawn at 1.1, and the finger then moves 48 × 1.1 = 52.8 pixels.
        Assert.Equal(limit > 0f ? MathF.Min(interfaceScale, limit) : interfaceScale, drawn, 3);

        Deflect(host, new Vector2(48f, 0f), drawn);

        // 48 / 80 is 0.6, and (0.6 - 0.2) / 0.8 is 0.5.
        Near(0.5f, Stick(host).Axis.X);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0f)]
    [InlineData(10f, 0f, 1f, 0f, 0f)]
    [InlineData(16f, 0f, 1f, 0f, 0f)]
    [InlineData(48f, 0f, 1f, 0.5f, 0f)]
    [InlineData(80f, 0f, 1f, 1f, 0f)]
    [InlineData(160f, 0f, 1f, 1f, 0f)]
    [InlineData(0f, 48f, 1f, 0f, 0.5f)]
    [InlineData(0f, -80f, 1f, 0f, -1f)]
    [InlineData(48f, 64f, 1f, 0.6f, 0.8f)]
    [InlineData(-24f, 32f, 1f, -0.225f, 0.3f)]
    [InlineData(48f, 0f, 2f, 0.5f, 0f)]
    public void Deflection_goes_through_the_dead_zone_and_stays_in_the_unit_circle(float dx, float dy, float uiScale, float x, float y)
    {
        var host = Start(Hud);
        host.Scene.Ui.SetScreenSize(1280f * uiScale, 720f * uiScale);

        // The offset (-24, 32) shows both steps: its length 40 is half the radius, (0.5 - 0.2) /
        // 0.8 gives 0.375, and along the direction (-0.6, 0.8) that is (-0.225, 0.3). At 16 units
        // the dead zone is just used up and the axis is still 0; at 160 the length is held at 1.
        Deflect(host, new Vector2(dx, dy), uiScale);

        var stick = Stick(host);
        Assert.True(stick.IsHeld);
        Near(new Vector3(x, y, 0f), new Vector3(stick.Axis, 0f));
        Near(stick.Axis.X, stick.Horizontal);
        Near(stick.Axis.Y, stick.Vertical);
    }

    [Fact]
    public void Lifting_the_finger_centres_the_stick_and_reports_the_release_for_one_frame()
    {
        var host = Start(Hud);
        var stick = Stick(host);
        var knob = Object(host, "canvas/stick/knob").Find<UiRect>()!;
        Assert.False(stick.HasBeenTouched);

        Deflect(host, new Vector2(80f, 0f));
        Assert.Equal(new Vector2(80f, 0f), knob.Offset);
        Assert.Equal(new Vector2(80f, 0f), stick.LastMovement);
        Assert.False(stick.WasReleased);

        // The finger is lifted where it already is, so the release adds no movement of its own.
        host.Scene.Input.PointerUp(5, host.Scene.Input.TryGetPointer(5, out var at) ? at : default);
        host.Step();
        Assert.True(stick.WasReleased);
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Axis);
        Assert.Equal(Vector2.Zero, knob.Offset);

        // The release flag lasts one frame, while HasBeenTouched and LastMovement outlive it.
        host.Step();
        Assert.False(stick.WasReleased);
        Assert.True(stick.HasBeenTouched);
        Assert.Equal(new Vector2(80f, 0f), stick.LastMovement);
    }

    [Fact]
    public void A_finger_resting_on_the_stick_reports_no_movement_and_is_never_a_gesture()
    {
        var host = Start(Hud);
        var stick = Stick(host);
        var gestures = Object(host, "gestures").Find<GestureSource>()!;

        Deflect(host, new Vector2(40f, 0f));
        // LastMovement covers a single frame, so a held frame without motion sets it back to zero,
        // though the axis keeps its deflection.
        host.Step();

        Assert.Equal(Vector2.Zero, stick.LastMovement);
        Assert.True(stick.Axis.X > 0f);
        Assert.Equal(0, gestures.Touches.Length);
    }

    [Fact]
    public void A_finger_that_went_down_elsewhere_does_not_move_the_stick()
    {
        var host = Start(Hud);
        host.Scene.Input.PointerDown(3, new Vector2(700f, 300f));
        host.Step();
        // This is the stick's centre, but the stick takes a finger only when it is pressed there,
        // not when it slides in.
        host.Scene.Input.PointerMove(3, new Vector2(200f, 520f));
        host.Step();

        Assert.False(Stick(host).IsHeld);
        Assert.Equal(Vector2.Zero, Stick(host).Axis);
    }
}
