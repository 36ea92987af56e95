/*
 * Checks how a scene load spreads over frames, when the new scene takes over from the running one,
 * and how a failing load ends. The tests write scene text to temporary content, load the small
 * scene Old first so that something is running, then begin a load through the scene's loader and
 * step the host until it is done. ManyObjects generates scenes big enough to need many slices.
 * WithBudget changes the static time budget while one delegate runs, so the stepping that should
 * feel the budget has to happen inside that delegate. The budget has a say only once SliceCount is
 * null, because the headless host otherwise slices by count.
 */
using System.Text;
using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;

namespace Breachline.Engine.Tests.Loading;

public class SceneLoadTests : EngineTest
{
    const string Old = """{ "objects": [ { "name": "Old", "components": [ { "type": "Probe" } ] } ] }""";

    static string ManyObjects(int count)
    {
        var sb = new StringBuilder("{ \"objects\": [\n");
        for (var i = 0; i < count; i++)
        {
            // The comma goes before each object but the first, so no trailing comma is written and
            // a count of 0 gives an empty array.
            if (i > 0) sb.Append(",\n");
            // Object i stands at x = i with Damage i and refers to the next one, wrapping at the
            // end. With 300 objects o0 refers forward to o1 and o299 back to o0, so references
            // must bind in both directions. The two dollar signs leave single braces as JSON text.
            sb.Append($$"""{ "id": "o{{i}}", "position": [{{i}}, 0, 0], "components": [ { "type": "Fields", "fields": { "Damage": {{i}}, "Other": { "ref": "o{{(i + 1) % count}}" } } } ] }""");
        }
        return sb.Append("\n] }").ToString();
    }

    /// <summary>
    /// The budget is static and so shared with other tests. The finally block puts it back even
    /// when an assertion inside the delegate throws.
    /// </summary>
    static T WithBudget<T>(TimeSpan budget, Func<T> run)
    {
        var saved = SceneLoader.SliceBudget;
        SceneLoader.SliceBudget = budget;
        try { return run(); }
        finally { SceneLoader.SliceBudget = saved; }
    }

