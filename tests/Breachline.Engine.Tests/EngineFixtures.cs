using Breachline.Engine.Data;
using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;
using Breachline.TestSupport;

namespace Breachline.Engine.Tests;

/// <summary>The calls the probe components saw, in order, as "object.Call" lines.</summary>
public static class Calls
{
    public static readonly List<string> Lines = new();

    public static void Reset() => Lines.Clear();

    public static void Add(Component c, string call) => Lines.Add($"{c.Owner.Name}.{call}");

    /// <summary>The recorded lines of one call kind, e.g. every "Created" in order.</summary>
    public static List<string> Of(string call) => Lines.Where(l => l.EndsWith("." + call, StringComparison.Ordinal)).ToList();

    public static int IndexOf(string line)
    {
        var i = Lines.IndexOf(line);
        Assert.True(i >= 0, $"\"{line}\" was never called; saw: {string.Join(", ", Lines)}");
        return i;
    }
}

/// <summary>Records every call the scene makes on it.</summary>
public class Probe : Component
{
    public string Note = "";

    protected internal override void OnCreated() => Calls.Add(this, "Created");
    protected internal override void OnEnabled() => Calls.Add(this, "Enabled");
    protected internal override void OnDisabled() => Calls.Add(this, "Disabled");
    protected internal override void OnStarted() => Calls.Add(this, "Started");
    protected internal override void OnFrame() => Calls.Add(this, "Frame");
    protected internal override void OnPhysicsStep() => Calls.Add(this, "Physics");
    protected internal override void OnLateFrame() => Calls.Add(this, "Late");
    protected internal override void OnDestroyed() => Calls.Add(this, "Destroyed");

    public void Ping() => Calls.Add(this, "Ping");
    public void PingWith(int value) => Calls.Add(this, "Ping" + value);
    internal void Hidden() => Calls.Add(this, "Hidden");
}

/// <summary>Throws from its per-frame step and from <see cref="Ping"/>.</summary>
public class Thrower : Component
{
    protected internal override void OnFrame() => throw new InvalidOperationException("frame went wrong");

    public void Ping() => throw new InvalidOperationException("ping went wrong");
}

/// <summary>A component with the kinds of fields scene files set.</summary>
public class Fields : Component
{
    public float Damage;
    public int Count;
    public string Label = "";
    public bool Flag;
    public System.Numerics.Vector3 Offset;
    public Color Tint;
    public SceneObject? Other;
    public Probe? OtherProbe;
    public Template? Spawnable;
    public SceneEvent Clicked = new();
    public List<int> Numbers = new();
    float secret;
    public float Secret => secret;
    public readonly int Fixed = 1;

    public void Spend(float amount) => secret -= amount;
}

/// <summary>Makes a temporary content folder with scenes and templates written from strings, and puts the old one back after.</summary>
public sealed class TempContent : IDisposable
{
    readonly string previous;

    public TempContent()
    {
        previous = ContentPaths.Root;
        Dir = Path.Combine(Path.GetTempPath(), "breachline-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Dir, "scenes"));
        Directory.CreateDirectory(Path.Combine(Dir, "templates"));
        ContentPaths.Root = Dir;
    }

    public string Dir { get; }

    public TempContent Scene(string name, string json)
    {
        File.WriteAllText(Path.Combine(Dir, "scenes", name + ".scene.json"), json);
        return this;
    }

    public TempContent Template(string name, string json)
    {
        File.WriteAllText(Path.Combine(Dir, "templates", name + ".template.json"), json);
        return this;
    }

    public void Dispose()
    {
        ContentPaths.Root = previous;
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}

/// <summary>Every engine test starts from the shared start, with no probe calls recorded yet.</summary>
public abstract class EngineTest : HostedTest
{
    protected EngineTest() => Calls.Reset();
}
