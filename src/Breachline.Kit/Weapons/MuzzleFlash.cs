using System.Numerics;
using Breachline.Engine.Effects;
using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;

namespace Breachline.Kit.Weapons;

/// <summary>
/// A gun's muzzle effect, spawned once from its template under the muzzle and replayed on every
/// shot, so firing builds no objects. The template's own one-shot settings (play on spawn,
/// destroy when done) are turned off, since the copy lives as long as the gun.
/// </summary>
sealed class MuzzleFlash
{
    readonly List<ParticleEmitter> emitters = new();
    SceneObject? instance;

    /// <summary>Plays the effect at <paramref name="muzzle"/>, spawning it there first if needed.</summary>
    public void Play(Scene scene, Template template, Transform muzzle)
    {
        if (!instance.IsAlive() || instance.Parent != muzzle.Owner) Prepare(scene, template, muzzle);
        for (var i = 0; i < emitters.Count; i++)
            if (emitters[i].IsActiveAndEnabled) emitters[i].Play();
    }

    /// <summary>Spawns the copy without showing it, so the first shot costs no more than the others.</summary>
    public void Prepare(Scene scene, Template template, Transform muzzle)
    {
        if (instance.IsAlive()) scene.Destroy(instance);
        instance = scene.Spawn(template, muzzle.Position, muzzle.Rotation, muzzle);
        instance.Transform.LocalPosition = Vector3.Zero;
        instance.Transform.LocalRotation = Quaternion.Identity;
        emitters.Clear();
        emitters.AddRange(instance.FindAllBelow<ParticleEmitter>(includeInactive: true));
        foreach (var e in emitters)
        {
            e.DestroyWhenDone = false;
            e.PlayOnEnable = false;
            e.Stop();
            e.Clear();
        }
    }

    /// <summary>Removes the copy (the gun is going away).</summary>
    public void Release(Scene? scene)
    {
        if (instance.IsAlive()) scene?.Destroy(instance);
        instance = null;
        emitters.Clear();
    }
}
