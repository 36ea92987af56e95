/*
 * Feeds hand-made device readings through DesktopInput and PacedInput into a headless scene and
 * checks what the game sees after each frame. The order within a frame is fixed: Apply takes the
 * reading into the PacedInput, Forward passes on to the scene's router what is due, and Step runs
 * the scene, after which the button, keys or scroll are read. Both input objects live for a whole
 * test, because a press and release that share one reading must come out in different frames.
 */
using System.Numerics;
using Breachline.Desktop.Input;
using Breachline.Engine.Input;
using Breachline.Engine.UI;
using Breachline.TestSupport;

namespace Breachline.Desktop.Tests.Input;

/// <summary>
/// The desktop input layer fed device readings by hand, one per frame, into the real router of a
/// headless scene: what the game sees after each frame is written as a trace.
/// </summary>
public class DesktopInputTests : HostedTest
{
    /// <summary>One frame's device reading, built on an empty one (mouse away from the button, nothing down).</summary>
    public sealed record Reading(string Name, Action<RawSample> Set)
    {
        public override string ToString() => Name;
    }

    static Reading Idle => new("idle", _ => { });
    /// <summary>
    /// RawButton holds the state at the reading and the presses since the last one: (false, 1) is a
    /// press already let go, and (true, 1) twice running means a release and a new press in
    /// between. The mouse is on the button unless another place is given.
    /// </summary>
    static Reading Left(bool down, int presses, Vector2? at = null) => new($"left {down}/{presses}", s => { s.Left = new RawButton(down, presses); s.Mouse = at ?? ButtonScene.Centre; });
    static Reading Hover(Vector2 at) => new("hover", s => s.Mouse = at);
    static Reading Right(bool down, int presses) => new($"right {down}/{presses}", s => s.Right = new RawButton(down, presses));
    static Reading Keys(params (Key key, bool down, int presses)[] keys) => new("keys", s =>
    {
        foreach (var (key, down, presses) in keys) s.Key(key) = new RawButton(down, presses);
    });
    /// <summary>
    /// A touch has no up flag: it ends when a later reading no longer lists its id, as Idle after
    /// Touches(5) does.
    /// </summary>
    static Reading Touches(params int[] ids) => new("touches", s =>
    {
        foreach (var id in ids) s.Touches.Add((id, ButtonScene.Centre));
    });

    // Each frame of a trace: the button "H" held or "-", its clicks so far, then Space, A and Z:
    // "d" down, "u" came up this frame, "-" neither.
    public static TheoryData<string, Reading[], string> Sequences => new()
    {
        { "a quick click is a press, then a release a frame later", [Left(false, 1), Left(false, 0)], "H0--- -1---" },
        { "a slow click is not delayed", [Left(true, 1), Left(true, 0), Left(false, 0)], "H0--- H0--- -1---" },
        { "two clicks inside one frame are two clicks", [Left(false, 2), Idle, Idle, Idle], "H0--- -1--- H1--- -2---" },
        { "released and pressed again inside one frame", [Left(true, 1), Left(true, 1), Left(true, 0), Left(false, 0)], "H0--- -1--- H1--- -2---" },
        { "a quick click off the button presses nothing", [Left(false, 1, ButtonScene.Away), Hover(ButtonScene.Away)], "-0--- -0---" },
        { "a release read with the pointer already away still clicks", [Hover(ButtonScene.Centre), Left(true, 1), Left(false, 0, ButtonScene.Away), Idle], "-0--- H0--- -1--- -1---" },
        { "a click and a move away inside one frame click", [Hover(ButtonScene.Centre), Left(false, 1, ButtonScene.Away), Idle, Idle], "-0--- H0--- -1--- -1---" },
        { "a move onto the button and a click inside one frame click", [Hover(ButtonScene.Away), Left(false, 1), Idle], "-0--- H0--- -1---" },
        { "a press slid off the button before its release is no click", [Hover(ButtonScene.Centre), Left(true, 1), Left(true, 0, ButtonScene.Away), Left(false, 0, ButtonScene.Away)], "-0--- H0--- H0--- -0---" },
        { "a quick key tap is down for a frame", [Keys((Key.Space, false, 1)), Idle], "-0d-- -0u--" },
        { "a key held down and let go", [Keys((Key.Space, true, 1)), Keys((Key.Space, true, 0)), Idle], "-0d-- -0d-- -0u--" },
        { "another key is not held up behind a tap", [Keys((Key.Space, false, 1), (Key.A, true, 1)), Keys((Key.A, true, 0)), Idle], "-0dd- -0ud- -0-u-" },
        { "a quick right click holds the zoom key for a frame", [Right(false, 1), Idle], "-0--d -0--u" },
        { "a touch seen for one frame presses and clicks", [Touches(5), Idle], "H0--- -1---" },
    };

