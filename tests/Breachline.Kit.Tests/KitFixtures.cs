using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;
using Breachline.Kit.AI;
using Breachline.Kit.Characters;
using Breachline.Kit.Hooks;
using Breachline.TestSupport;

namespace Breachline.Kit.Tests;

/// <summary>
/// A component whose public methods a behaviour tree or bound event calls; it writes each call
/// to <see cref="Calls"/> so a test can read what ran, frame by frame.
/// </summary>
public sealed class BrainProbe : Component
{
    public bool Ready;
    int slowCalls;

    public List<string> Calls { get; } = new();

    /// <summary>Shared with other probes, so the order across components shows.</summary>
    public List<string>? Journal { get; set; }

    public int Counter { get; private set; }

    void Note(string what)
    {
        Calls.Add(what);
        Journal?.Add(what);
    }

    public void Ping() => Note("ping");
    public bool Yes() { Note("yes"); return true; }
    public bool No() { Note("no"); return false; }

    /// <summary>Runs for two calls, succeeds on the third, and so on.</summary>
    public BtStatus Slow()
    {
        Note("slow");
        return ++slowCalls % 3 == 0 ? BtStatus.Success : BtStatus.Running;
    }

    public bool IsReady() => Ready;
    public void Count() => Counter++;

    public void RemoveTree() { Note("remove"); Owner.RemoveComponent(Owner.Find<BehaviourTree>()!); }
    public void DisableTree() { Note("disable"); Owner.Find<BehaviourTree>()!.Enabled = false; }
    public void Deactivate() { Note("deactivate"); Owner.IsActive = false; }

    public int Number() => 1;
    public void Take(int amount) => Counter += amount;
    internal void Hidden() => Note("hidden");
}

/// <summary>A registered component that the fixture objects do not carry.</summary>
public sealed class AbsentProbe : Component
{
    public void Ping() { }
}

/// <summary>Every kit test starts from the shared start with the kit's types registered and no installed rules.</summary>
public abstract class KitTest : HostedTest
{
    protected KitTest() : base(static () => ComponentRegistry.RegisterAssembly(typeof(Health).Assembly)) => KitHooks.Rules = null;

    protected override void Release() => KitHooks.Rules = null;
}
