using System.Numerics;
using Breachline.Engine.Effects;
using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;

namespace Breachline.Kit.Effects;

/// <summary>
/// Copies of one particle effect template, made once and replayed in turn, so steady fighting
/// spawns nothing; a copy is reused only after the others, which leaves each burst time to fly
/// out. The copies live loose in the scene, so whatever asked for them can move or die without
/// dragging them along.
/// </summary>
sealed class EffectPool
{
    SceneObject[] copies = Array.Empty<SceneObject>();
    ParticleEmitter[][] emitters = Array.Empty<ParticleEmitter[]>();
    int next;

    /// <summary>The copy played last, or null before the first.</summary>
    public SceneObject? LastShown { get; private set; }

    /// <summary>Makes <paramref name="count"/> copies of <paramref name="effect"/> in <paramref name="scene"/> unless they exist.</summary>
    public void Fill(Scene scene, Template effect, int count, Vector3 at)
    {
        if (copies.Length > 0) return;
        copies = new SceneObject[count];
        emitters = new ParticleEmitter[count][];
        for (var i = 0; i < count; i++)
        {
            copies[i] = scene.Spawn(effect, at, Quaternion.Identity);
            var found = copies[i].FindAllBelow<ParticleEmitter>(includeInactive: true);
            // The pool owns the copies' lifetime.
            foreach (var e in found) e.DestroyWhenDone = false;
            emitters[i] = found.ToArray();
        }
    }

    /// <summary>Plays the next copy at <paramref name="point"/>, facing out along <paramref name="normal"/> and lifted <paramref name="offset"/> off the surface.</summary>
    public void Play(Vector3 point, Vector3 normal, float offset)
    {
        if (copies.Length == 0) return;
        if (!float.IsFinite(normal.X + normal.Y + normal.Z) || normal.LengthSquared() < 1e-10f) normal = Vector3.UnitY;
        normal = Vector3.Normalize(normal);
        var copy = copies[next];
        var list = emitters[next];
        next = (next + 1) % copies.Length;
        if (!copy.IsAlive()) return;
        var up = MathF.Abs(normal.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        copy.Transform.Position = point + normal * offset;
        copy.Transform.Rotation = Transform.LookRotation(normal, up);
        for (var i = 0; i < list.Length; i++) list[i].Play();
        LastShown = copy;
    }

    /// <summary>Destroys the copies.</summary>
    public void Release(Scene? scene)
    {
        foreach (var copy in copies)
            if (copy.IsAlive()) scene?.Destroy(copy);
        copies = Array.Empty<SceneObject>();
        emitters = Array.Empty<ParticleEmitter[]>();
        LastShown = null;
    }
}
