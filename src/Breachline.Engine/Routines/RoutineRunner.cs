using Breachline.Engine.Scenes;

namespace Breachline.Engine.Routines;

/// <summary>Keeps the scene's running routines and resumes them once per frame (and per physics step for physics waits).</summary>
public sealed class RoutineRunner
{
    readonly List<Routine> running = new();
    readonly Clock clock;

    internal RoutineRunner(Clock clock) { this.clock = clock; }

    /// <summary>Routines still running.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var r in running) if (r.IsRunning) n++;
            return n;
        }
    }

    internal void Start(Routine routine)
    {
        if (routine.Advance(clock)) running.Add(routine);
    }

    /// <summary>The routine phase of a frame: every routine whose wait is over runs to its next wait.</summary>
    internal void ResumeFrame()
    {
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = running[i];
            if (!r.IsRunning || r.kind == Wait.WaitKind.PhysicsStep) continue;
            if (r.Ready(clock)) r.Advance(clock);
        }
        Compact();
    }

    /// <summary>After each physics step: routines waiting for one go on.</summary>
    internal void ResumePhysics()
    {
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = running[i];
            if (r.IsRunning && r.kind == Wait.WaitKind.PhysicsStep && clock.PhysicsSteps > r.setStep) r.Advance(clock);
        }
    }

    void Compact()
    {
        var w = 0;
        for (var i = 0; i < running.Count; i++)
            if (running[i].IsRunning) running[w++] = running[i];
        if (w < running.Count) running.RemoveRange(w, running.Count - w);
    }
}
