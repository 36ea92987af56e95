/*
 * Pins down how a behaviour tree loads, ticks and stops. Trees are built as JSON text, placed on
 * an enemy beside a probe component, and run one frame at a time in a headless host. The probe
 * records the name of the actions the tree calls, so a run can be compared as a string of calls
 * per frame along with the tree's final status. Other tests feed in malformed trees and compare
 * the error lines, build trees in code or from templates, and measure allocation while ticking.
 */
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Loading;
using Breachline.Kit.AI;
using Breachline.Kit.Characters;
using Breachline.TestSupport;

namespace Breachline.Kit.Tests.AI;

/// <summary>
/// The scene text uses three braces for an inserted value, so that the single and double braces of
/// the JSON stay literal. The loop flag is spelled out as true or false because C# would print a
/// bool with a capital, which JSON refuses. Keep the order of the enemy's components: the load
/// error test expects the tree at index 2.
/// </summary>
public sealed class BehaviourTreeTests : KitTest
{
    /// <summary>A brain on an enemy with health and a probe, next to a live player.</summary>
    static string Brain(string root, bool loop = false, string probeFields = "{}") => $$$"""
    {"objects": [
      {"id": "enemy", "components": [
        {"type": "Health"},
        {"type": "BrainProbe", "fields": {{{probeFields}}}},
        {"type": "BehaviourTree", "fields": {"Loop": {{{(loop ? "true" : "false")}}}, "Root": {{{root}}}}}]},
      {"id": "player", "tag": "Player", "components": [{"type": "Health"}]}
    ]}
    """;

    static string Act(string method) => $$"""{"Kind": "Action", "Method": "BrainProbe.{{method}}"}""";
    /// <summary>
    /// Children are finished JSON text, so calls can be nested. Kind and Children are the sole
    /// fields written here; a node that needs Count, Policy, Seconds or Method is spelled out by
    /// hand.
    /// </summary>
    static string Node(string kind, params string[] children) => $$"""{"Kind": "{{kind}}", "Children": [{{string.Join(", ", children)}}]}""";

    /// <summary>
    /// Slow reports Running on two calls and succeeds on the third, as the trace "slow | slow |
    /// slow,ping" shows. These fields must stay above SpawnedBrain, whose initialiser reads Ping.
    /// </summary>
    static readonly string Ping = Act("Ping"), Yes = Act("Yes"), No = Act("No"), Slow = Act("Slow");

    /// <summary>
    /// Each row holds a name, the root node, the frames to step, the expected calls and the final
    /// status. Commas join the calls of one frame and " | " separates frames, so "ping,no | " means
    /// two calls in the first frame and none in the second: the finished tree did not start again.
    /// A wait of 0.05 s is three frames at 60 a second; it begins in frame 1 and lets the ping
    /// through in frame 4, which gives three empty entries before it.
    /// </summary>
    public static TheoryData<string, string, int, string, BtStatus> Semantics => new()
    {
        { "sequence runs all", Node("Sequence", Ping, Yes, Ping), 2, "ping,yes,ping | ", BtStatus.Success },
        { "sequence stops at a failure", Node("Sequence", Ping, No, Ping), 2, "ping,no | ", BtStatus.Failure },
        { "sequence waits on a running child", Node("Sequence", Slow, Ping), 4, "slow | slow | slow,ping | ", BtStatus.Success },
        { "selector stops at a success", Node("Selector", No, Yes, Ping), 2, "no,yes | ", BtStatus.Success },
        { "selector fails when all fail", Node("Selector", No, No), 1, "no,no", BtStatus.Failure },
        { "parallel all succeeds when all did", Node("Parallel", Slow, Ping), 4, "slow,ping | slow | slow | ", BtStatus.Success },
        { "parallel all fails at once on a failure", Node("Parallel", Slow, No), 3, "slow,no |  | ", BtStatus.Failure },
        { "parallel one succeeds at the first success", """{"Kind": "Parallel", "Policy": "One", "Children": [""" + Slow + ", " + Yes + "]}", 2, "slow,yes | ", BtStatus.Success },
        { "parallel one fails when all failed", """{"Kind": "Parallel", "Policy": "One", "Children": [""" + No + ", " + No + "]}", 1, "no,no", BtStatus.Failure },
        { "repeat n runs n times, one a frame", """{"Kind": "Repeat", "Count": 3, "Children": [""" + Ping + "]}", 4, "ping | ping | ping | ", BtStatus.Success },
        { "repeat stops on a failing run", Node("Repeat", Node("Sequence", Ping, No)), 2, "ping,no | ", BtStatus.Failure },
        { "repeat for ever", Node("Repeat", Ping), 3, "ping | ping | ping", BtStatus.Running },
        { "inverter turns failure to success", Node("Inverter", No), 1, "no", BtStatus.Success },
        { "inverter turns success to failure", Node("Inverter", Yes), 1, "yes", BtStatus.Failure },
        { "inverter keeps running", Node("Inverter", Slow), 1, "slow", BtStatus.Running },
        { "wait counts scaled frames", Node("Sequence", """{"Kind": "Wait", "Seconds": 0.05}""", Ping), 5, " |  |  | ping | ", BtStatus.Success },
        { "zero wait passes at once", Node("Sequence", """{"Kind": "Wait", "Seconds": 0}""", Ping), 1, "ping", BtStatus.Success },
        { "condition on a bool field", Node("Selector", """{"Kind": "Condition", "Method": "BrainProbe.Ready"}""", Ping), 1, "ping", BtStatus.Success },
        { "condition on a bool method", Node("Sequence", """{"Kind": "Condition", "Method": "BrainProbe.IsReady"}""", Ping), 1, "", BtStatus.Failure },
        { "alive conditions", Node("Sequence", """{"Kind": "IsAlive"}""", """{"Kind": "IsPlayerAlive"}""", Ping), 1, "ping", BtStatus.Success },
    };

