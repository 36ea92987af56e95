/*
 * Runs DestroyAfter, DonotDestroy and CustomEvent inside scenes loaded from inline JSON. A test
 * calls Load, keeps references to the objects it cares about, advances time with Host.Step or
 * loads another scene, and then asks IsAlive on those references. They are taken beforehand
 * because a path lookup could not find an object that is already gone.
 */
using Breachline.Engine.Scenes;
using Halvecor;

namespace Breachline.Game.Tests;

public sealed class SceneHelperTests : GameTest
{
    const int FramesPerSecond = 60;

    /// <summary>
    /// With $$$ a hole takes three braces and shorter runs stay literal: of the five braces after
    /// seconds, three close the hole and two belong to the JSON.
    /// </summary>
    static string Doomed(float seconds) => $$$"""
    {"objects": [{"id": "d", "name": "Doomed", "components": [{"type": "Halvecor.DestroyAfter", "fields": {"destroyAfter": {{{seconds}}}}}],
      "children": [{"id": "c", "name": "Child"}]}]}
    """;

    /// <summary>
    /// At 60 frames a second, 0.5 s is 30 frames; the object must be alive after 28 and gone after
    /// 32, leaving two frames of slack on either side.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 28, 32)]
    [InlineData(0f, 0, 1)]
    [InlineData(1f, 58, 62)]
    public void DestroyAfter_removes_its_object_and_children_when_the_delay_has_passed(float seconds, int stillAliveAfter, int goneAfter)
    {
        Load(Doomed(seconds));
        var doomed = Scene.FindPath("Doomed")!;
        var child = doomed.Transform.GetChild(0).Owner;

        Host.Step(stillAliveAfter);
        // With a zero delay no frame has run yet and no lifetime is promised, so the check is
        // skipped.
        if (stillAliveAfter > 0) Assert.True(doomed.IsAlive());
        Host.Step(goneAfter - stillAliveAfter);

        Assert.False(doomed.IsAlive());
        Assert.False(child.IsAlive());
    }

    [Fact]
    public void DestroyAfter_defaults_to_half_a_second()
    {
        Assert.Equal(0.5f, new DestroyAfter().destroyAfter);
    }

    [Fact]
    public void DestroyAfter_enabled_again_keeps_the_first_destroy_that_falls_due()
    {
        Load(Doomed(0.5f));
        var doomed = Scene.FindPath("Doomed")!;
        var timer = doomed.Find<DestroyAfter>()!;

        // Steps are 12 frames long. The first destroy falls due near frame 30, one counted from
        // the re-enabling near frame 42; alive at 24 and gone at 36 means the first one held.
        Host.Step(FramesPerSecond / 5);
        timer.Enabled = false;
        timer.Enabled = true;
        Host.Step(FramesPerSecond / 5);
        Assert.True(doomed.IsAlive());
        Host.Step(FramesPerSecond / 5);

        Assert.False(doomed.IsAlive());
    }

    [Fact]
    public void DestroyAfter_waits_in_scaled_time()
    {
        Load(Doomed(0.5f));
        var doomed = Scene.FindPath("Doomed")!;

        Scene.Clock.Scale = 0f;
        // Two seconds of frames, four times the delay, pass at scale zero without using any of it
        // up.
        Host.Step(FramesPerSecond * 2);
        Assert.True(doomed.IsAlive());
        Scene.Clock.Scale = 1f;
        Host.Step(FramesPerSecond);

        Assert.False(doomed.IsAlive());
    }

    [Fact]
    public void DonotDestroy_keeps_its_object_and_children_through_a_load_and_nothing_else()
    {
        Load("""
        {"objects": [
          {"id": "k", "name": "Kept", "components": [{"type": "Halvecor.DonotDestroy"}], "children": [{"id": "c", "name": "KeptChild"}]},
          {"id": "o", "name": "Other"}
        ]}
        """, "One");
        var kept = Scene.FindPath("Kept")!;
        var other = Scene.FindPath("Other")!;
        Host.Step();

        Load("""{"objects": [{"id": "n", "name": "Next"}]}""", "Two");

        Assert.True(kept.IsAlive());
        // The child has no DonotDestroy of its own and survives through its parent.
        Assert.True(kept.Transform.GetChild(0).Owner.IsAlive());
        Assert.False(other.IsAlive());
        Assert.NotNull(Scene.FindPath("Next"));
    }

    [Fact]
    public void CustomEvent_fields_take_bound_calls_from_the_scene_file()
    {
        // The binding finds its target by the id "r", while the recorded call carries the object's
        // name, Receiver.
        Load("""
        {"objects": [
          {"id": "r", "name": "Receiver", "components": [{"type": "CallRecorder"}]},
          {"id": "v", "name": "Volume", "components": [{"type": "EventHolder",
            "fields": {"locationClearEvent": [{"target": "r", "component": "CallRecorder", "method": "Ping"}]}}]}
        ]}
        """);
        var holder = Scene.FindPath("Volume")!.Find<EventHolder>()!;

        holder.locationClearEvent.Invoke();

        Assert.IsType<CustomEvent>(holder.locationClearEvent);
        Assert.Contains("Receiver.Ping", SeenCalls.Lines);
    }
}
