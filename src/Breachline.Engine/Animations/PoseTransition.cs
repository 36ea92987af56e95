namespace Breachline.Engine.Animations;

/// <summary>
/// A way from one <see cref="PoseState"/> to another, taken when all its conditions hold: parameter
/// tests, a trigger (used up when the transition is taken), a minimum time in the state. The pose
/// then blends into the target over <see cref="BlendSeconds"/>.
/// </summary>
public sealed class PoseTransition
{
    enum Test { IsTrue, IsFalse, Above, Below }

    readonly record struct Condition(string Parameter, Test Test, float Value);

    readonly List<Condition> conditions = new();

    internal PoseTransition(PoseState target, float blendSeconds)
    {
        Target = target;
        BlendSeconds = float.IsFinite(blendSeconds) && blendSeconds > 0f ? blendSeconds : 0f;
    }

    public PoseState Target { get; }
    public float BlendSeconds { get; }

    /// <summary>The trigger this transition waits for and uses up, if any.</summary>
    public string? Trigger { get; private set; }

    /// <summary>Seconds the current state must have run before this transition may be taken.</summary>
    public float ExitTime { get; private set; }

    /// <summary>Requires bool parameter <paramref name="parameter"/> to be <paramref name="value"/>.</summary>
    public PoseTransition WhenBool(string parameter, bool value = true) => Add(parameter, value ? Test.IsTrue : Test.IsFalse, 0f);

    /// <summary>Requires the float or int parameter to be greater than <paramref name="threshold"/>.</summary>
    public PoseTransition WhenAbove(string parameter, float threshold) => Add(parameter, Test.Above, threshold);

    /// <summary>Requires the float or int parameter to be less than <paramref name="threshold"/>.</summary>
    public PoseTransition WhenBelow(string parameter, float threshold) => Add(parameter, Test.Below, threshold);

    /// <summary>Waits for trigger <paramref name="trigger"/>, which taking the transition uses up.</summary>
    public PoseTransition OnTrigger(string trigger)
    {
        Trigger = trigger;
        return this;
    }

    /// <summary>Lets the transition be taken only after the state has run <paramref name="seconds"/>.</summary>
    public PoseTransition After(float seconds)
    {
        ExitTime = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return this;
    }

    PoseTransition Add(string parameter, Test test, float value)
    {
        conditions.Add(new Condition(parameter, test, value));
        return this;
    }

    internal bool Holds(Animation animation, float stateTime)
    {
        if (stateTime < ExitTime) return false;
        for (var i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            var ok = c.Test switch
            {
                Test.IsTrue => animation.GetBool(c.Parameter),
                Test.IsFalse => !animation.GetBool(c.Parameter),
                Test.Above => animation.GetNumber(c.Parameter) > c.Value,
                _ => animation.GetNumber(c.Parameter) < c.Value,
            };
            if (!ok) return false;
        }
        return Trigger is null || animation.IsFired(Trigger);
    }
}
