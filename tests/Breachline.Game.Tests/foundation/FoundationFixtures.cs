using Breachline.Engine.Scenes;
using Halvecor;

namespace Breachline.Game.Tests;

/// <summary>The calls the fixture components saw, in order, as "object.Call" lines.</summary>
public static class SeenCalls
{
    public static readonly List<string> Lines = new();

    public static void Add(Component c, string call) => Lines.Add($"{c.Owner.Name}.{call}");

    /// <summary>Every recorded line of the object named <paramref name="objectName"/>.</summary>
    public static List<string> Of(string objectName) =>
        Lines.Where(l => l.StartsWith(objectName + ".", StringComparison.Ordinal)).ToList();
}

/// <summary>A manager fixture that records its own calls.</summary>
public sealed class TestManager : Singleton<TestManager>
{
    protected override void OnInstanceCreated() => SeenCalls.Add(this, "Registered");
    protected override void OnEnabled() => SeenCalls.Add(this, "ManagerEnabled");
    protected override void OnStarted() => SeenCalls.Add(this, "ManagerStarted");
}

/// <summary>Records the lifecycle calls of whatever object it sits on.</summary>
public sealed class CallRecorder : Component
{
    protected override void OnCreated() => SeenCalls.Add(this, "Created");
    protected override void OnEnabled() => SeenCalls.Add(this, "Enabled");
    protected override void OnStarted() => SeenCalls.Add(this, "Started");
    protected override void OnDestroyed() => SeenCalls.Add(this, "Destroyed");

    public void Ping() => SeenCalls.Add(this, "Ping");
}

/// <summary>A component that marks an object for the typed parent search.</summary>
public sealed class ZoneMarker : Component { }

/// <summary>Carries a designer-bound event, as the location volume does.</summary>
public sealed class EventHolder : Component
{
    public CustomEvent locationClearEvent = new();
}
