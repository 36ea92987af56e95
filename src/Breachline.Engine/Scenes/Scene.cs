using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Loading;
using Breachline.Engine.Routines;
using Breachline.Engine.Storage;

namespace Breachline.Engine.Scenes;

/// <summary>
/// The running world: every live scene object, the clock, the random source, the routines and
/// the engine services, stepped one frame at a time by a host. Each frame runs, in order: input,
/// fixed physics steps, per-frame steps, routines, late steps, pending destroys, the draw list.
/// The game is single-threaded; <see cref="Current"/> is the scene the process is running.
/// </summary>
public sealed partial class Scene : IDisposable
{
    readonly List<SceneObject> roots = new();
    readonly PhaseList frameList = new(StepOverrides.Frame);
    readonly PhaseList physicsList = new(StepOverrides.Physics);
    readonly PhaseList lateList = new(StepOverrides.Late);
    readonly List<Component> pendingStart = new();
    readonly List<Component> startBatch = new();
    readonly List<SceneObject> pendingDestroy = new();
    readonly List<(SceneObject obj, double due)> delayedDestroy = new();
    // Activation passes and destroys run while the game plays (a muzzle flash shown, a bullet
    // removed) and may nest through the calls they make, so each pass borrows a list of its own.
    readonly Stack<List<SceneObject>> spareLists = new();

    /// <summary>Makes an empty world and makes it <see cref="Current"/>.</summary>
    public Scene(int seed = 0, KeyValueStore? store = null)
    {
        Clock = new Clock();
        Random = new GameRandom(seed);
        Routines = new RoutineRunner(Clock);
        Store = store ?? new KeyValueStore(null);
        Loader = AddService(new SceneLoader());
        Current = this;
    }

    /// <summary>The scene the process is running (the last one made).</summary>
    public static Scene? Current { get; private set; }

    /// <summary>The name of the scene file that was loaded last ("" before any load).</summary>
    public string Name { get; internal set; } = "";

    public Clock Clock { get; }
    public GameRandom Random { get; }
    public RoutineRunner Routines { get; }

    /// <summary>Loads scene files by name.</summary>
    public SceneLoader Loader { get; }

    /// <summary>The persistent key-value store of the device.</summary>
    public KeyValueStore Store { get; }

    /// <summary>Objects without a parent, in creation order.</summary>
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Makes this scene <see cref="Current"/> again (tests that hold several).</summary>
    public void MakeCurrent() => Current = this;

