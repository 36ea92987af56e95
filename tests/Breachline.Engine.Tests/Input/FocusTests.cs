/*
 * Checks focus navigation on buttons placed at known offsets from the screen centre. Grid builds
 * the common six-button layout, and the Tap overloads send a key or pad button through a full
 * press and release, each seen by its own frame. Tests then compare Input.Focused with the
 * expected button and read the probes' counters to see what was really pressed. The first arrow
 * only places the focus; later ones move it.
 */
using System.Numerics;
using Breachline.Engine.Input;
using Breachline.Engine.Tests.UI;
using Breachline.Engine.UI;

namespace Breachline.Engine.Tests.Input;

/// <summary>The keyboard and pad focus: the arrows and the d-pad move it through the front focus area's buttons, Enter and A press the focused one.</summary>
public class FocusTests : EngineTest
{
    // A 3×2 grid of buttons, 300 apart across and 200 down, in a focus area.
    static (UiFixture f, UiFixture.Probe[] grid) Grid(Engine.Hosting.HeadlessHost host)
    {
        var f = new UiFixture(host);
        f.Canvas.AddComponent<UiGroup>().FocusArea = true;
        var grid = new UiFixture.Probe[6];
        // Index i gives column i % 3 and row i / 3, so B0 is at (−300, −100) and B5 at (300, 100).
        // Y grows downwards, which puts B3 to B5 below B0 to B2.
        for (var i = 0; i < 6; i++) grid[i] = f.Button($"B{i}", new Vector2((i % 3 - 1) * 300f, (i / 3) * 200f - 100f));
        f.Host.Step();
        return (f, grid);
    }

    /// <summary>
    /// Steps between down and up, so that the press and the release are handled in separate frames
    /// and a held state exists in between.
    /// </summary>
    void Tap(Key key)
    {
        Host.Scene.Input.KeyDown(key);
        Host.Step();
        Host.Scene.Input.KeyUp(key);
        Host.Step();
    }

    void Tap(PadButton button)
    {
        Host.Scene.Input.PadButtonDown(0, button);
        Host.Step();
        Host.Scene.Input.PadButtonUp(0, button);
        Host.Step();
    }

    [Theory]
    // moves in turn (the first one only puts the focus on the area's first button) → the focused button
    [InlineData("Down", 0)]
    [InlineData("Down Right", 1)]
    [InlineData("Down Right Right Right", 2)]
    [InlineData("Down Down", 3)]
    [InlineData("Down Right Down Left", 3)]
    [InlineData("Down Down Right Up", 1)]
    [InlineData("Down Left Up", 0)]
    public void The_arrows_move_the_focus_to_the_nearest_button_that_way_and_stop_at_the_edge(string moves, int focused)
    {
        var (_, grid) = Grid(Host);
        foreach (var m in moves.Split(' ')) Tap(Enum.Parse<Key>(m));
        // For example "Down Down Right Up" goes to 0, 3, 4 and then 1, while "Down Left Up" stays
        // on 0 because there is nothing further that way.
        Assert.Same(grid[focused].Button, Host.Scene.Input.Focused);
        Assert.True(Host.Scene.Input.ShowsFocus);
        // Moving the focus must not click anything.
        Assert.All(grid, p => Assert.Equal(0, p.Clicks));
    }

    [Fact]
    public void The_d_pad_moves_as_the_arrows_do_and_enter_or_a_press_the_focused_button_once()
    {
        var (_, grid) = Grid(Host);
        Tap(PadButton.DPadDown);
        Tap(PadButton.DPadRight);
        Tap(PadButton.DPadDown);
        Assert.Same(grid[4].Button, Host.Scene.Input.Focused);

        Host.Scene.Input.KeyDown(Key.Enter);
        Host.Step();
        Assert.True(grid[4].Button.IsHeld);
        Host.Scene.Input.KeyUp(Key.Enter);
        Host.Step();
        Tap(PadButton.A);
        // Enter and A each add one press, one release and one click, which makes two of each.
        Assert.Equal((2, 2, 2), (grid[4].Pressed, grid[4].Released, grid[4].Clicks));
        Assert.Equal(InputDevice.Pad, Host.Scene.Input.LastDevice);
    }

    [Fact]
    public void Without_a_focus_area_the_arrows_and_enter_reach_their_bindings_only()
    {
        var f = new UiFixture(Host);
        var a = f.Button("A", new Vector2(-300f, 0f));
        var b = f.Button("B", new Vector2(300f, 0f));
        Host.Scene.Input.BindKey(Key.Enter, b.Button);
        Host.Step();
        Tap(Key.Right);
        // With no focus area there is nothing focused to take Enter, so it reaches the button
        // bound to it.
        Tap(Key.Enter);
        Assert.Null(Host.Scene.Input.Focused);
        Assert.Equal((0, 1), (a.Clicks, b.Clicks));
    }

