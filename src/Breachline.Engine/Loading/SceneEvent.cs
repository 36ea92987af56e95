using System.Buffers;
using System.Reflection;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Scenes;

namespace Breachline.Engine.Loading;

/// <summary>One call a bound event makes: a public method of a component on a target object, with an optional argument.</summary>
public sealed class EventBinding
{
    public EventBinding(SceneObject target, Type componentType, MethodInfo method, object? argument)
    {
        Target = target;
        ComponentType = componentType;
        Method = method;
        Argument = argument;
        Arguments = method.GetParameters().Length == 0 ? null : new[] { argument };
    }

    public SceneObject Target { get; }
    public Type ComponentType { get; }
    public MethodInfo Method { get; }
    public object? Argument { get; }

    /// <summary>The argument array handed to the method, made once (null for a parameterless method).</summary>
    internal object?[]? Arguments { get; }
}

/// <summary>
/// A parameterless event whose listeners come from the scene file (bound calls checked at load)
/// and from code. Raising it calls every bound call, then every code listener, over a snapshot,
/// so listeners may add or remove listeners while it is raised. A listener that throws is logged
/// and the others still run.
/// </summary>
public class SceneEvent
{
    readonly List<EventBinding> bindings = new();
    readonly List<Action> listeners = new();

    public IReadOnlyList<EventBinding> Bindings => bindings;

    /// <summary>Bound calls plus code listeners.</summary>
    public int ListenerCount => bindings.Count + listeners.Count;

    public void AddBinding(EventBinding binding) => bindings.Add(binding);

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    /// <summary>Removes every listener, bound and added by code.</summary>
    public void RemoveAllListeners()
    {
        bindings.Clear();
        listeners.Clear();
    }

    public void Invoke()
    {
        // Snapshots come from the shared pool: a button press must not feed the garbage collector.
        if (bindings.Count > 0)
        {
            var n = bindings.Count;
            var snapshot = ArrayPool<EventBinding>.Shared.Rent(n);
            bindings.CopyTo(snapshot);
            try { for (var i = 0; i < n; i++) Call(snapshot[i]); }
            finally { ArrayPool<EventBinding>.Shared.Return(snapshot, clearArray: true); }
        }
        if (listeners.Count > 0)
        {
            var n = listeners.Count;
            var snapshot = ArrayPool<Action>.Shared.Rent(n);
            listeners.CopyTo(snapshot);
            try
            {
                for (var i = 0; i < n; i++)
                {
                    try { snapshot[i](); }
                    catch (Exception ex) { Log.Error($"event listener threw {ex.GetType().Name}: {ex.Message}"); }
                }
            }
            finally { ArrayPool<Action>.Shared.Return(snapshot, clearArray: true); }
        }
    }

    static void Call(EventBinding b)
    {
        if (!b.Target.IsAlive()) return;
        var c = b.Target.Find(b.ComponentType);
        if (c is null)
        {
            Log.Error($"{b.Target.Path}: bound event found no {b.ComponentType.Name} to call {b.Method.Name}");
            return;
        }
        var args = b.Arguments;
        try { b.Method.Invoke(c, args); }
        catch (TargetInvocationException ex) { Scene.Report(c, b.Method.Name, ex.InnerException ?? ex); }
    }
}