    [Fact]
    public void Progress_rises_over_frames_from_real_work_even_with_a_tiny_slice_budget()
    {
        using var content = new TempContent();
        content.Scene("Big", ManyObjects(300));
        Load(Old, "Old");

        // The window's way of slicing: by time (the headless host slices by count).
        Scene.Loader.SliceCount = null;
        var seen = WithBudget(TimeSpan.FromTicks(1), () =>
        {
            var load = Scene.Loader.Begin("Big");
            var values = new List<float> { load.Progress };
            // The cap of 5000 frames turns a load that never ends into a failed assertion below
            // instead of a hang.
            for (var frame = 0; frame < 5000 && !load.IsDone; frame++)
            {
                Host.Step();
                values.Add(load.Progress);
            }
            Assert.True(load.IsDone);
            Assert.False(load.Failed, load.Errors.ToString());
            return values;
        });

        for (var i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1], $"progress fell from {seen[i - 1]} to {seen[i]}");
        // Rising alone would also hold for a jump straight from 0 to 1, so more than 20 distinct
        // values are asked for as well. Equal neighbours are allowed, since a frame need not move
        // the figure.
        Assert.True(seen.Distinct().Count() > 20, $"progress took only {seen.Distinct().Count()} values");
        Assert.Equal(1f, seen[^1]);
        Assert.Equal("Big", Scene.Name);
        Assert.Equal(300, Scene.Roots.Count);
        Assert.Equal(299f, Scene.FindPath("o299")!.Find<Fields>()!.Damage);
        // The last object's reference wraps round to the first and must be bound to that very
        // instance, not to a copy.
        Assert.Same(Scene.FindPath("o0"), Scene.FindPath("o299")!.Find<Fields>()!.Other);
    }

    [Fact]
    public void A_background_load_after_one_done_at_once_still_builds_over_several_frames()
    {
        using var content = new TempContent();
        content.Scene("Big", ManyObjects(300));
        Load(Old, "Old");
        // The window's way of slicing: by time (the headless host slices by count).
        Scene.Loader.SliceCount = null;

        var frames = WithBudget(TimeSpan.FromTicks(1), () =>
        {
            // A load finished within one call lifts the budget while it runs; it must put it back.
            Assert.Null(Scene.Loader.LoadNowFromText("Quick", Old));
            var load = Scene.Loader.Begin("Big");
            var count = 0;
            while (!load.IsDone && count < 5000)
            {
                Host.Step();
                count++;
            }
            Assert.False(load.Failed, load.Errors.ToString());
            return count;
        });

        // Had the budget stayed lifted after the load done at once, the 300 objects would be built
        // in far fewer frames than this.
        Assert.True(frames > 20, $"the load was built in {frames} frames");
        Assert.Equal("Big", Scene.Name);
    }

    [Fact]
    public void By_time_a_small_scene_is_read_built_and_bound_in_the_call_that_begins_it_and_waits_to_be_let_in()
    {
        using var content = new TempContent();
        content.Scene("Small", ManyObjects(5));
        Load(Old, "Old");
        Scene.Loader.SliceCount = null;

        // The 30 second budget covers just the call to Begin. The steps further down run with the
        // restored budget, so the work must be finished by the time Begin returns.
        var load = WithBudget(TimeSpan.FromSeconds(30), () => Scene.Loader.Begin("Small"));

        // A load that is built but not yet swapped in stands at 0.9. The last tenth comes with
        // activation.
        Assert.Equal(0.9f, load.Progress);
        // Never swapped in by the call itself: its caller may still hold it back.
        Assert.Equal("Old", Scene.Name);
        // Setting the hold after Begin has returned still works because the swap waits for a later
        // step. One step after the release is then enough.
        load.HoldActivation = true;
        Host.Step(3);
        Assert.Equal("Old", Scene.Name);
        load.HoldActivation = false;
        Host.Step();
        Assert.Equal("Small", Scene.Name);
        Assert.Equal(4f, Scene.FindPath("o4")!.Find<Fields>()!.Damage);
    }

    [Fact]
    public void A_headless_load_takes_the_same_frames_on_a_slow_machine_and_a_fast_one()
    {
        using var content = new TempContent();
        content.Scene("Big", ManyObjects(300));
        // Each run starts its own host and leaves its SliceCount alone, so slicing goes by count.
        // The budget is set before the host starts and put back after it is disposed.
        int FramesToLoad(TimeSpan budget) => WithBudget(budget, () =>
        {
            using var host = Start();
            var load = host.Scene.Loader.Begin("Big");
            var frames = 0;
            while (!load.IsDone && frames < 1000) { host.Step(); frames++; }
            Assert.False(load.Failed, load.Errors.ToString());
            return frames;
        });
        // By time, a budget of a tick would build one object a frame and an endless one all at once.
        var frames = FramesToLoad(TimeSpan.FromTicks(1));
        // A budget of one tick and an endless one are the two extremes. Equal frame counts show
        // that time plays no part when slicing by count.
        Assert.Equal(frames, FramesToLoad(TimeSpan.MaxValue));
        Assert.True(frames > 300 / Hosting.HeadlessHost.LoadSlice, $"the load should still take several frames, took {frames}");
    }

    [Fact]
    public void Held_activation_keeps_the_old_scene_running_until_released_then_swaps()
    {
        using var content = new TempContent();
        content.Scene("Next", """{ "objects": [ { "name": "New", "components": [ { "type": "Probe" } ] } ] }""");
        Load(Old, "Old");
        var old = Scene.FindPath("Old")!;

        var load = Scene.Loader.Begin("Next");
        load.HoldActivation = true;
        // Drops the calls logged while Old was loading, so the 30 frames counted below come from
        // the held steps alone.
        Calls.Reset();
        Host.Step(30);

        Assert.False(load.IsDone);
        Assert.Equal(0.9f, load.Progress, 3);
        Assert.Equal("Old", Scene.Name);
        Assert.Equal(30, Calls.Lines.Count(l => l == "Old.Frame"));
        // Not even New.Created may appear: the components of the waiting scene get no callbacks
        // before the swap.
        Assert.DoesNotContain(Calls.Lines, l => l.StartsWith("New."));

        load.HoldActivation = false;
        Host.Step();

        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal("Next", Scene.Name);
        Assert.False(old.IsAlive());
        // The old scene is torn down before the new one comes to life, and the new one is started
        // before its first frame.
        Assert.True(Calls.IndexOf("Old.Destroyed") < Calls.IndexOf("New.Created"));
        Assert.True(Calls.IndexOf("New.Started") < Calls.IndexOf("New.Frame"));
        Assert.Equal(new[] { "New" }, Scene.Roots.Select(r => r.Name));
    }

    /// <summary>
    /// The cases fail at different stages: an unknown component type, an unknown section, text that
    /// cannot be read, and a constructor that throws. For the bad text, column 4 is the backslash,
    /// after the brace, the space and the quote. The constructor's exception is reported as
    /// TargetInvocationException because reflection wraps it.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "components": [ { "type": "Nope" } ] } ] }""", "Bad.scene.json: objects[0].components[0].type: unknown component type")]
    [InlineData("""{ "nope": 1, "objects": [] }""", "Bad.scene.json: nope: unknown section")]
    [InlineData("""{ "\ud800": 0, "objects": [] }""", "Bad.scene.json: bad text at line 1, column 4: the escape \\ud800 is a lone half")]
    [InlineData("""{ "objects": [ { "components": [ { "type": "Unbuildable" } ] } ] }""", "Bad.scene.json: could not be loaded: TargetInvocationException")]
    public void A_failed_background_load_finishes_at_once_as_failed_and_play_goes_on(string file, string error)
    {
        using var content = new TempContent();
        content.Scene("Bad", file);
        Load(Old, "Old");

        var raised = new List<SceneLoad>();
        // Subscribed before Begin, so a failure raised inside that call would be caught too.
        Scene.Loader.Failed += raised.Add;
        var load = Scene.Loader.Begin("Bad");
        // Not failed before it has ended: a caller that gave up at the first problem would never see the rest, nor log them.
        Assert.Equal(load.IsDone, load.Failed);
        Host.Step(5);
        // The number of errors after 5 steps must be the same after 60 more, which shows that a
        // failed load does not log again on later frames.
        var logged = Errors().Count;
        Host.Step(60);

        Assert.True(load.IsDone);
        Assert.True(load.Failed);
        // The window's error screen comes from this event.
        Assert.Same(load, Assert.Single(raised));
        // A failed load also ends at 1, so a progress bar fed from it does not stick part way.
        Assert.Equal(1f, load.Progress);
        Assert.Contains(Errors(), e => e.StartsWith(error, StringComparison.Ordinal));
        Assert.Equal(logged, Errors().Count);
        Assert.Equal("Old", Scene.Name);
        Assert.True(Scene.FindPath("Old").IsAlive());
    }

    /// <summary>A component that cannot be made: stands for any fault the loader meets while building.</summary>
    public sealed class Unbuildable : Component
    {
        public Unbuildable() => throw new InvalidOperationException("cannot be made");
    }
}
