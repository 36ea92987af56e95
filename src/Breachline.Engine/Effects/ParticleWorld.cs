using Breachline.Engine.Rendering;
using Breachline.Engine.Scenes;

namespace Breachline.Engine.Effects;

/// <summary>
/// The scene's live particle emitters, kept so the frame's draw list can take every particle in
/// one pass. Emitters join while enabled and leave when disabled.
/// </summary>
public sealed class ParticleWorld : SceneService, IDrawContributor
{
    readonly List<ParticleEmitter> emitters = new();

    /// <summary>The enabled emitters, in no particular order.</summary>
    public IReadOnlyList<ParticleEmitter> Emitters => emitters;

    /// <summary>Particles alive in the whole scene.</summary>
    public int LiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < emitters.Count; i++) n += emitters[i].LiveCount;
            return n;
        }
    }

    /// <summary>Adds every live particle of the scene to <paramref name="list"/>, in world space.</summary>
    public void Contribute(DrawList list)
    {
        for (var i = 0; i < emitters.Count; i++) emitters[i].WriteTo(list);
    }

    internal void Add(ParticleEmitter e)
    {
        e.worldIndex = emitters.Count;
        emitters.Add(e);
    }

    internal void Remove(ParticleEmitter e)
    {
        var i = e.worldIndex;
        if (i < 0 || i >= emitters.Count || emitters[i] != e) return;
        // Swap with the last so removal never shifts the list.
        var last = emitters[^1];
        emitters[i] = last;
        last.worldIndex = i;
        emitters.RemoveAt(emitters.Count - 1);
        e.worldIndex = -1;
    }
}
