using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Breachline.Engine.Loading;

namespace Breachline.Engine.Scenes;

// The scene's objects: creating, finding, spawning from templates and destroying them.
public sealed partial class Scene
{
    /// <summary>Creates an empty active object, as a root or under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent != null)
        {
            obj.Scene = parent.Owner.Scene;
            obj.Transform.SetParent(parent, false);
        }
        else
        {
            Attach(obj);
        }
        return obj;
    }

    /// <summary>
    /// Puts a detached object tree (built by the loader or in code) into the world as a root, or
    /// under <paramref name="parent"/>: creation calls run for the whole tree, then enable calls.
    /// </summary>
    public void Attach(SceneObject obj, Transform? parent = null)
    {
        if (obj.Scene == this && (obj.Parent != null || obj.IsRoot)) return;
        obj.SetSceneRecursive(this);
        if (parent != null) obj.Transform.SetParent(parent, false);
        else { AddRoot(obj); RefreshActivation(obj, false); }
    }

    /// <summary>Attaches several detached roots so that all of them are created before any is enabled.</summary>
    internal void AttachAll(IReadOnlyList<SceneObject> newRoots)
    {
        foreach (var obj in newRoots) { obj.SetSceneRecursive(this); AddRoot(obj); }
        var newlyActive = RentList();
        foreach (var obj in newRoots) CollectActivation(obj, newlyActive);
        Activate(newlyActive);
        ReturnList(newlyActive);
    }

    List<SceneObject> RentList() => spareLists.Count > 0 ? spareLists.Pop() : new List<SceneObject>();

    void ReturnList(List<SceneObject> list)
    {
        list.Clear();
        spareLists.Push(list);
    }

    internal void AddRoot(SceneObject obj)
    {
        if (obj.JoinRoots()) roots.Add(obj);
    }

    internal void ForgetRoot(SceneObject obj)
    {
        if (obj.LeaveRoots()) roots.Remove(obj);
    }

    /// <summary>Makes a live copy of <paramref name="template"/>; its creation calls run at once.</summary>
    public SceneObject Spawn(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var obj = template.Build();
        if (parent != null)
        {
            // The position and rotation are world values, as for a root. They are turned into local
            // values before the copy joins the parent, so its creation calls already see its pose.
            Matrix4x4.Invert(parent.WorldMatrix, out var toParent);
            obj.Transform.LocalPosition = Vector3.Transform(position, toParent);
            obj.Transform.LocalRotation = Quaternion.Inverse(parent.Rotation) * rotation;
        }
        else
        {
            obj.Transform.LocalPosition = position;
            obj.Transform.LocalRotation = rotation;
        }
        Attach(obj, parent);
        return obj;
    }

    /// <summary>Destroys <paramref name="obj"/> at the end of this frame, or after <paramref name="delaySeconds"/> scaled seconds.</summary>
    public void Destroy(SceneObject? obj, float delaySeconds = 0f)
    {
        if (!obj.IsAlive()) return;
        if (delaySeconds > 0f && float.IsFinite(delaySeconds))
        {
            delayedDestroy.Add((obj!, Clock.Now + delaySeconds));
            return;
        }
        if (obj!.IsBeingDestroyed) return;
        obj.IsBeingDestroyed = true;
        pendingDestroy.Add(obj);
    }

    /// <summary>Destroys <paramref name="obj"/> and everything below it now: disable calls, then destroyed calls.</summary>
    public void DestroyNow(SceneObject? obj)
    {
        if (!obj.IsAlive()) return;
        var all = RentList();
        CollectSubtree(obj!, all);
        foreach (var o in all)
            foreach (var c in o.Attached)
                if (c.IsActiveAndEnabled) DisableComponent(c);
        foreach (var o in all)
        {
            o.MarkActiveInScene(false);
            foreach (var c in o.Attached) c.StopAllRoutines();
        }
        foreach (var o in all)
            for (var i = 0; i < o.Attached.Count; i++)
            {
                var c = o.Attached[i];
                if (c.IsRemoved) continue;
                c.IsRemoved = true;
                if (c.WasCreated) Call(c, CallKind.Destroyed);
            }
        foreach (var o in all) { o.IsDestroyed = true; o.IsBeingDestroyed = false; }
        ForgetRoot(obj!);
        obj!.Transform.DetachFromParent();
        foreach (var o in all) o.Scene = null;
        ReturnList(all);
    }

    /// <summary>Keeps <paramref name="obj"/> (made a root if it is not one) through later scene loads.</summary>
    [SuppressMessage("Performance", "CA1822", Justification = "An operation of the scene the object lives in; callers ask their scene to keep it.")]
    public void KeepAcrossLoads(SceneObject obj)
    {
        if (!obj.IsAlive()) return;
        if (obj.Parent != null) obj.Transform.SetParent(null, true);
        obj.KeptAcrossLoads = true;
    }

    /// <summary>Every <typeparamref name="T"/> on active objects (or on all, when asked), enabled or not.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in roots) list.AddRange(r.FindAllBelow<T>(includeInactive));
        return list;
    }

    /// <summary>The first <typeparamref name="T"/> on an active object, or null.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in roots)
        {
            var hit = r.FindBelow<T>(includeInactive);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>The first active object carrying <paramref name="tag"/>, or null.</summary>
    public SceneObject? FindByTag(string tag)
    {
        foreach (var r in roots)
        {
            var hit = FindTag(r, tag);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Every active object carrying <paramref name="tag"/>.</summary>
    public List<SceneObject> FindAllByTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var r in roots) CollectTag(r, tag, list);
        return list;
    }

    /// <summary>The object at a slash-separated path of names from a root ("Canvas/Menu/Play"), active or not.</summary>
    public SceneObject? FindPath(string path)
    {
        var parts = path.Split('/');
        SceneObject? current = null;
        foreach (var r in roots) if (r.Name == parts[0]) { current = r; break; }
        for (var i = 1; current != null && i < parts.Length; i++)
            current = current.Transform.FindChild(parts[i])?.Owner;
        return current;
    }

    static SceneObject? FindTag(SceneObject o, string tag)
    {
        if (!o.IsActiveInScene) return null;
        if (o.Tag == tag) return o;
        foreach (var c in o.Transform.ChildList)
        {
            var hit = FindTag(c.Owner, tag);
            if (hit != null) return hit;
        }
        return null;
    }

    static void CollectTag(SceneObject o, string tag, List<SceneObject> list)
    {
        if (!o.IsActiveInScene) return;
        if (o.Tag == tag) list.Add(o);
        foreach (var c in o.Transform.ChildList) CollectTag(c.Owner, tag, list);
    }

    static void CollectSubtree(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var c in o.Transform.ChildList) CollectSubtree(c.Owner, into);
    }
}