    /// <summary>
    /// Two clicks in one reading, Left(false, 2), need four frames: held with 0 clicks, up with 1,
    /// held with 1, up with 2. The three Idle readings after it press nothing new but give the
    /// waiting changes frames to come out in.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sequences))]
    public void Every_press_reaches_the_game_before_its_release(string because, Reading[] frames, string expected)
    {
        using var host = Start(ButtonScene.Json);
        var button = host.Scene.FindPath(ButtonScene.ButtonPath)!.Find<UiButton>()!;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var input = new DesktopInput();
        var paced = new PacedInput();
        var trace = new List<string>();
        foreach (var frame in frames)
        {
            // A new sample each frame, so a button, key or touch that the reading does not set
            // counts as up.
            var sample = new RawSample { Mouse = ButtonScene.Away };
            frame.Set(sample);
            input.Apply(sample, paced, host.Scene.Ui);
            paced.Forward(host.Scene.Input);
            host.Step();
            var keys = host.Scene.Input;
            string Mark(Key k) => keys.IsDown(k) ? "d" : keys.WentUp(k) ? "u" : "-";
            trace.Add($"{(button.IsHeld ? "H" : "-")}{clicks}{Mark(Key.Space)}{Mark(Key.A)}{Mark(DesktopInput.ZoomKey)}");
        }
        Assert.True(expected == string.Join(' ', trace), $"{because}: expected {expected}, got {string.Join(' ', trace)}");
    }

    [Fact]
    public void A_turn_of_the_wheel_reaches_the_game_for_one_frame()
    {
        using var host = Start(ButtonScene.Json);
        var input = new DesktopInput();
        var paced = new PacedInput();
        var seen = new List<float>();
        // The zeros show that Scroll falls back after a turn instead of keeping or adding up
        // values: -1 is followed by 0, and 2 by 0.
        foreach (var wheel in new[] { -1f, 0f, 2f, 0f })
        {
            input.Apply(new RawSample { Mouse = ButtonScene.Away, Wheel = wheel }, paced, host.Scene.Ui);
            paced.Forward(host.Scene.Input);
            host.Step();
            seen.Add(host.Scene.Input.Scroll);
        }
        Assert.Equal([-1f, 0f, 2f, 0f], seen);
    }

    [Fact]
    public void Steady_mouse_moves_and_held_keys_allocate_nothing()
    {
        var host = Host;
        var input = new DesktopInput();
        var paced = new PacedInput();
        // One sample is reused, because a new one per frame would itself count as an allocation.
        var sample = new RawSample();
        sample.Key(Key.Space) = new RawButton(true, 0);
        void Step(int i)
        {
            sample.Mouse = new Vector2(100 + i, 200);
            // Down for ten frames and up for ten, with the press counted only in the first: in the
            // measured run it is pressed at 60, 80 and 100 and let go at 70, 90 and 110.
            sample.Left = new RawButton(i % 20 < 10, i % 20 == 0 ? 1 : 0);
            input.Apply(sample, paced);
            paced.Forward(host.Scene.Input);
            host.Step();
        }
        // Three full press cycles run first, so that one-time work such as growing buffers is not
        // charged to the measured frames.
        for (var i = 0; i < 60; i++) Step(i);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 60; i < 120; i++) Step(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
