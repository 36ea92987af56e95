using Breachline.Engine.Scenes;

namespace Breachline.Engine.Routines;

/// <summary>
/// Handle of a running routine. Keep it to stop the routine later; <see cref="IsRunning"/> turns
/// false when the body ends, when it is stopped, or when its component's object goes inactive.
/// </summary>
public sealed class Routine
{
    IEnumerator<Wait>? body;
    internal Wait.WaitKind kind;
    internal double until;
    internal long setFrame;
    internal Func<bool>? condition;
    internal Routine? other;
    internal long setStep;

    internal Routine(Component owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        this.body = body;
    }

    /// <summary>The component that started the routine.</summary>
    public Component Owner { get; }

    public bool IsRunning => body != null;

    internal void Finish()
    {
        if (body is null) return;
        var b = body;
        body = null;
        Owner.ForgetRoutine(this);
        try { b.Dispose(); }
        catch (Exception ex) { Scene.Report(Owner, "routine cleanup", ex); }
    }

    /// <summary>Runs the body to its next wait; false once it has ended.</summary>
    internal bool Advance(Clock clock)
    {
        if (body is null) return false;
        bool more;
        try { more = body.MoveNext(); }
        catch (Exception ex)
        {
            Scene.Report(Owner, "routine", ex);
            more = false;
        }
        if (body is null) return false; // stopped from inside its own body
        if (!more) { Finish(); return false; }
        var w = body.Current;
        kind = w.Kind;
        setFrame = clock.Frame;
        condition = w.Condition;
        other = w.Other;
        setStep = clock.PhysicsSteps;
        until = w.Kind switch
        {
            Wait.WaitKind.Seconds => clock.Now + w.Amount,
            Wait.WaitKind.RealSeconds => clock.RealNow + w.Amount,
            _ => 0,
        };
        return true;
    }

    /// <summary>Whether the current wait is over, checked in the routine phase of a frame.</summary>
    internal bool Ready(Clock clock)
    {
        if (clock.Frame <= setFrame) return false;
        switch (kind)
        {
            case Wait.WaitKind.Frame: return true;
            case Wait.WaitKind.Seconds: return clock.Now >= until - 1e-9;
            case Wait.WaitKind.RealSeconds: return clock.RealNow >= until - 1e-9;
            case Wait.WaitKind.PhysicsStep: return false;
            case Wait.WaitKind.For: return other is null || !other.IsRunning;
            case Wait.WaitKind.Until:
                try { return condition is null || condition(); }
                catch (Exception ex)
                {
                    Scene.Report(Owner, "routine wait condition", ex);
                    Finish();
                    return false;
                }
            default: return true;
        }
    }
}
