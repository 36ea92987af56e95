using Breachline.Engine.Animations;
using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;

namespace Breachline.Kit.CutScenes;

/// <summary>
/// At <see cref="Time"/> a cut-scene sets an animation parameter: a bool is on for any
/// <see cref="Value"/> but 0, an int takes the value rounded, a trigger is fired and ignores it.
/// </summary>
[SceneRecord]
public sealed class ParameterKey
{
    public float Time;
    public Animation? Target;
    public string Name = "";
    public ParameterKind Kind = ParameterKind.Trigger;
    public float Value;

    internal void Apply()
    {
        if (!Target.IsAlive()) return;
        switch (Kind)
        {
            case ParameterKind.Bool: Target!.Set(Name, Value != 0f); break;
            case ParameterKind.Int: Target!.Set(Name, (int)MathF.Round(Value)); break;
            case ParameterKind.Float: Target!.Set(Name, Value); break;
            case ParameterKind.Trigger: Target!.Fire(Name); break;
        }
    }
}
