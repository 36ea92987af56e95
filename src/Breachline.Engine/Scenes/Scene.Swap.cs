namespace Breachline.Engine.Scenes;

// Swapping in a newly loaded scene while the kept objects stay.
public sealed partial class Scene
{
    /// <summary>
    /// Replaces the running scene: every object not kept across loads is destroyed, services are
    /// told, then <paramref name="newRoots"/> are created (all creation calls before any enable call).
    /// </summary>
    internal void Swap(string name, IReadOnlyList<SceneObject> newRoots, Action? beforeCreate = null)
    {
        var old = RentList();
        foreach (var r in roots) if (!r.KeptAcrossLoads) old.Add(r);
        foreach (var r in old) DestroyNow(r);
        ReturnList(old);
        // A kept object whose destroy was asked for this frame must still go, or its pending flag
        // would refuse every later destroy.
        for (var i = 0; i < pendingDestroy.Count; i++) DestroyNow(pendingDestroy[i]);
        pendingDestroy.Clear();
        delayedDestroy.RemoveAll(d => !d.obj.IsAlive());
        Name = name;
        for (var i = 0; i < turnCount; i++) turns[i]?.SceneSwapped(name);
        beforeCreate?.Invoke();
        AttachAll(newRoots);
    }
}
