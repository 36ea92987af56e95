namespace Breachline.Engine.Scenes;

/// <summary>
/// The components that take one per-frame step. Removal leaves a hole that the next compaction
/// closes, so components may come and go while the list is being walked without allocating.
/// </summary>
sealed class PhaseList
{
    readonly int slot;
    Component?[] items = new Component?[64];
    int count;
    bool holes;

    public PhaseList(int slot) { this.slot = slot; }

    public int Count => count;

    public Component? this[int i] => items[i];

    public void Add(Component c)
    {
        if (c.slots[slot] >= 0) return;
        if (count == items.Length) Array.Resize(ref items, count * 2);
        c.slots[slot] = count;
        items[count++] = c;
    }

    public void Remove(Component c)
    {
        var i = c.slots[slot];
        if (i < 0) return;
        items[i] = null;
        c.slots[slot] = -1;
        holes = true;
    }

    public void Compact()
    {
        if (!holes) return;
        var w = 0;
        for (var i = 0; i < count; i++)
        {
            var c = items[i];
            if (c is null) continue;
            c.slots[slot] = w;
            items[w++] = c;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = false;
    }
}

/// <summary>Which per-frame steps a component type overrides, found once per type.</summary>
static class StepOverrides
{
    public const int Frame = 0, Physics = 1, Late = 2;
    static readonly Dictionary<Type, bool[]> Cache = new();

    public static bool[] For(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var flags)) return flags;
            flags = new[]
            {
                Overrides(type, nameof(Component.OnFrame)),
                Overrides(type, nameof(Component.OnPhysicsStep)),
                Overrides(type, nameof(Component.OnLateFrame)),
            };
            Cache[type] = flags;
            return flags;
        }
    }

    static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
