/*
 * Advances the scene by one frame: Tick runs services, starts, fixed physics steps, per-frame
 * steps, routines and destroys in a set order. A newly enabled component waits in pendingStart,
 * and RunPhase passes over it until RunPendingStarts has marked it started. Objects queued by
 * Destroy are taken down in RunDestroys, after the last phase.
 */
namespace Breachline.Engine.Scenes;

// One frame, in the engine's fixed order of phases.
public sealed partial class Scene
{
    /// <summary>Runs one frame of <paramref name="realDelta"/> real seconds.</summary>
    public void Tick(float realDelta)
    {
        Current = this;
        Clock.BeginFrame(realDelta);
        for (var i = 0; i < turnCount; i++) Guard(turns[i], static s => s.FrameStart());
        RunPendingStarts();

        // Scaled time is spent in whole steps and the rest carried over: from an empty
        // accumulator, a Delta of 0.05 runs two steps and leaves about 0.01.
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
        // At time scale 2, a 0.1 second frame adds 0.2; five steps use 0.1 and the remaining 0.1
        // is cut to 0.02, so no backlog builds up.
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
        // Components added during the walk land past this count and wait for the next pass.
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
            // Walked from the end because RemoveAt shifts later entries; a due object moves to
            // pendingDestroy and goes this same frame.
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
}
