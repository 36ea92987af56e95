using Breachline.Engine.Animations;
using Breachline.Engine.Scenes;

namespace Breachline.Kit.Characters;

/// <summary>
/// Writes a character's animation parameters, but only the names its controller declares, so a
/// simple rig is never flooded with unknown-parameter warnings. Without a live animation every
/// write is a no-op: a character with no animation still moves and fights.
/// </summary>
public sealed class AnimationWriter
{
    /// <summary>The animation written to, or null.</summary>
    public Animation? Animation { get; set; }

    /// <summary>True while there is a live animation to write to.</summary>
    public bool IsLive => Animation.IsAlive();

    public void Set(string name, bool value)
    {
        if (Declares(name)) Animation!.Set(name, value);
    }

    public void Set(string name, int value)
    {
        if (Declares(name)) Animation!.Set(name, value);
    }

    public void Set(string name, float value)
    {
        if (Declares(name)) Animation!.Set(name, value);
    }

    public void Fire(string name)
    {
        if (Declares(name)) Animation!.Fire(name);
    }

    bool Declares(string name) => Animation.IsAlive() && Animation.Has(name);
}
