using System.Numerics;
using Breachline.Engine.Physics;
using Breachline.Engine.Scenes;
using Breachline.Kit.Rigs;

namespace Breachline.Game;

/// <summary>
/// A soldier a blast throws down as a ragdoll lets go of his gun: the model he carried in his
/// hand leaves the body that is put away and falls and tumbles as a loose body of its own,
/// thrown away from the blast, until it is cleared away with the ragdoll.
/// </summary>
public static class DroppedGun
{
    /// <summary>Seconds a dropped gun lies before it is cleared away.</summary>
    public const float LyingSeconds = 15f;

    /// <summary>Drops each item <paramref name="soldier"/> carries in a socket, pushed along <paramref name="away"/>; returns how many fell.</summary>
    public static int Drop(SceneObject soldier, Vector3 away)
    {
        var scene = soldier.Scene;
        if (scene is null) return 0;
        var items = soldier.FindAllBelow<SocketItem>(includeInactive: true);
        var dropped = 0;
        foreach (var item in items)
        {
            var gun = item.Owner;
            var position = gun.Transform.Position;
            var rotation = gun.Transform.Rotation;
            gun.Transform.SetParent(null, keepWorldPose: false);
            gun.Transform.Position = position;
            gun.Transform.Rotation = rotation;
            item.Enabled = false;
            if (gun.Find<BoxVolume>() is null)
            {
                var box = gun.AddComponent<BoxVolume>();
                box.Size = new Vector3(0.08f, 0.14f, 0.7f);
            }
            var body = gun.Find<PhysicsBody>() ?? gun.AddComponent<PhysicsBody>();
            body.Kind = BodyKind.Dynamic;
            body.Mass = 3f;
            gun.IsActive = true;
            body.Push((away + Vector3.UnitY) * 4f);
            scene.Destroy(gun, LyingSeconds);
            dropped++;
        }
        return dropped;
    }
}
