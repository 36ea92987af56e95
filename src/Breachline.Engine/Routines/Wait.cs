namespace Breachline.Engine.Routines;

/// <summary>What a routine waits for before it goes on. Yielded from a routine body: <c>yield return Wait.Seconds(1)</c>.</summary>
public readonly struct Wait
{
    internal enum WaitKind : byte { Frame, Seconds, RealSeconds, PhysicsStep, Until, For }

    internal readonly WaitKind Kind;
    internal readonly float Amount;
    internal readonly Func<bool>? Condition;
    internal readonly Routine? Other;

    Wait(WaitKind kind, float amount = 0f, Func<bool>? condition = null, Routine? other = null)
    {
        Kind = kind;
        Amount = amount;
        Condition = condition;
        Other = other;
    }

    /// <summary>Goes on in the next frame.</summary>
    public static Wait Frame => default;

    /// <summary>Goes on after <paramref name="seconds"/> of scaled time (frozen while the time scale is 0), never in the same frame.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds);

    /// <summary>Goes on after <paramref name="seconds"/> of real time, paused or not.</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds);

    /// <summary>Goes on after the next physics step (no step runs while paused).</summary>
    public static Wait PhysicsStep => new(WaitKind.PhysicsStep);

    /// <summary>Goes on in the first later frame in which <paramref name="condition"/> is true.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, condition: condition);

    /// <summary>Goes on once <paramref name="routine"/> has ended.</summary>
    public static Wait For(Routine routine) => new(WaitKind.For, other: routine);
}