    // ---------------------------------------------------------------- objects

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
        foreach (var c in o.Transform.Children)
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
        foreach (var c in o.Transform.Children) CollectTag(c.Owner, tag, list);
    }

    static void CollectSubtree(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var c in o.Transform.Children) CollectSubtree(c.Owner, into);
    }

    // ---------------------------------------------------------------- scene swap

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

    // ---------------------------------------------------------------- the frame

    /// <summary>Runs one frame of <paramref name="realDelta"/> real seconds.</summary>
    public void Tick(float realDelta)
    {
        Current = this;
        Clock.BeginFrame(realDelta);
        for (var i = 0; i < turnCount; i++) Guard(turns[i], static s => s.FrameStart());
        RunPendingStarts();

        Clock.PhysicsAccumulator += Clock.Delta;
        var steps = 0;
        while (Clock.PhysicsAccumulator >= Clock.PhysicsStep && steps < Clock.MaxPhysicsStepsPerFrame)
        {
            Clock.PhysicsAccumulator -= Clock.PhysicsStep;
            steps++;
            Clock.PhysicsSteps++;
            for (var i = 0; i < turnCount; i++) Guard(turns[i], static s => s.PhysicsStep(Clock.PhysicsStep));
            RunPhase(physicsList, CallKind.Physics);
            Routines.ResumePhysics();
            RunPendingStarts();
        }
        if (steps == Clock.MaxPhysicsStepsPerFrame) Clock.PhysicsAccumulator = MathF.Min(Clock.PhysicsAccumulator, Clock.PhysicsStep);

        RunPendingStarts();
        RunPhase(frameList, CallKind.Frame);
        Routines.ResumeFrame();
        RunPhase(lateList, CallKind.Late);

        RunDestroys();
        for (var i = 0; i < turnCount; i++) Guard(turns[i], static s => s.FrameEnd());
    }

    static void RunPhase(PhaseList list, CallKind kind)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c is null || !c.IsActiveAndEnabled || !c.HasStarted) continue;
            Call(c, kind);
        }
        list.Compact();
    }

    void RunPendingStarts()
    {
        if (pendingStart.Count == 0) return;
        startBatch.Clear();
        startBatch.AddRange(pendingStart);
        pendingStart.Clear();
        foreach (var c in startBatch)
        {
            if (c.HasStarted || c.IsRemoved || !c.IsActiveAndEnabled) continue;
            c.MarkStarted();
            Call(c, CallKind.Started);
        }
        startBatch.Clear();
    }

    void RunDestroys()
    {
        if (delayedDestroy.Count > 0)
        {
            for (var i = delayedDestroy.Count - 1; i >= 0; i--)
            {
                var (obj, due) = delayedDestroy[i];
                if (!obj.IsAlive()) { delayedDestroy.RemoveAt(i); continue; }
                if (Clock.Now >= due) { delayedDestroy.RemoveAt(i); Destroy(obj); }
            }
        }
        // Destroyed calls may queue more destroys; they are handled in the same pass.
        for (var i = 0; i < pendingDestroy.Count; i++) DestroyNow(pendingDestroy[i]);
        pendingDestroy.Clear();
    }

    // ---------------------------------------------------------------- activation

    internal void RefreshActivation(SceneObject obj) => RefreshActivation(obj, obj.IsActiveInScene);

    internal void RefreshActivation(SceneObject obj, bool wasActive)
    {
        var nowActive = obj.ComputeActiveInScene();
        if (nowActive == wasActive && nowActive == obj.IsActiveInScene) return;
        var list = RentList();
        if (nowActive)
        {
            CollectActivation(obj, list);
            Activate(list);
        }
        else
        {
            CollectDeactivation(obj, list);
            foreach (var o in list)
                for (var i = 0; i < o.Attached.Count; i++)
                {
                    var c = o.Attached[i];
                    if (c.IsActiveAndEnabled) DisableComponent(c);
                    c.StopAllRoutines();
                }
        }
        ReturnList(list);
    }

    /// <summary>Marks the newly active objects below (and including) <paramref name="obj"/> and lists them.</summary>
    static void CollectActivation(SceneObject obj, List<SceneObject> into)
    {
        if (!obj.ComputeActiveInScene()) return;
        if (!obj.IsActiveInScene) { obj.MarkActiveInScene(true); into.Add(obj); }
        foreach (var c in obj.Transform.Children) CollectActivation(c.Owner, into);
    }

    static void CollectDeactivation(SceneObject obj, List<SceneObject> into)
    {
        if (!obj.IsActiveInScene) return;
        obj.MarkActiveInScene(false);
        into.Add(obj);
        foreach (var c in obj.Transform.Children) CollectDeactivation(c.Owner, into);
    }

    /// <summary>Creation calls for every component of the objects first, then enable calls.</summary>
    void Activate(List<SceneObject> objects)
    {
        foreach (var o in objects)
            for (var i = 0; i < o.Attached.Count; i++)
            {
                var c = o.Attached[i];
                if (c.WasCreated || c.IsRemoved) continue;
                // A creation call may deactivate or destroy its own object (a duplicate manager);
                // the rest of its components are created if it is activated again.
                if (!o.IsActiveInScene) break;
                c.MarkCreated();
                Call(c, CallKind.Created);
            }
        foreach (var o in objects)
            for (var i = 0; i < o.Attached.Count; i++)
            {
                var c = o.Attached[i];
                if (!o.IsActiveInScene) break;
                if (!c.IsActiveAndEnabled && c.Enabled && !c.IsRemoved) EnableComponent(c);
            }
    }

    internal void ActivateComponent(Component c)
    {
        if (!c.WasCreated)
        {
            c.MarkCreated();
            Call(c, CallKind.Created);
        }
        if (c.Owner.IsActiveInScene && c.Enabled && !c.IsActiveAndEnabled && !c.IsRemoved) EnableComponent(c);
    }

    internal void RefreshComponent(Component c)
    {
        var shouldLive = c.Enabled && c.Owner.IsActiveInScene && !c.IsRemoved;
        if (shouldLive && !c.WasCreated) { ActivateComponent(c); return; }
        if (shouldLive && !c.IsActiveAndEnabled) EnableComponent(c);
        else if (!shouldLive && c.IsActiveAndEnabled) DisableComponent(c);
    }

    internal void RetireComponent(Component c)
    {
        if (c.IsActiveAndEnabled) DisableComponent(c);
        c.StopAllRoutines();
        c.IsRemoved = true;
        if (c.WasCreated) Call(c, CallKind.Destroyed);
    }

    void EnableComponent(Component c)
    {
        c.SetLive(true);
        var flags = StepOverrides.For(c.GetType());
        if (flags[StepOverrides.Frame]) frameList.Add(c);
        if (flags[StepOverrides.Physics]) physicsList.Add(c);
        if (flags[StepOverrides.Late]) lateList.Add(c);
        if (!c.HasStarted) pendingStart.Add(c);
        Call(c, CallKind.Enabled);
    }

    void DisableComponent(Component c)
    {
        c.SetLive(false);
        frameList.Remove(c);
        physicsList.Remove(c);
        lateList.Remove(c);
        Call(c, CallKind.Disabled);
    }

    // ---------------------------------------------------------------- isolation

    enum CallKind { Created, Enabled, Disabled, Started, Frame, Physics, Late, Destroyed }

    static void Call(Component c, CallKind kind)
    {
        try
        {
            switch (kind)
            {
                case CallKind.Created: c.OnCreated(); break;
                case CallKind.Enabled: c.OnEnabled(); break;
                case CallKind.Disabled: c.OnDisabled(); break;
                case CallKind.Started: c.OnStarted(); break;
                case CallKind.Frame: c.OnFrame(); break;
                case CallKind.Physics: c.OnPhysicsStep(); break;
                case CallKind.Late: c.OnLateFrame(); break;
                case CallKind.Destroyed: c.OnDestroyed(); break;
            }
        }
        catch (Exception ex)
        {
            Report(c, "On" + kind, ex);
        }
    }

    /// <summary>Runs one component callback with the same isolation the main loop gives its own calls.</summary>
    public static void Guarded(Component c, string what, Action call)
    {
        try { call(); }
        catch (Exception ex) { Report(c, what, ex); }
    }

    static void Guard(SceneService? s, Action<SceneService> call)
    {
        if (s is null) return;
        try { call(s); }
        catch (Exception ex)
        {
            Log.Error($"{s.GetType().Name} threw {ex.GetType().Name}: {ex.Message}");
        }
    }

    /// <summary>Logs an exception thrown by a component's call with the object's path; play goes on.</summary>
    public static void Report(Component c, string call, Exception ex)
    {
        var path = c.Owner?.Path ?? "?";
        var at = ex.StackTrace?.Split('\n').FirstOrDefault()?.Trim() ?? "";
        Log.Error($"{path}: {c.GetType().Name}.{call} threw {ex.GetType().Name}: {ex.Message} {at}");
    }
}