    [Theory]
    [MemberData(nameof(Semantics))]
    public void Node_semantics_over_frames(string name, string root, int frames, string trace, BtStatus status)
    {
        var host = Start(Brain(root));
        var probe = Object(host, "enemy").Find<BrainProbe>()!;

        Assert.True(Trace(host, probe, frames) == trace, $"{name}: got \"{Trace(host, probe, 0)}\"");
        // A finished tree keeps its last result: many rows step further frames in which nothing
        // runs and still expect Success or Failure here.
        Assert.Equal(status, Object(host, "enemy").Find<BehaviourTree>()!.Status);
    }

    /// <summary>Steps <paramref name="frames"/> frames and returns each frame's calls, frames split by " | ".</summary>
    static string Trace(HeadlessHost host, BrainProbe probe, int frames)
    {
        var perFrame = new List<string>();
        for (var i = 0; i < frames; i++)
        {
            // The list of calls goes on growing from frame to frame, so the count before the step
            // marks where this frame's calls begin. A frame without calls adds an empty entry,
            // which keeps the position in the trace equal to the frame.
            var before = probe.Calls.Count;
            host.Step();
            perFrame.Add(string.Join(",", probe.Calls.Skip(before)));
        }
        return string.Join(" | ", perFrame);
    }

    [Fact]
    public void A_looping_tree_starts_again_from_the_root_each_frame_after_it_finishes()
    {
        var host = Start(Brain(Node("Sequence", Ping, No), loop: true));

        Assert.Equal("ping,no | ping,no | ping,no", Trace(host, Object(host, "enemy").Find<BrainProbe>()!, 3));
    }

    [Fact]
    public void Conditions_see_a_dead_player_and_a_dead_self()
    {
        // The probe's call tells which branch was taken: yes while the player lives, ping when
        // just the enemy does, nothing when neither does. The loop is needed so that the second
        // frame evaluates the conditions afresh.
        var host = Start(Brain(Node("Selector", Node("Sequence", """{"Kind": "IsPlayerAlive"}""", Yes), Node("Sequence", """{"Kind": "IsAlive"}""", Ping)), loop: true));
        var probe = Object(host, "enemy").Find<BrainProbe>()!;

        Object(host, "player").Find<Health>()!.DealDamage(1000f);
        Assert.Equal("ping", Trace(host, probe, 1));

        Object(host, "enemy").Find<Health>()!.DealDamage(1000f);
        Assert.Equal("", Trace(host, probe, 1));
    }

    [Fact]
    public void A_wait_stands_still_while_the_time_scale_is_zero()
    {
        var host = Start(Brain(Node("Sequence", """{"Kind": "Wait", "Seconds": 0.1}""", Ping)));
        var probe = Object(host, "enemy").Find<BrainProbe>()!;
        // The wait of 0.1 s is six frames, with the ping due in frame 7. Three frames pass here,
        // 600 pass frozen, and three more bring the scaled count to six, still without a ping. The
        // last two steps cover frame 7 and one more, in which the finished tree must not ping
        // again.
        host.Step(3);

        host.Scene.Clock.Scale = 0f;
        host.Step(600);
        Assert.Empty(probe.Calls);

        host.Scene.Clock.Scale = 1f;
        host.Step(3);
        Assert.Empty(probe.Calls);
        host.Step(2);
        Assert.Equal(new[] { "ping" }, probe.Calls);
    }

