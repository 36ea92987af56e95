namespace Breachline.Engine.Animations;

/// <summary>The kinds of value an <see cref="Animation"/> parameter holds.</summary>
public enum ParameterKind
{
    Bool,
    Int,
    Float,
    /// <summary>A one-shot flag: set by <see cref="Animation.Fire"/>, cleared when a transition uses it.</summary>
    Trigger,
}
