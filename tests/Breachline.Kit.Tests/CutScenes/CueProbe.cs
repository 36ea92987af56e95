using Breachline.Engine.Scenes;

namespace Breachline.Kit.Tests.CutScenes;

/// <summary>Counts the calls a cut-scene's event keys make.</summary>
public sealed class CueProbe : Component
{
    public List<float> Marks { get; } = new();

    public void Mark() => Marks.Add((float)Clock.Now);
}