    [Fact]
    public void Random_waits_and_choices_stay_in_range_and_repeat_under_a_seed()
    {
        var root = Node("Sequence", """{"Kind": "Wait", "Min": 0.1, "Max": 0.3}""", Node("RandomChoice", Ping, Yes));

        string Run(int seed)
        {
            // A new host for each run makes the seed the sole difference between runs, so equal
            // seeds must give equal text.
            var host = Start(Brain(root, loop: true), seed);
            var probe = Object(host, "enemy").Find<BrainProbe>()!;
            var moments = new List<string>();
            for (var frame = 1; frame <= 600; frame++)
            {
                var before = probe.Calls.Count;
                host.Step();
                // A pass ends in one ping or yes, so a frame adds at most one call and the last
                // entry is that frame's. A moment reads like "12:ping", frame first.
                if (probe.Calls.Count > before) moments.Add($"{frame}:{probe.Calls[^1]}");
            }
            return string.Join(" ", moments);
        }

        var first = Run(7);
        Assert.Equal(first, Run(7));
        Assert.NotEqual(first, Run(8));
        var frames = first.Split(' ').Select(m => int.Parse(m.Split(':')[0])).ToList();
        var gaps = frames.Zip(frames.Skip(1), (a, b) => b - a).ToList();
        // Waits of 0.1 to 0.3 s are 6 to 18 frames, and the looping tree begins its next wait one
        // frame after the call, so calls lie 7 to 19 frames apart. The upper limit of 20 leaves a
        // frame for rounding.
        Assert.All(gaps, g => Assert.InRange(g, 7, 20));
        // The range check alone would also pass with a constant wait, so several different gaps
        // are required too.
        Assert.True(gaps.Distinct().Count() > 3, "the waits were not drawn from the range");
        Assert.Contains(":ping", first);
        Assert.Contains(":yes", first);
    }

    [Theory]
    [InlineData("RemoveTree")]
    [InlineData("DisableTree")]
    [InlineData("Deactivate")]
    public void An_action_that_stops_the_tree_ends_the_tick_right_there(string stopper)
    {
        // Two pings wait behind the stopper: the next step of its own sequence and the second
        // child of the parallel. Neither may run, so the stop has to reach through both levels
        // within the same tick.
        var host = Start(Brain(Node("Parallel", Node("Sequence", Ping, Act(stopper), Ping), Ping)));
        var probe = Object(host, "enemy").Find<BrainProbe>()!;

        // The probe logs the stopper under a shorter name: RemoveTree appears as "remove",
        // Deactivate as "deactivate".
        Assert.Equal($"ping,{stopper.Replace("Tree", "").ToLowerInvariant()} |  | ", Trace(host, probe, 3));
    }

    [Fact]
    public void Enabling_again_restarts_from_the_root_and_nothing_ticks_in_between()
    {
        var host = Start(Brain(Node("Sequence", Ping, Slow, Yes)));
        var enemy = Object(host, "enemy");
        var probe = enemy.Find<BrainProbe>()!;
        var tree = enemy.Find<BehaviourTree>()!;
        Assert.Equal("ping,slow", Trace(host, probe, 1));

        tree.Enabled = false;
        Assert.Equal(" | ", Trace(host, probe, 2));
        tree.Enabled = true;
        // Ping runs again, so the tree began at the root and not at the child it was waiting on.
        // The probe keeps its own count through the restart: Slow was called once before the
        // pause, so its third call comes in the second frame here and lets yes run.
        Assert.Equal("ping,slow | slow,yes", Trace(host, probe, 2));

        enemy.IsActive = false;
        Assert.Equal(" | ", Trace(host, probe, 2));
        enemy.IsActive = true;
        // The tree had already finished with yes, and activating the object still restarts it.
        // Slow begins a new count of three, so two frames are not enough to reach yes.
        Assert.Equal("ping,slow | slow", Trace(host, probe, 2));
    }

