using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;

namespace Breachline.Game;

/// <summary>
/// Gives a scene started on its own the game's sound. The first scene holds the one sound manager
/// for the whole run; a level loaded without it (a tester's <c>--scene</c>) makes the manager from
/// <see cref="Sound"/> instead, while it is still being created, so its music, clicks, jingles and
/// the soldiers' clips are there as in a level reached from the menu.
/// </summary>
public sealed class SoundFallback : Component
{
    /// <summary>The game's sound manager as the first scene holds it.</summary>
    public Template? Sound;

    // While the scene is created: the soldiers take their clips from the manager when they start.
    protected override void OnCreated()
    {
        if (SoundManager.Instance != null) return;
        if (Sound is null)
        {
            Log.Error($"{Owner.Path}: SoundFallback has no Sound template; this scene runs without its sound manager");
            return;
        }
        Spawn(Sound, Vector3.Zero, Quaternion.Identity);
        if (SoundManager.Instance is null) Log.Error($"{Owner.Path}: the Sound template made no SoundManager; this scene runs without one");
    }
}
