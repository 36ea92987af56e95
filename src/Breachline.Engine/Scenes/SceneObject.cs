using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Breachline.Engine.Scenes;

/// <summary>
/// A thing in the scene: a name, a tag, an active flag, a place in the hierarchy and the
/// components that give it behaviour. A destroyed object stays a valid reference that tests as
/// gone (<see cref="IsDestroyed"/>, <see cref="SceneObjectExtensions.IsAlive(SceneObject?)"/>).
/// </summary>
public sealed class SceneObject
{
    readonly List<Component> attached = new();
    bool selfActive = true;
    bool activeInScene;
    bool inRoots;

    /// <summary>Makes a detached object; <see cref="Scene.CreateObject"/> is the usual way to make a live one.</summary>
    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    /// <summary>The tag the game tests ("Player", "Enemy", "Checkpoint"…); "Untagged" by default.</summary>
    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }

    /// <summary>The scene this object lives in, or null while it is being built or after it is destroyed.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>True once the object has been destroyed; every reference to it sees this.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Set while a destroy is pending for the end of the frame.</summary>
    public bool IsBeingDestroyed { get; internal set; }

    /// <summary>Whether the object survives scene loads.</summary>
    public bool KeptAcrossLoads { get; internal set; }

    /// <summary>The id the object had in its scene or template file, if any.</summary>
    public string? FileId { get; internal set; }

    /// <summary>
    /// Where the object's entry is in the file that made it ("objects[3].children[1]"), so a check
    /// run on the loaded scene can point the designer at the line; for a template's copy, the place
    /// of the entry that names the template, and for the parts inside it, their place in the template.
    /// </summary>
    public string? FilePlace { get; internal set; }

    public SceneObject? Parent => Transform.Parent?.Owner;

    public IReadOnlyList<Component> Components => attached;

    /// <summary>The same list for the scene's own passes, walked without an interface.</summary>
    internal List<Component> Attached => attached;

    /// <summary>The object's own active flag. Setting it runs enable/disable calls down the hierarchy.</summary>
    public bool IsActive
    {
        get => selfActive;
        set
        {
            if (selfActive == value || IsDestroyed) return;
            selfActive = value;
            Scene?.RefreshActivation(this);
        }
    }

    /// <summary>Active itself, all its ancestors active, and in a running scene.</summary>
    public bool IsActiveInScene => activeInScene;

    /// <summary>Slash-separated names from the root, e.g. "Canvas/Menu/Play".</summary>
    public string Path
    {
        get
        {
            var parent = Parent;
            return parent is null ? Name : parent.Path + "/" + Name;
        }
    }

    /// <summary>The scene records here whether activation has reached the object; it calls the enable calls itself.</summary>
    internal void MarkActiveInScene(bool active) => activeInScene = active;

    /// <summary>True while the object is one of its scene's roots.</summary>
    internal bool IsRoot => inRoots;

    /// <summary>Marks the object a root; false when it already was one.</summary>
    internal bool JoinRoots()
    {
        if (inRoots) return false;
        inRoots = true;
        return true;
    }

    /// <summary>Marks the object no longer a root; false when it was not one.</summary>
    internal bool LeaveRoots()
    {
        if (!inRoots) return false;
        inRoots = false;
        return true;
    }

    internal bool ComputeActiveInScene() =>
        selfActive && !IsDestroyed && Scene != null && (Parent is null ? inRoots : Parent.activeInScene);

    internal void OnParentChanged(bool wasActive)
    {
        var oldScene = Scene;
        if (Parent is null)
        {
            oldScene?.AddRoot(this);
        }
        else
        {
            oldScene?.ForgetRoot(this);
            if (Parent.Scene != oldScene) SetSceneRecursive(Parent.Scene);
        }
        (Scene ?? oldScene)?.RefreshActivation(this, wasActive);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in Transform.ChildList) c.Owner.SetSceneRecursive(scene);
    }

    /// <summary>Adds a component of type <typeparamref name="T"/>; it gets its creation and enable calls at once when the object is active.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component instance made by the caller (the loader fills its fields first).</summary>
    public Component AddComponent(Component component)
    {
        if (component.Owner is not null) throw new InvalidOperationException("component already belongs to an object");
        component.Owner = this;
        attached.Add(component);
        if (activeInScene) Scene!.ActivateComponent(component);
        return component;
    }

    /// <summary>Removes one component: its disable and destroyed calls run at once and its routines end.</summary>
    public void RemoveComponent(Component component)
    {
        if (component.Owner != this || component.IsRemoved) return;
        if (Scene != null) Scene.RetireComponent(component);
        else component.IsRemoved = true;
        attached.Remove(component);
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? Find<T>() where T : class
    {
        foreach (var c in attached)
            if (c is T t && !c.IsRemoved) return t;
        return null;
    }

    /// <summary>The first component assignable to <paramref name="type"/> on this object, or null.</summary>
    public Component? Find(Type type)
    {
        foreach (var c in attached)
            if (type.IsInstanceOfType(c) && !c.IsRemoved) return c;
        return null;
    }

    /// <summary>All components of type <typeparamref name="T"/> on this object.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in attached) if (c is T t && !c.IsRemoved) list.Add(t);
        return list;
    }

    /// <summary>The first <typeparamref name="T"/> on this object or below it, depth first; inactive children only when asked.</summary>
    public T? FindBelow<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInScene && Scene != null) return null;
        var own = Find<T>();
        if (own != null) return own;
        foreach (var child in Transform.ChildList)
        {
            var hit = child.Owner.FindBelow<T>(includeInactive);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Every <typeparamref name="T"/> on this object and below it, depth first.</summary>
    public List<T> FindAllBelow<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectBelow(list, includeInactive);
        return list;
    }

    void CollectBelow<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInScene && Scene != null) return;
        foreach (var c in attached) if (c is T t && !c.IsRemoved) list.Add(t);
        foreach (var child in Transform.ChildList) child.Owner.CollectBelow(list, includeInactive);
    }

    /// <summary>The first <typeparamref name="T"/> on this object or an ancestor, nearest first.</summary>
    public T? FindAbove<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var hit = o.Find<T>();
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>The first descendant (depth first) named <paramref name="name"/>, or null.</summary>
    public SceneObject? FindDescendant(string name)
    {
        foreach (var child in Transform.ChildList)
        {
            if (child.Owner.Name == name) return child.Owner;
            var hit = child.Owner.FindDescendant(name);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>
    /// Calls the public parameterless method <paramref name="method"/> on each component that has one.
    /// An exception in one is logged with this object's path and the others still run.
    /// </summary>
    public void Notify(string method)
    {
        for (var i = 0; i < attached.Count; i++)
        {
            var c = attached[i];
            if (c.IsRemoved) continue;
            var m = NotifyCache.Get(c.GetType(), method);
            if (m is null) continue;
            try { m.Invoke(c, null); }
            catch (TargetInvocationException ex) { Scene.Report(c, method, ex.InnerException ?? ex); }
        }
    }

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;

    static class NotifyCache
    {
        static readonly Dictionary<(Type, string), MethodInfo?> Methods = new();

        public static MethodInfo? Get(Type type, string name)
        {
            lock (Methods)
            {
                if (Methods.TryGetValue((type, name), out var m)) return m;
                m = type.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
                Methods[(type, name)] = m;
                return m;
            }
        }
    }
}

/// <summary>Liveness tests that are safe on null references.</summary>
public static class SceneObjectExtensions
{
    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this SceneObject? obj) => obj is { IsDestroyed: false };

    /// <summary>True when the reference is set, the component is still attached and its object lives.</summary>
    public static bool IsAlive([NotNullWhen(true)] this Component? component) =>
        component is { IsRemoved: false } && component.Owner.IsAlive();

    /// <summary>True when the reference is set and its object lives.</summary>
    public static bool IsAlive([NotNullWhen(true)] this Transform? transform) => transform is not null && transform.Owner.IsAlive();
}