    [Fact]
    public void A_tree_made_in_code_is_checked_when_created_and_a_cycle_is_refused()
    {
        var host = TestHosts.Track(new HeadlessHost());
        var enemy = host.Scene.CreateObject("coder");
        var probe = enemy.AddComponent<BrainProbe>();
        var loop = new BtNode { Kind = "Sequence", Children = new() };
        loop.Children.Add(new BtNode { Kind = "Action", Method = "BrainProbe.Ping" });
        // JSON text cannot express a node that contains itself, so this case has to be built from
        // objects. A walk down the children without a check for it would never end.
        loop.Children.Add(loop);

        enemy.AddComponent(new BehaviourTree { Root = loop });
        host.Step(3);

        Assert.Empty(probe.Calls);
        // A tree made in code has no file to name, so the line starts with the object's name. The
        // problem is logged and the tree stays idle; nothing is thrown out of AddComponent or the
        // steps.
        Assert.Contains("coder: BehaviourTree.Root.Children[1]: this node contains itself; the tree will not run", Log.Lines(LogLevel.Error));

        var other = host.Scene.CreateObject("coder2");
        var probe2 = other.AddComponent<BrainProbe>();
        other.AddComponent(new BehaviourTree { Root = new BtNode { Kind = "Action", Method = "BrainProbe.Ping" } });
        host.Step(2);
        Assert.Equal(new[] { "ping" }, probe2.Calls);
    }

    /// <summary>
    /// Each row gives a root node, the path expected below the tree's fields, and a part of the
    /// message. The path names the closest field at fault, down to an indexed child; a Wait without
    /// any time has no single field to blame and is reported at the node itself.
    /// </summary>
    [Theory]
    [InlineData("""{"Kind": "Sequnce", "Children": [{"Kind": "IsAlive"}]}""", "Root.Kind", "unknown node kind \"Sequnce\"")]
    [InlineData("""{"Children": [{"Kind": "IsAlive"}]}""", "Root.Kind", "missing the node's Kind")]
    [InlineData("""{"Kind": "Sequence", "Children": [{"Kind": "IsAlive"}, {"Kind": "Action", "Method": "BrainProbe.Pnig"}]}""", "Root.Children[1].Method", "BrainProbe has no public method \"Pnig\"")]
    [InlineData("""{"Kind": "Action", "Method": "BrianProbe.Ping"}""", "Root.Method", "unknown component type \"BrianProbe\"")]
    [InlineData("""{"Kind": "Action", "Method": "AbsentProbe.Ping"}""", "Root.Method", "the tree's object has no AbsentProbe")]
    [InlineData("""{"Kind": "Action", "Method": "Ping"}""", "Root.Method", "expected \"Component.member\"")]
    [InlineData("""{"Kind": "Action", "Method": "BrainProbe.Take"}""", "Root.Method", "BrainProbe.Take takes parameters")]
    [InlineData("""{"Kind": "Action", "Method": "BrainProbe.Number"}""", "Root.Method", "BrainProbe.Number returns Int32")]
    [InlineData("""{"Kind": "Action", "Method": "BrainProbe.Hidden"}""", "Root.Method", "BrainProbe.Hidden is not public")]
    [InlineData("""{"Kind": "Condition", "Method": "BrainProbe.Ping"}""", "Root.Method", "BrainProbe.Ping returns nothing")]
    [InlineData("""{"Kind": "Condition", "Method": "BrainProbe.Steady"}""", "Root.Method", "BrainProbe has no public field or method \"Steady\"")]
    [InlineData("""{"Kind": "Repeat", "Count": 2}""", "Root.Children", "exactly one child, found 0")]
    [InlineData("""{"Kind": "Inverter", "Children": [{"Kind": "IsAlive"}, {"Kind": "IsAlive"}]}""", "Root.Children", "exactly one child, found 2")]
    [InlineData("""{"Kind": "Selector", "Children": []}""", "Root.Children", "needs at least one child")]
    [InlineData("""{"Kind": "Repeat", "Count": -1, "Children": [{"Kind": "IsAlive"}]}""", "Root.Count", "must be 0 (for ever) or more")]
    [InlineData("""{"Kind": "Wait"}""", "Root", "a Wait needs Seconds, or both Min and Max")]
    [InlineData("""{"Kind": "Wait", "Min": 2, "Max": 1}""", "Root.Max", "must be at least Min")]
    [InlineData("""{"Kind": "Wait", "Seconds": 1, "Method": "BrainProbe.Ping"}""", "Root.Method", "a Wait node takes no Method")]
    [InlineData("""{"Kind": "Sequence", "Children": [{"Kind": "Wait", "Seconds": -1}]}""", "Root.Children[0].Seconds", "must be 0 or more")]
    [InlineData("""{"Kind": "Sequence", "Children": [null]}""", "Root.Children[0]", "expected a node, found null")]
    [InlineData("null", "Root", "a behaviour tree needs a root node")]
    public void Tree_problems_are_load_errors_naming_file_and_json_path(string root, string path, string message)
    {
        var errors = TestHosts.Track(new HeadlessHost()).LoadText("brain", Brain(root));

        Assert.NotNull(errors);
        // Exactly one line is expected, so a bad node must not set off follow-up errors.
        var line = Assert.Single(errors!.Lines);
        Assert.StartsWith($"brain.scene.json: objects[0].components[2].fields.{path}: ", line);
        Assert.Contains(message, line);
    }

