/*
 * Checks that spawning a template gives a live copy at the requested world pose, that a delayed
 * destroy follows the scene clock, and which objects outlast a scene load. Soldier builds the
 * template the spawning tests share, a parent with one child, and its Probe components write the
 * callbacks that the tests compare through Calls. PoseProbe adds the position seen during
 * creation, which the finished object could no longer show.
 */
using System.Numerics;
using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;

namespace Breachline.Engine.Tests.Loading;

public class TemplateTests : EngineTest
{
    /// <summary>Records where its object stands when it is created.</summary>
    public class PoseProbe : Component
    {
        /// <summary>
        /// Static because the template makes the component and a test has no instance to ask
        /// beforehand. The list outlives a test, so those that read it clear it first, or Single
        /// would meet older entries.
        /// </summary>
        public static readonly List<Vector3> Seen = new();
        protected internal override void OnCreated() => Seen.Add(Transform.Position);
    }

    /// <summary>
    /// Reflection writes a nested type with a plus sign, while the template names it with dots,
    /// ending in TemplateTests.PoseProbe.
    /// </summary>
    static string PoseProbeType => typeof(PoseProbe).FullName!.Replace('+', '.');

    Template Soldier() => Template.FromJson("Soldier", $$"""
        { "object": { "name": "Soldier", "components": [ { "type": "Probe" }, { "type": "{{PoseProbeType}}" } ], "children": [
          { "name": "Rifle", "position": [0, 0, 1], "components": [ { "type": "Probe" } ] } ] } }
        """);

    [Fact]
    public void Spawn_creates_and_enables_the_whole_copy_at_once_at_its_world_pose()
    {
        PoseProbe.Seen.Clear();
        var template = Soldier();
        Assert.False(template.Errors.Any, template.Errors.ToString());

        var obj = Scene.Spawn(template, new Vector3(4, 0, 0), Quaternion.Identity);

        // Both objects are created before either is enabled, parent first each time, so an enabled
        // callback can count on the whole copy being there.
        Assert.Equal(new[] { "Soldier.Created", "Rifle.Created", "Soldier.Enabled", "Rifle.Enabled" }, Calls.Lines);
        Assert.Equal(new Vector3(4, 0, 0), PoseProbe.Seen.Single());
        Assert.True(obj.Transform.GetChild(0).Owner.IsActiveInScene);
        Host.Step();
        Assert.Contains("Rifle.Frame", Calls.Lines);
    }

    [Fact]
    public void Spawn_under_a_parent_takes_world_values_and_brings_the_children_to_life()
    {
        PoseProbe.Seen.Clear();
        var holder = Scene.CreateObject("Holder");
        holder.Transform.Position = new Vector3(10, 0, 0);
        holder.Transform.EulerAngles = new Vector3(0, 90, 0);

        // The holder is moved and turned by 90 degrees so that world and local values differ. Read
        // as local, this position would land somewhere other than (10, 0, 5).
        var obj = Scene.Spawn(Soldier(), new Vector3(10, 0, 5), Transform.FromEuler(new Vector3(0, 180, 0)), holder.Transform);

        Assert.Same(holder, obj.Parent);
        Assert.Equal(new Vector3(10, 0, 5), PoseProbe.Seen.Single(), new ToleranceComparer());
        Assert.True(Vector3.Distance(new Vector3(10, 0, 5), obj.Transform.Position) < 1e-4f);
        Assert.True(MathF.Abs(obj.Transform.EulerAngles.Y - 180f) < 0.01f);
        var rifle = obj.Transform.GetChild(0).Owner;
        Assert.Same(Scene, rifle.Scene);
        Assert.True(rifle.IsActiveInScene);
        Assert.Contains("Rifle.Enabled", Calls.Lines);
    }

    sealed class ToleranceComparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Vectors that count as equal must share a hash, and with a tolerance no hash of the
        /// coordinates can promise that, so a constant is used.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void Delayed_destroy_counts_scaled_seconds_and_waits_while_paused()
    {
        var obj = Scene.Spawn(Soldier(), Vector3.Zero, Quaternion.Identity);
        // The delay is 1 scaled second. The steps add 0.5, then 0 while the scale is 0, then 0.45,
        // making 0.95 with the object still alive. The last 0.1 brings it to 1.05 and the object
        // goes.
        Scene.Destroy(obj, 1f);

        Host.StepSeconds(0.5f);
        Assert.True(obj.IsAlive());

        Scene.Clock.Scale = 0f;
        Host.StepSeconds(2f);
        Assert.True(obj.IsAlive());

        Scene.Clock.Scale = 1f;
        Host.StepSeconds(0.45f);
        Assert.True(obj.IsAlive());
        Host.StepSeconds(0.1f);
        Assert.False(obj.IsAlive());
        Assert.Equal(new[] { "Soldier.Destroyed", "Rifle.Destroyed" }, Calls.Of("Destroyed"));
    }

    const string First = """
        { "objects": [
          { "id": "keeper", "name": "Keeper", "components": [ { "type": "Probe" } ], "children": [ { "name": "Music", "components": [ { "type": "Probe" } ] } ] },
          { "id": "level", "name": "Level", "components": [ { "type": "Probe" } ] }
        ] }
        """;

    const string Second = """{ "objects": [ { "name": "Next", "components": [ { "type": "Probe" } ] } ] }""";

    [Fact]
    public void Kept_objects_survive_a_scene_swap_and_everything_else_is_destroyed()
    {
        Load(First, "First");
        var level = Scene.FindPath("Level")!;
        var music = Scene.FindPath("Keeper/Music")!;
        var spawned = Scene.Spawn(Soldier(), Vector3.Zero, Quaternion.Identity);
        // Music is a child of Keeper. Keeping it makes it a root, so it survives while its former
        // parent is destroyed with the rest.
        Scene.KeepAcrossLoads(music);
        Host.Step();
        // Cleared after the step, so the lists below hold just what the swap itself caused.
        Calls.Reset();

        Load(Second, "Second");

        Assert.Equal("Second", Scene.Name);
        Assert.True(music.IsAlive());
        Assert.Null(music.Parent);
        Assert.False(level.IsAlive());
        Assert.False(spawned.IsAlive());
        Assert.False(Scene.FindPath("Keeper").IsAlive());
        Assert.Equal(new[] { "Keeper.Destroyed", "Level.Destroyed", "Soldier.Destroyed", "Rifle.Destroyed" }, Calls.Of("Destroyed"));
        Assert.Equal(new[] { "Next.Created" }, Calls.Of("Created"));
        // The kept root comes ahead of the roots of the new scene.
        Assert.Equal(new[] { "Music", "Next" }, Scene.Roots.Select(r => r.Name));
        Assert.True(Calls.IndexOf("Rifle.Destroyed") < Calls.IndexOf("Next.Created"));

        Host.Step();
        Assert.Contains("Music.Frame", Calls.Lines);
    }

    [Fact]
    public void A_kept_object_whose_destroy_was_pending_at_the_swap_is_still_destroyed()
    {
        Load(First, "First");
        var keeper = Scene.FindPath("Keeper")!;
        Scene.KeepAcrossLoads(keeper);
        Host.Step();

        // No step runs between this call and the load, so the destroy is still pending at the swap
        // and must be carried over it, even for a kept object.
        Scene.Destroy(keeper);
        Load(Second, "Second");
        Host.Step();

        Assert.False(keeper.IsAlive());
        Assert.Contains("Keeper.Destroyed", Calls.Lines);
    }
}
