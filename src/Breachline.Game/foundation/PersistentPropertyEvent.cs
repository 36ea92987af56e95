using Breachline.Engine.Diagnostics;

namespace Breachline.Game;

/// <summary>
/// Raised by a <see cref="PersistentProperty{T}"/> after each write, with the property itself.
/// Listeners come from code. Raising walks a snapshot, so a listener may add or remove listeners;
/// one that throws is logged and the others still run.
/// </summary>
public sealed class PersistentPropertyEvent<T>
{
    readonly List<Action<PersistentProperty<T>>> Listeners = new();

    public int ListenerCount => Listeners.Count;

    public void AddListener(Action<PersistentProperty<T>> listener) => Listeners.Add(listener);

    public void RemoveListener(Action<PersistentProperty<T>> listener) => Listeners.Remove(listener);

    public void RemoveAllListeners() => Listeners.Clear();

    public void Invoke(PersistentProperty<T> property)
    {
        if (Listeners.Count == 0) return;
        foreach (var listener in Listeners.ToArray())
        {
            try { listener(property); }
            catch (Exception ex)
            {
                Log.Error($"persistent property \"{property.Key}\": update listener threw {ex.GetType().Name}: {ex.Message}");
            }
        }
    }
}
