using Breachline.Engine.Scenes;

namespace Breachline.Kit.Weapons;

/// <summary>What one blast reached: the healths that took damage and the bodies it pushed.</summary>
public readonly record struct BlastReport(int Damaged, int Pushed)
{
    /// <summary>The effect object spawned at the centre (which also carries the sound), or null.</summary>
    public SceneObject? Effect { get; init; }
}
