/*
 * Checks which component calls a scene makes, and in what order, through load, frames, switching
 * on and off, reparenting and destruction. Load builds a scene from JSON, and each Probe in it
 * adds lines such as A.Created to the Calls log, named after its object. A typical test loads
 * SmallScene, steps once so that the first starts are over, calls Calls.Reset to drop what came
 * before, makes one change and compares the log. Exceptions thrown inside components are read from
 * Errors.
 */
using Breachline.Engine.Scenes;

namespace Breachline.Engine.Tests.Scenes;

public class CallOrderTests : EngineTest
{
    /// <summary>
    /// Five objects, each with one Probe: A with its child A1, B, Off with its object switched off,
    /// and Dis with its Probe switched off. Expected lists follow the order here, a parent before
    /// its child.
    /// </summary>
    const string SmallScene = """
        { "objects": [
          { "id": "a", "name": "A", "tag": "Crate", "components": [ { "type": "Probe" } ], "children": [
            { "id": "a1", "name": "A1", "components": [ { "type": "Probe" } ] } ] },
          { "id": "b", "name": "B", "components": [ { "type": "Probe" } ] },
          { "id": "off", "name": "Off", "active": false, "components": [ { "type": "Probe" } ] },
          { "id": "dis", "name": "Dis", "components": [ { "type": "Probe", "enabled": false } ] }
        ] }
        """;

    SceneObject Obj(string path) => Scene.FindPath(path) ?? throw new InvalidOperationException(path);

    [Fact]
    public void Loaded_scene_creates_every_object_before_enabling_any_and_skips_inactive_and_disabled()
    {
        Load(SmallScene);

        // A disabled component is still created, but an inactive object's is not: Dis is in this
        // list and Off is not.
        Assert.Equal(new[] { "A.Created", "A1.Created", "B.Created", "Dis.Created" }, Calls.Of("Created"));
        Assert.Equal(new[] { "A.Enabled", "A1.Enabled", "B.Enabled" }, Calls.Of("Enabled"));
        // Creation is a pass of its own: the last Created line comes before the first Enabled
        // line, so a component being enabled can count on the others having had their creation
        // call.
        Assert.True(Calls.Lines.FindLastIndex(l => l.EndsWith(".Created")) < Calls.Lines.FindIndex(l => l.EndsWith(".Enabled")));
        Assert.Empty(Calls.Of("Started"));
        Assert.DoesNotContain(Calls.Lines, l => l.StartsWith("Off."));
        Assert.False(Obj("Off").IsActiveInScene);
        Assert.False(Obj("Dis").Find<Probe>()!.IsActiveAndEnabled);
    }

    [Fact]
    public void First_activation_comes_before_the_first_step_and_each_frame_runs_physics_then_frame_then_late()
    {
        Load(SmallScene);
        Calls.Reset();

        Host.Step();
        Assert.Equal(new[] { "A.Started", "A1.Started", "B.Started" }, Calls.Of("Started"));
        Assert.True(Calls.IndexOf("B.Started") < Calls.IndexOf("A.Frame"));

        // 1/60 s frames: the first held no physics step, the second holds one.
        Calls.Reset();
        Host.Step();
        // The whole log is compared, so a stray call from Off or Dis fails too. Each phase goes
        // through the scene before the next begins, rather than one object going through its
        // phases.
        Assert.Equal(new[]
        {
            "A.Physics", "A1.Physics", "B.Physics",
            "A.Frame", "A1.Frame", "B.Frame",
            "A.Late", "A1.Late", "B.Late",
        }, Calls.Lines);
    }

    [Fact]
    public void Activating_later_runs_creation_then_enable_and_starts_before_the_next_step()
    {
        Load(SmallScene);
        Host.Step();
        Calls.Reset();

        Obj("Off").IsActive = true;
        Obj("Dis").Find<Probe>()!.Enabled = true;
        // Dis was created at load, so it gets just its enable call; Off gets both, at once within
        // the setter.
        Assert.Equal(new[] { "Off.Created", "Off.Enabled", "Dis.Enabled" }, Calls.Lines);

        Calls.Reset();
        Host.Step();
        Assert.True(Calls.IndexOf("Off.Started") < Calls.IndexOf("A.Frame"));
        Assert.True(Calls.IndexOf("Dis.Started") < Calls.IndexOf("A.Frame"));
        Assert.Single(Calls.Lines, "Off.Started");
    }

