/*
 * Checks which fingers reach GestureFingers and what they report. Input is queued on the scene and
 * becomes visible at the next step, so each list read shows one frame. Fingers that go down on a
 * button or on a group that blocks the pointer are left out, and so are positions that are not
 * finite.
 */
using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Scenes;
using Breachline.Engine.Tests.UI;
using Breachline.Engine.UI;

namespace Breachline.Engine.Tests.Input;

public class GestureTests : EngineTest
{
    [Fact]
    public void Fingers_that_hit_no_UI_reach_the_gesture_list_with_their_deltas()
    {
        var f = new UiFixture(Host);
        f.Button("Fire");
        var input = f.Scene.Input;
        input.PointerDown(1, new Vector2(100, 100));
        input.PointerDown(2, UiFixture.Centre());
        f.Host.Step();
        var g = Assert.Single(input.GestureFingers.ToArray());
        Assert.Equal((1, true, true), (g.Id, g.Began, g.Held));

        input.PointerMove(1, new Vector2(110, 100));
        input.PointerMove(1, new Vector2(130, 95));
        f.Host.Step();
        g = input.GestureFingers[0];
        // The two moves of one frame are summed from the last frame's position: (130, 95) − (100,
        // 100). StartPosition keeps where the finger went down.
        Assert.Equal(new Vector2(30, -5), g.Delta);
        Assert.Equal(new Vector2(100, 100), g.StartPosition);
        Assert.False(g.Began);

        f.Host.Step();
        // A frame without movement reports zero, not the previous delta.
        Assert.Equal(Vector2.Zero, input.GestureFingers[0].Delta);

        input.PointerUp(1, new Vector2(130, 95));
        f.Host.Step();
        Assert.True(input.GestureFingers[0].Lifted);
        f.Host.Step();
        Assert.Equal(0, input.GestureFingers.Length);
    }

    [Fact]
    public void Drag_from_the_host_is_a_gesture_and_a_drag_started_on_a_blocker_is_not()
    {
        var f = new UiFixture(Host);
        var blocker = f.Rect("Panel", Vector2.Zero, new Vector2(0.5f, 1), Vector2.Zero);
        // The panel is anchored over the left half of the screen, so a drag starting at x = 100
        // begins on it and one at 900 does not.
        blocker.AddComponent<UiGroup>().BlocksPointer = true;
        var input = f.Scene.Input;
        var total = Vector2.Zero;
        var seen = 0;
        f.Scene.CreateObject("Watcher").AddComponent(new GestureWatcher(d => { total += d; seen++; }));

        f.Host.Drag(new Vector2(900, 300), new Vector2(1000, 350), frames: 5);
        Assert.Equal(new Vector2(100, 50), total);
        // The finger is listed in two frames more than the five asked for, yet the deltas still
        // add up to the exact drag.
        Assert.Equal(7, seen);

        seen = 0;
        f.Host.Drag(new Vector2(100, 300), new Vector2(200, 300), frames: 5);
        Assert.Equal(0, seen);
    }

    [Fact]
    public void Non_finite_positions_are_dropped_with_a_warning()
    {
        var f = new UiFixture(Host);
        f.Scene.Input.PointerDown(1, new Vector2(float.NaN, 3));
        f.Host.Step();
        Assert.Equal(0, f.Scene.Input.GestureFingers.Length);
        Assert.Single(Log.Lines(LogLevel.Warn));
    }

    /// <summary>Reads the gesture list the way the kit's gesture source does: in its per-frame step.</summary>
    sealed class GestureWatcher(Action<Vector2> onDelta) : Component
    {
        protected internal override void OnFrame()
        {
            // Calls back for zero deltas too, so the test's seen counter counts frames with a
            // finger and not just movement.
            foreach (var g in Scene.Input.GestureFingers) onDelta(g.Delta);
        }
    }
}
