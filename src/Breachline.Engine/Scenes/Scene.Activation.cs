/*
 * Moves objects and components between active and inactive and makes the lifecycle calls that go
 * with each move. A change to an object enters through RefreshActivation, which marks and lists
 * the affected subtree before any component is called, so game code meets flags that are already
 * settled. A change to one component enters through ActivateComponent, RefreshComponent or
 * RetireComponent. Both routes lead to EnableComponent and DisableComponent, which keep the live
 * flag in step with the phase lists that Tick walks.
 */
namespace Breachline.Engine.Scenes;

// Components enabled, disabled and started as their objects become active or inactive.
public sealed partial class Scene
{
    internal void RefreshActivation(SceneObject obj) => RefreshActivation(obj, obj.IsActiveInScene);

    internal void RefreshActivation(SceneObject obj, bool wasActive)
    {
        var nowActive = obj.ComputeActiveInScene();
        if (nowActive == wasActive && nowActive == obj.IsActiveInScene) return;
        // Component calls made below can re-enter this method; a nested call rents a list of its
        // own, so this walk is undisturbed.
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
                    // Needed even for a disabled component, which keeps its routines until its
                    // object goes inactive.
                    c.StopAllRoutines();
                }
        }
        ReturnList(list);
    }

    /// <summary>Marks the newly active objects below (and including) <paramref name="obj"/> and lists them.</summary>
    static void CollectActivation(SceneObject obj, List<SceneObject> into)
    {
        if (!obj.ComputeActiveInScene()) return;
        // An object already active is not listed, yet its children are still visited, since one of
        // them may not be marked yet.
        if (!obj.IsActiveInScene) { obj.MarkActiveInScene(true); into.Add(obj); }
        foreach (var c in obj.Transform.ChildList) CollectActivation(c.Owner, into);
    }

    static void CollectDeactivation(SceneObject obj, List<SceneObject> into)
    {
        if (!obj.IsActiveInScene) return;
        obj.MarkActiveInScene(false);
        into.Add(obj);
        foreach (var c in obj.Transform.ChildList) CollectDeactivation(c.Owner, into);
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
                // Marked before the call, so a creation call that re-enters activation cannot run
                // twice.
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
        // Checked after the creation call, which may itself disable or remove the component or
        // deactivate its object.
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
        // Set before the destroyed call, so toggling Enabled inside that call cannot make the
        // component live again.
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
        // A component disabled and re-enabled before its start is queued twice; RunPendingStarts
        // skips the second entry because HasStarted is set by then.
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
}
