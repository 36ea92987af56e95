namespace Breachline.Engine.Animations;

/// <summary>One named parameter of an <see cref="Animation"/>: its kind and current value.</summary>
struct AnimationParameter(string name, ParameterKind kind)
{
    public readonly string Name = name;
    public readonly ParameterKind Kind = kind;
    public bool Flag;
    public int Whole;
    public float Number;
}