    public static TheoryData<string, Action<SceneObject, SceneObject, SceneObject, SceneObject>, string[]> HierarchyChanges => new()
    {
        { "parent deactivated", (a, _, _, _) => a.IsActive = false, new[] { "A.Disabled", "A1.Disabled" } },
        { "component disabled", (a, _, _, _) => a.Find<Probe>()!.Enabled = false, new[] { "A.Disabled" } },
        { "moved under an inactive parent", (_, _, b, off) => b.Transform.SetParent(off.Transform), new[] { "B.Disabled" } },
        { "moved under an inactive parent and back", (_, _, b, off) => { b.Transform.SetParent(off.Transform); b.Transform.SetParent(null); }, new[] { "B.Disabled", "B.Enabled" } },
        { "child off before its parent", (a, a1, _, _) => { a1.IsActive = false; a.IsActive = false; }, new[] { "A1.Disabled", "A.Disabled" } },
        { "child on under an inactive parent", (a, a1, _, _) => { a.IsActive = false; a1.IsActive = false; a1.IsActive = true; }, new[] { "A.Disabled", "A1.Disabled" } },
        { "disabled while inactive stays off", (a, _, _, _) => { a.IsActive = false; a.Find<Probe>()!.Enabled = false; a.IsActive = true; }, new[] { "A.Disabled", "A1.Disabled", "A1.Enabled" } },
    };

    /// <summary>
    /// The rows hold the exact calls due, in order. A call comes when a component's effective state
    /// changes, not when a flag does: with A off, switching A1 off and on again adds nothing, and
    /// A1.Disabled appears once, from A. With A's Probe disabled while A is off, switching A on
    /// enables A1 alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(HierarchyChanges))]
    public void Flag_and_hierarchy_changes_run_exactly_the_enable_and_disable_calls_due(string name, Action<SceneObject, SceneObject, SceneObject, SceneObject> change, string[] expected)
    {
        Load(SmallScene);
        Host.Step();
        Calls.Reset();

        change(Obj("A"), Obj("A/A1"), Obj("B"), Obj("Off"));

        Assert.True(expected.SequenceEqual(Calls.Lines), $"{name}: saw {string.Join(", ", Calls.Lines)}");
    }

    [Fact]
    public void Reactivation_enables_again_without_a_second_creation_or_start()
    {
        Load(SmallScene);
        Host.Step();
        var a = Obj("A");
        a.IsActive = false;
        Calls.Reset();

        a.IsActive = true;
        Host.Step();

        Assert.Equal(new[] { "A.Enabled", "A1.Enabled" }, Calls.Of("Enabled"));
        Assert.Empty(Calls.Of("Created"));
        Assert.Empty(Calls.Of("Started"));
        Assert.Contains("A1.Frame", Calls.Lines);
    }