    [Fact]
    public void Enter_with_no_focus_yet_presses_its_binding_and_a_screen_in_front_takes_the_focus()
    {
        var (f, grid) = Grid(Host);
        Host.Scene.Input.BindKey(Key.Enter, grid[5].Button);
        Tap(Key.Enter);
        // The focus area exists but has no focused button yet, so Enter still falls through to its
        // binding.
        Assert.Equal(1, grid[5].Clicks);

        // A popup over the grid: its buttons alone take the focus, and B presses what Esc is bound to.
        var popup = f.Rect("Popup", Vector2.Zero, Vector2.One, Vector2.Zero);
        var group = popup.AddComponent<UiGroup>();
        (group.FocusArea, group.BlocksPointer) = (true, true);
        var ok = f.Button("Ok", new Vector2(0f, 0f), popup);
        var back = f.Button("Back", new Vector2(0f, 150f), popup);
        Host.Scene.Input.BindKey(Key.Escape, back.Button);
        Host.Step();
        Tap(Key.Down);
        Tap(Key.Down);
        // The first Down focuses Ok, the second moves to Back, and the third stays there, as the
        // buttons behind the popup are out of reach.
        Tap(Key.Down);
        Assert.Same(back.Button, Host.Scene.Input.Focused);
        Tap(Key.Up);
        Tap(Key.Enter);
        Tap(PadButton.B);
        // Enter now clicks the focused Ok instead of its bound grid button, and B clicks Back
        // through the Escape binding.
        Assert.Equal((1, 1), (ok.Clicks, back.Clicks));
        // The sixth button is left out because its binding clicked it earlier.
        Assert.All(grid.Take(5), p => Assert.Equal(0, p.Clicks));
    }

    [Fact]
    public void Left_and_right_on_a_focused_slider_move_its_value_a_step_and_a_finger_drags_it()
    {
        var f = new UiFixture(Host);
        f.Canvas.AddComponent<UiGroup>().FocusArea = true;
        var probe = f.Button("Volume");
        var slider = probe.Button.Owner.AddComponent<UiSlider>();
        (slider.Min, slider.Max, slider.Step, slider.Value) = (0f, 100f, 5f, 50f);
        var changes = 0;
        // The listener is added after the starting value is set, so only later changes are
        // counted.
        slider.Changed.AddListener(() => changes++);
        Host.Step();
        Tap(Key.Down);
        Tap(Key.Right);
        Tap(Key.Right);
        Tap(Key.Left);
        // Two steps up and one down from 50: 50 + 5 + 5 − 5 = 55, which is three changes.
        Assert.Equal(55f, slider.Value);
        Assert.Same(probe.Button, Host.Scene.Input.Focused);

        // The button is 200 wide about the centre: a finger at its right quarter reads 75, past its end 100.
        Host.Scene.Input.PointerDown(1, UiFixture.Centre(51f));
        Host.Step();
        // The finger is at (100 + 51) / 200 = 75.5 % of the width, and the step of 5 snaps that to
        // 75.
        Assert.Equal(75f, slider.Value);
        Host.Scene.Input.PointerMove(1, UiFixture.Centre(400f));
        Host.Step();
        Host.Scene.Input.PointerUp(1, UiFixture.Centre(400f));
        Host.Step();
        Assert.Equal(100f, slider.Value);
        // Three key steps, the touch at 75 and the drag to 100 make five; lifting at the same
        // place adds none.
        Assert.Equal(5, changes);
        Assert.False(Host.Scene.Input.ShowsFocus);
        // The value is already at Max, so further steps neither pass it nor raise Changed.
        for (var i = 0; i < 3; i++) Tap(Key.Right);
        Assert.Equal(100f, slider.Value);
        Assert.Equal(5, changes);
    }

    [Fact]
    public void A_button_in_the_same_row_is_reached_before_a_nearer_one_aslant()
    {
        var f = new UiFixture(Host);
        f.Canvas.AddComponent<UiGroup>().FocusArea = true;
        var far = f.Button("Far", new Vector2(-450f, 0f));
        var aslant = f.Button("Aslant", new Vector2(-220f, -150f));
        var start = f.Button("Start", new Vector2(0f, 0f));
        Host.Step();
        Host.Scene.Input.FocusOn(start.Button);
        Tap(Key.Left);
        // Aslant is about 266 away and Far is 450, so plain distance would choose wrongly; lying
        // in the same row has to count for more.
        Assert.Same(far.Button, Host.Scene.Input.Focused);
        Tap(Key.Right);
        Tap(Key.Up);
        // The slanted button is still reachable, by the direction in which nothing lies straight
        // ahead.
        Assert.Same(aslant.Button, Host.Scene.Input.Focused);
    }
}
