using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Effects;
using Breachline.Engine.Scenes;
using Breachline.Kit.Effects;
using Halvecor;

namespace Breachline.Game;

/// <summary>What the manager's start-up makes and looks up before the first run: the player's blood effect, the camera's forward marker and the level's entry.</summary>
public static class LevelSetUp
{
    /// <summary>
    /// Spawns the effect of the character's <see cref="HitEffect"/> at the character and gives its
    /// particle emitter (null when it has none); false, logged, when the character has no effect to spawn.
    /// </summary>
    public static bool TrySpawnBlood(Scene scene, SceneObject character, out ParticleEmitter? emitter)
    {
        emitter = null;
        var hitEffect = character.Find<HitEffect>();
        if (hitEffect?.Effect is null)
        {
            Log.Error("HitEffect component is missing on the character");
            return false;
        }
        var blood = scene.Spawn(hitEffect.Effect, character.Transform.Position, Quaternion.Identity);
        emitter = blood.Find<ParticleEmitter>() ?? blood.FindBelow<ParticleEmitter>(true);
        return true;
    }

    /// <summary>A marker 8 m ahead of <paramref name="camera"/>, as its child: the camera's forward direction is the way to it.</summary>
    public static Transform CreateCameraForwardMarker(Transform camera)
    {
        var marker = Utils.createGameobject("Camera Forward Obj", camera).Transform;
        marker.LocalRotation = Transform.FromEuler(Vector3.Zero);
        marker.LocalPosition = new Vector3(0f, 0f, 8f);
        return marker;
    }

    /// <summary>The first entry of <paramref name="levels"/> numbered <paramref name="levelNo"/>, or null.</summary>
    public static SceneLevel? FindLevelEntry(SceneLevel[] levels, int levelNo)
    {
        foreach (var entry in levels)
            if (entry != null && entry.levelNo == levelNo) return entry;
        return null;
    }
}