    [Fact]
    public void Destroy_at_end_of_frame_disables_then_destroys_the_subtree_and_every_reference_tests_gone()
    {
        Load(SmallScene);
        Host.Step();
        var a = Obj("A");
        var child = a.Transform.GetChild(0).Owner;
        var probe = child.Find<Probe>()!;
        var transform = child.Transform;
        Calls.Reset();

        Scene.Destroy(a);
        // Destroy queues the object; it stays alive until the end of the frame that the next step
        // runs.
        Assert.True(a.IsAlive());
        Host.Step();

        // The whole subtree is disabled before any of it is destroyed, parent first in both
        // passes.
        Assert.Equal(new[] { "A.Disabled", "A1.Disabled", "A.Destroyed", "A1.Destroyed" },
            Calls.Lines.Where(l => l.EndsWith("Disabled") || l.EndsWith("Destroyed")));
        Assert.False(a.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(probe.IsAlive());
        Assert.False(transform.IsAlive());
        Assert.Null(a.Scene);
        Assert.DoesNotContain(a, Scene.Roots);
        Assert.Null(Scene.FindByTag("Crate"));
        // B and Dis are left: the search counts a disabled component on an active object but
        // leaves out Off, whose object is inactive.
        Assert.Equal(2, Scene.FindAll<Probe>().Count);

        Calls.Reset();
        Host.Step();
        Assert.DoesNotContain(Calls.Lines, l => l.StartsWith('A'));
    }

    /// <summary>Destroys its target immediately from its own per-frame step.</summary>
    public class Killer : Component
    {
        public SceneObject? Target;
        protected internal override void OnFrame()
        {
            if (Target.IsAlive()) Scene.DestroyNow(Target);
        }
    }

    [Fact]
    public void Object_destroyed_mid_frame_gets_no_more_calls_that_frame_and_is_gone_at_once()
    {
        // K stands before V, so Killer's turn comes first and V is destroyed before its own frame
        // call. The .NET name of a nested class has a + where the scene text uses a dot, and the
        // Replace calls put in the full name with dots.
        Load("""
            { "objects": [
              { "id": "k", "name": "K", "components": [ { "type": "CallOrderTests.Killer", "fields": { "Target": { "ref": "v" } } } ] },
              { "id": "v", "name": "V", "components": [ { "type": "Probe" } ], "children": [ { "name": "V1", "components": [ { "type": "Probe" } ] } ] }
            ] }
            """.Replace("CallOrderTests.Killer", typeof(Killer).FullName!.Replace('+', '.')));
        var victim = Obj("V");
        var below = victim.Transform.GetChild(0).Owner.Find<Probe>()!;

        Host.Step();

        Assert.DoesNotContain("V.Frame", Calls.Lines);
        Assert.DoesNotContain("V1.Late", Calls.Lines);
        Assert.Equal(new[] { "V.Destroyed", "V1.Destroyed" }, Calls.Of("Destroyed"));
        Assert.False(victim.IsAlive());
        Assert.False(below.IsAlive());
        Assert.False(below.IsActiveAndEnabled);
    }

    [Fact]
    public void A_throwing_component_is_logged_with_its_object_path_and_the_others_still_run()
    {
        Load("""
            { "objects": [
              { "name": "Before", "components": [ { "type": "Probe" } ] },
              { "name": "Rig", "children": [ { "name": "Gun", "components": [ { "type": "Thrower" }, { "type": "Probe" } ] } ] },
              { "name": "After", "components": [ { "type": "Probe" } ] }
            ] }
            """);

        // Thrower stands before the Probe on the same object, so Gun.Frame shows that a throw does
        // not cut off the components after it. Three errors in three frames show that the thrower
        // is not switched off after its first failure.
        Host.Step(3);

        var errors = Errors();
        Assert.Equal(3, errors.Count(e => e.StartsWith("Rig/Gun: Thrower.OnFrame threw InvalidOperationException: frame went wrong")));
        Assert.Equal(3, Calls.Lines.Count(l => l == "Gun.Frame"));
        Assert.Equal(3, Calls.Lines.Count(l => l == "After.Frame"));
        Assert.Equal(3, Calls.Lines.Count(l => l == "After.Late"));

        Calls.Reset();
        Scene.FindPath("Rig/Gun")!.Notify("Ping");
        Assert.Equal(new[] { "Gun.Ping" }, Calls.Lines);
        Assert.Contains(Errors(), e => e.StartsWith("Rig/Gun: Thrower.Ping threw InvalidOperationException: ping went wrong"));
    }

    [Fact]
    public void Lookups_find_by_type_below_above_in_scene_and_by_tag()
    {
        Load(SmallScene);
        var a = Obj("A");
        var a1 = a.Transform.GetChild(0).Owner;

        // A lookup above or below starts with the object itself: A1 finds its own Probe upwards, A
        // its own downwards, and A's count of two is its own and A1's.
        Assert.Same(a1.Find<Probe>(), a.Transform.GetChild(0).Owner.FindAbove<Probe>());
        Assert.Same(a.Find<Probe>(), a.FindBelow<Probe>());
        Assert.Equal(2, a.FindAllBelow<Probe>().Count);
        // Four leaves out Off, whose object is inactive; asking for inactive ones as well makes
        // five.
        Assert.Equal(4, Scene.FindAll<Probe>().Count);
        Assert.Equal(5, Scene.FindAll<Probe>(includeInactive: true).Count);
        Assert.Same(a, Scene.FindByTag("Crate"));
        a.IsActive = false;
        Assert.Null(Scene.FindByTag("Crate"));
        Assert.Null(a.FindBelow<Probe>());
        Assert.NotNull(a.FindBelow<Probe>(includeInactive: true));
    }
}
