/*
 * Checks when routines, iterators that yield Wait values, start, resume and end on a component. A
 * test starts an iterator through a Probe, moves the scene on with Host.Step or Scene.Tick, then
 * reads the handle's IsRunning and two fields the iterators write: steps, the ordered trace, and
 * cleanups, the number of finally blocks run. xUnit builds a new instance for each test, so both
 * start empty. StartRoutine runs the body to its first wait before it returns, so a step count is
 * one higher than the number of resumes.
 */
using Breachline.Engine.Hosting;
using Breachline.Engine.Routines;
using Breachline.Engine.Scenes;

namespace Breachline.Engine.Tests.Routines;

public class RoutineTests : EngineTest
{
    readonly List<string> steps = new();
    int cleanups;

    Probe NewProbe(string name = "Runner", Transform? parent = null) => Scene.CreateObject(name, parent).AddComponent<Probe>();

    /// <summary>
    /// Records one step on each side of a single wait. As an iterator it does nothing until it is
    /// first moved, and its finally block runs at the normal end or when it is disposed at the
    /// yield, so cleanups counts both endings.
    /// </summary>
    IEnumerator<Wait> Body(string name, Wait wait)
    {
        try
        {
            steps.Add(name + ":begin");
            yield return wait;
            steps.Add(name + ":end");
        }
        finally { cleanups++; }
    }

    IEnumerator<Wait> Forever(string name)
    {
        try
        {
            while (true)
            {
                steps.Add(name);
                yield return Wait.Frame;
            }
        }
        finally { cleanups++; }
    }

    [Fact]
    public void A_started_routine_runs_at_once_to_its_first_wait()
    {
        var probe = NewProbe();

        var handle = probe.StartRoutine(Body("r", Wait.Frame));

        Assert.Equal(new[] { "r:begin" }, steps);
        Assert.True(handle.IsRunning);
        Host.Step();
        Assert.Equal(new[] { "r:begin", "r:end" }, steps);
        Assert.False(handle.IsRunning);
        Assert.Equal(1, cleanups);
    }

    /// <summary>
    /// Attribute arguments must be constants and a Wait is not one, so the rows name a Kind and
    /// Make turns it into a wait.
    /// </summary>
    public enum Kind { Frame, Seconds, RealSeconds, PhysicsStep, Until }

    Wait Make(Kind kind) => kind switch
    {
        Kind.Frame => Wait.Frame,
        Kind.Seconds => Wait.Seconds(0.5f),
        Kind.RealSeconds => Wait.RealSeconds(0.5f),
        Kind.PhysicsStep => Wait.PhysicsStep,
        _ => Wait.Until(() => Scene.Clock.Frame >= 5),
    };

    /// <summary>
    /// Frames are 1/60 s, so half a second is over in frame 30. Five physics steps fit in 0.1 s,
    /// which makes a step 0.02 s: frame 1 reaches 0.017 s and holds none, frame 2 reaches 0.033 s
    /// and holds the first.
    /// </summary>
    [Theory]
    [InlineData(Kind.Frame, 1)]
    [InlineData(Kind.Seconds, 30)]
    [InlineData(Kind.RealSeconds, 30)]
    [InlineData(Kind.PhysicsStep, 2)]
    [InlineData(Kind.Until, 5)]
    public void Each_wait_resumes_in_the_frame_it_is_over(Kind kind, int frame)
    {
        var probe = NewProbe();
        var handle = probe.StartRoutine(Body("r", Make(kind)));

        // Stopping one frame short catches a wait that ends early; the single step after it
        // catches one that ends late. For Frame this is Step(0), so the routine is checked before
        // a frame has run.
        Host.Step(frame - 1);
        Assert.True(handle.IsRunning, $"{kind} resumed before frame {frame}");
        Host.Step();
        Assert.False(handle.IsRunning, $"{kind} had not resumed by frame {frame}");
    }

