using Breachline.Engine.Animations;

namespace Breachline.Kit.Rigs;

/// <summary>How a <see cref="Cue"/> tests its parameter.</summary>
enum CueTest { IsTrue, IsFalse, Above, AtMost, Below, AtLeast }

/// <summary>
/// One parameter test of a humanoid controller's transitions, which can be turned into its
/// opposite. Transitions only AND their conditions; a posture wanted when any of several
/// parameters says so becomes one transition per cue, and the postures below it carry the
/// opposites of those cues, so exactly one posture holds for any parameter values.
/// </summary>
readonly record struct Cue(string Parameter, CueTest Test, float Value = 0f)
{
    public static Cue On(string flag) => new(flag, CueTest.IsTrue);
    public static Cue Off(string flag) => new(flag, CueTest.IsFalse);
    public static Cue Above(string number, float threshold) => new(number, CueTest.Above, threshold);
    public static Cue Below(string number, float threshold) => new(number, CueTest.Below, threshold);

    public Cue Opposite => this with
    {
        Test = Test switch
        {
            CueTest.IsTrue => CueTest.IsFalse,
            CueTest.IsFalse => CueTest.IsTrue,
            CueTest.Above => CueTest.AtMost,
            CueTest.AtMost => CueTest.Above,
            CueTest.Below => CueTest.AtLeast,
            _ => CueTest.Below,
        },
    };

    /// <summary>Adds this test to <paramref name="transition"/>; the engine's strict tests take a neighbouring float for "at most" and "at least".</summary>
    public PoseTransition AddTo(PoseTransition transition) => Test switch
    {
        CueTest.IsTrue => transition.WhenBool(Parameter),
        CueTest.IsFalse => transition.WhenBool(Parameter, false),
        CueTest.Above => transition.WhenAbove(Parameter, Value),
        CueTest.AtMost => transition.WhenBelow(Parameter, MathF.BitIncrement(Value)),
        CueTest.Below => transition.WhenBelow(Parameter, Value),
        _ => transition.WhenAbove(Parameter, MathF.BitDecrement(Value)),
    };
}
