/*
 * Checks that TestManager keeps a single live Instance within one scene, across scene loads and
 * after its object is destroyed. Scenes come from inline JSON, and the lifecycle calls made on
 * their objects are read back from SeenCalls as "Name.Call" lines. The tests compare Instance with
 * the objects that should have survived and use those lines to show what a rejected copy was kept
 * from doing.
 */
using Breachline.Engine.Scenes;

namespace Breachline.Game.Tests;

public sealed class SingletonTests : GameTest
{
    /// <summary>
    /// The CallRecorder beside the second manager and the one on its child Below reveal whether
    /// other parts of the duplicate's object tree get enabled or started.
    /// </summary>
    const string TwoManagers = """
    {"objects": [
      {"id": "first", "name": "First", "components": [{"type": "TestManager"}, {"type": "CallRecorder"}]},
      {"id": "second", "name": "Second", "components": [{"type": "TestManager"}, {"type": "CallRecorder"}],
       "children": [{"id": "below", "name": "Below", "components": [{"type": "CallRecorder"}]}]}
    ]}
    """;

    const string OneManager = """{"objects": [{"id": "m", "name": "Manager", "components": [{"type": "TestManager"}]}]}""";

    [Fact]
    public void A_duplicate_in_one_scene_is_never_enabled_or_started_and_its_object_is_gone()
    {
        Load(TwoManagers);
        var first = TestManager.Instance;
        Assert.Equal("First", first?.Owner.Name);
        var second = Scene.FindPath("Second")!;
        // The duplicate is inactive as soon as the load returns, before any frame could start it;
        // its removal is checked only after the steps.
        Assert.False(second.IsActiveInScene);

        Host.Step(2);

        Assert.Same(first, TestManager.Instance);
        Assert.False(second.IsAlive());
        Assert.False(second.Transform.GetChild(0).Owner.IsAlive());
        // The order counts too: First registers before it is enabled, and enabling is finished
        // before anything starts.
        Assert.Equal(new[] { "First.Registered", "First.Created", "First.ManagerEnabled", "First.Enabled", "First.ManagerStarted", "First.Started" }, SeenCalls.Of("First"));
        // The suffix also matches "ManagerEnabled", so the manager and the recorders are covered
        // by one check.
        Assert.DoesNotContain(SeenCalls.Lines, l => l.EndsWith("Enabled", StringComparison.Ordinal) && !l.StartsWith("First.", StringComparison.Ordinal));
        Assert.DoesNotContain(SeenCalls.Lines, l => l.EndsWith("Started", StringComparison.Ordinal) && !l.StartsWith("First.", StringComparison.Ordinal));
        Assert.Empty(Errors());
    }

    [Fact]
    public void The_next_scene_s_manager_replaces_one_unloaded_with_its_scene()
    {
        Load(OneManager, "One");
        var old = TestManager.Instance!;

        Load(OneManager, "Two");

        Assert.False(old.IsAlive());
        Assert.NotNull(TestManager.Instance);
        Assert.NotSame(old, TestManager.Instance);
        // Both scenes name their object Manager, so two lines mean one registration for each load.
        Assert.Equal(2, SeenCalls.Lines.Count(l => l == "Manager.Registered"));
    }

    [Fact]
    public void A_manager_kept_across_loads_stays_and_the_next_scene_s_copy_removes_itself()
    {
        // Named Kept rather than Manager, so the path lookup below can only find the second
        // scene's copy.
        const string Kept = """{"objects": [{"id": "m", "name": "Kept", "components": [{"type": "TestManager"}, {"type": "Halvecor.DonotDestroy"}]}]}""";
        Load(Kept, "One");
        Host.Step();
        var kept = TestManager.Instance!;

        Load(OneManager, "Two");
        Host.Step();

        Assert.Same(kept, TestManager.Instance);
        Assert.Null(Scene.FindPath("Manager"));
        Assert.DoesNotContain("Manager.ManagerEnabled", SeenCalls.Lines);
    }

    [Fact]
    public void Instance_reads_as_absent_once_its_object_is_destroyed_and_the_next_one_registers()
    {
        Load(OneManager);
        Scene.DestroyNow(TestManager.Instance!.Owner);
        // If the destroyed manager still counted as present, Late would be turned away as a
        // duplicate.
        Assert.Null(TestManager.Instance);

        var late = Make<TestManager>("Late");

        Assert.Same(late, TestManager.Instance);
        Assert.Contains("Late.Registered", SeenCalls.Lines);
    }
}