    [Theory]
    [InlineData(Kind.Frame, true)]
    [InlineData(Kind.Seconds, false)]
    [InlineData(Kind.RealSeconds, true)]
    [InlineData(Kind.PhysicsStep, false)]
    [InlineData(Kind.Until, true)]
    public void At_time_scale_zero_scaled_waits_freeze_and_the_others_go_on(Kind kind, bool resumes)
    {
        Scene.Clock.Scale = 0f;
        var probe = NewProbe();
        var handle = probe.StartRoutine(Body("r", Make(kind)));

        // Two real seconds pass, well beyond the half second of RealSeconds, while scaled time
        // stands still and no physics step falls due. Until resumes because its condition reads
        // the frame count, which still rises.
        Host.Step(120);

        Assert.Equal(resumes, !handle.IsRunning);
        if (resumes) return;
        // A frozen wait must be paused, not lost: 40 frames at full speed give 0.67 s, enough for
        // the 0.5 s wait and for a physics step.
        Scene.Clock.Scale = 1f;
        Host.Step(40);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void Physics_step_waits_resume_once_per_step_even_when_a_frame_holds_several()
    {
        var probe = NewProbe();
        var count = 0;
        IEnumerator<Wait> PerStep()
        {
            while (true) { count++; yield return Wait.PhysicsStep; }
        }
        probe.StartRoutine(PerStep());

        Scene.Tick(0.1f);

        // One count comes from the start and five from the 0.02 s steps inside the single 0.1 s
        // tick.
        Assert.Equal(1 + 5, count);
    }

    [Fact]
    public void Waiting_for_another_routine_goes_on_once_it_ends_or_is_stopped()
    {
        var probe = NewProbe();
        var inner = probe.StartRoutine(Body("inner", Wait.Seconds(0.2f)));
        var outer = probe.StartRoutine(Body("outer", Wait.For(inner)));
        var forever = probe.StartRoutine(Forever("loop"));
        var waiter = probe.StartRoutine(Body("waiter", Wait.For(forever)));

        Host.StepSeconds(0.15f);
        Assert.True(outer.IsRunning);
        // The total is now 0.25 s, past inner's 0.2 s wait, and outer must have gone on in the
        // same stretch, after inner's last step.
        Host.StepSeconds(0.1f);
        Assert.False(inner.IsRunning);
        Assert.False(outer.IsRunning);
        Assert.True(steps.IndexOf("inner:end") < steps.IndexOf("outer:end"));

        Assert.True(waiter.IsRunning);
        probe.StopRoutine(forever);
        Host.Step();
        Assert.False(waiter.IsRunning);
        Assert.Contains("waiter:end", steps);
    }

    [Fact]
    public void Stopping_by_handle_ends_the_routine_and_runs_its_cleanup_once()
    {
        var probe = NewProbe();
        var stopped = probe.StartRoutine(Forever("stopped"));
        var other = probe.StartRoutine(Forever("other"));
        Host.Step(2);

        probe.StopRoutine(stopped);
        probe.StopRoutine(stopped);
        Host.Step(3);

        Assert.False(stopped.IsRunning);
        Assert.True(other.IsRunning);
        // The stopped routine ran at the start and in two frames, 1 + 2 = 3; the other also ran in
        // the three frames after the stop, 1 + 2 + 3 = 6. The second stop on the ended handle adds
        // no cleanup.
        Assert.Equal(3, steps.Count(s => s == "stopped"));
        Assert.Equal(6, steps.Count(s => s == "other"));
        Assert.Equal(1, cleanups);
    }

    [Fact]
    public void Stopping_all_routines_ends_each_with_one_cleanup_and_spares_other_components()
    {
        var probe = NewProbe();
        var neighbour = NewProbe("Neighbour");
        var first = probe.StartRoutine(Forever("first"));
        var second = probe.StartRoutine(Forever("second"));
        var kept = neighbour.StartRoutine(Forever("kept"));

        probe.StopAllRoutines();
        Host.Step();

        Assert.False(first.IsRunning);
        Assert.False(second.IsRunning);
        Assert.True(kept.IsRunning);
        Assert.Equal(2, cleanups);
    }

    [Fact]
    public void A_routine_that_stops_itself_ends_cleanly_with_one_cleanup()
    {
        var probe = NewProbe();
        Routine? self = null;
        var after = false;
        IEnumerator<Wait> Quitter()
        {
            try
            {
                // This wait lets StartRoutine return and fill self before the body reads it.
                yield return Wait.Frame;
                // An iterator cannot be torn down in the middle of its own move, so the body runs
                // on to its next yield. There it ends: its finally block runs and the step after
                // that yield is not reached.
                probe.StopRoutine(self);
                after = true;
                yield return Wait.Frame;
                steps.Add("ran on");
            }
            finally { cleanups++; }
        }
        self = probe.StartRoutine(Quitter());

        Host.Step(3);

        Assert.False(self.IsRunning);
        Assert.True(after);
        Assert.Empty(steps);
        Assert.Equal(1, cleanups);
        Assert.Empty(Errors());
    }

    // Steps: one at the start and one in the first frame; a destroy queued for the end of a frame lets that frame's step run.
    public static TheoryData<string, Action<Probe, HeadlessHost>, bool, int> Endings => new()
    {
        { "object deactivated", (p, _) => p.Owner.IsActive = false, false, 2 },
        { "parent deactivated", (p, _) => p.Owner.Parent!.IsActive = false, false, 2 },
        { "moved under an inactive object", (p, h) => p.Transform.SetParent(h.Scene.CreateObject("Shelf").Transform.Also(t => t.Owner.IsActive = false)), false, 2 },
        { "object destroyed", (p, h) => h.Scene.Destroy(p.Owner), false, 3 },
        { "parent destroyed at once", (p, h) => h.Scene.DestroyNow(p.Owner.Parent), false, 2 },
        { "component removed", (p, _) => p.Owner.RemoveComponent(p), false, 2 },
        { "component disabled", (p, _) => p.Enabled = false, true, 5 },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_routine_ends_with_its_object_but_not_with_its_component_switch(string name, Action<Probe, HeadlessHost> change, bool keepsRunning, int stepsRun)
    {
        var parent = Scene.CreateObject("Parent");
        var probe = NewProbe("Runner", parent.Transform);
        var handle = probe.StartRoutine(Forever("r"));
        Host.Step();

        change(probe, Host);
        Host.Step(2);
        // Switching the objects back on shows that an ended routine stays ended. For the disabled
        // component the count is 1 at the start + 1 + 2 + 1 frames = 5.
        if (probe.Owner.IsAlive()) probe.Owner.IsActive = true;
        if (parent.IsAlive()) parent.IsActive = true;
        Host.Step();

        Assert.True(keepsRunning == handle.IsRunning, name);
        Assert.Equal(stepsRun, steps.Count);
        Assert.Equal(keepsRunning ? 0 : 1, cleanups);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        var probe = NewProbe("Sleeper");
        probe.Owner.IsActive = false;

        // A refused start still returns a handle, already not running, and the body is not
        // entered, so steps stays empty.
        var handle = probe.StartRoutine(Forever("r"));

        Assert.False(handle.IsRunning);
        Assert.Empty(steps);
        Assert.Contains(Errors(), e => e.StartsWith("Sleeper: Probe cannot start a routine"));
    }

    [Fact]
    public void A_throwing_routine_is_logged_with_its_path_and_the_rest_go_on()
    {
        var parent = Scene.CreateObject("Squad");
        var probe = NewProbe("Gunner", parent.Transform);
        IEnumerator<Wait> Broken()
        {
            yield return Wait.Frame;
            throw new InvalidOperationException("jammed");
        }
        var broken = probe.StartRoutine(Broken());
        var fine = probe.StartRoutine(Forever("fine"));

        Host.Step(3);

        Assert.False(broken.IsRunning);
        Assert.True(fine.IsRunning);
        Assert.Equal(4, steps.Count);
        Assert.Contains(Errors(), e => e.StartsWith("Squad/Gunner: Probe.routine threw InvalidOperationException: jammed"));
    }
}

static class TestExtensions
{
    /// <summary>Runs <paramref name="action"/> on a value and hands the value on, for one-line fixtures.</summary>
    public static T Also<T>(this T value, Action<T> action)
    {
        action(value);
        return value;
    }
}