    [Fact]
    public void IsAlive_without_a_health_is_a_load_error()
    {
        var errors = TestHosts.Track(new HeadlessHost()).LoadText("lonely", """
            {"objects": [{"id": "x", "components": [{"type": "BehaviourTree", "fields": {"Root": {"Kind": "IsAlive"}}}]}]}
            """);

        Assert.Equal("lonely.scene.json: objects[0].components[0].fields.Root: IsAlive needs a Health on the tree's object", Assert.Single(errors!.Lines));
    }

    /// <summary>
    /// Static fields are initialised in the order they are written, so this must stay below Ping.
    /// Above it, Ping would still be null, the join would leave an empty place after the comma, and
    /// the JSON would be malformed.
    /// </summary>
    static readonly string SpawnedBrain = Node("Repeat", Node("Sequence", """{"Kind": "Wait", "Seconds": 0.05}""", Ping));

    [Fact]
    public void A_tree_in_a_template_is_checked_and_every_spawned_copy_runs_its_own()
    {
        var template = Template.FromJson("soldier", $$$"""
            {"object": {"name": "soldier", "components": [
              {"type": "BrainProbe"},
              {"type": "BehaviourTree", "fields": {"Root": {{{SpawnedBrain}}}}}]}}
            """);
        Assert.False(template.Errors.Any, template.Errors.ToString());
        var host = TestHosts.Track(new HeadlessHost());
        var a = host.Scene.Spawn(template, default, System.Numerics.Quaternion.Identity);
        // A round takes four frames: three of waiting, then the ping. The first copy gets eight
        // frames and two pings, the second is spawned halfway and gets four frames and one. Shared
        // wait or position state between the copies would upset these counts.
        host.Step(4);
        var b = host.Scene.Spawn(template, default, System.Numerics.Quaternion.Identity);
        host.Step(4);

        Assert.Equal(2, a.Find<BrainProbe>()!.Calls.Count);
        Assert.Single(b.Find<BrainProbe>()!.Calls);

        // A template is checked as it is read, before any copy is spawned, and the error path
        // starts at "object" because a template holds a single one.
        var broken = Template.FromJson("broken", """
            {"object": {"components": [{"type": "BehaviourTree", "fields": {"Root": {"Kind": "Action", "Method": "BrainProbe.Ping"}}}]}}
            """);
        Assert.Equal("broken.template.json: object.components[0].fields.Root.Method: the tree's object has no BrainProbe", Assert.Single(broken.Errors.Lines));
    }

    [Fact]
    public void Steady_ticking_allocates_nothing()
    {
        // The tree mixes nearly all node kinds so that their ticking is measured together. The
        // short waits, one to three frames long, make passes finish and restart often, which
        // brings restarts and random draws into the measurement.
        var tree = Node("Repeat", Node("Parallel",
            Node("Sequence", """{"Kind": "Condition", "Method": "BrainProbe.Ready"}""", Act("Count"), """{"Kind": "Wait", "Min": 0.01, "Max": 0.05}"""),
            Node("Selector", """{"Kind": "IsPlayerAlive"}""", """{"Kind": "IsAlive"}"""),
            Node("Selector", Node("RandomChoice", Node("Inverter", """{"Kind": "Condition", "Method": "BrainProbe.IsReady"}"""), No), Yes)));
        var host = Start(Brain(tree, probeFields: """{"Ready": true}"""));
        var probe = Object(host, "enemy").Find<BrainProbe>()!;
        // The warm-up lets one-time costs, such as first calls and lists growing to their working
        // size, fall outside the measurement.
        host.Step(120);
        // The probe's own list would allocate when it grows and be counted against the tree, so
        // its room is reserved beforehand.
        probe.Calls.Capacity = 4096;

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Guards against a tree that allocates nothing because it does nothing. With about four
        // frames a pass at the longest, 720 frames give some 180 counts or more.
        Assert.True(probe.Counter > 100);
        Assert.Equal(0, allocated);
    }
}
