using System.Numerics;
using Breachline.Engine.Scenes;

namespace Breachline.Game;

/// <summary>
/// Where danger last came from, and the HUD's enemy-direction arrow turned toward it each frame:
/// toward the last attacker's muzzle while he is there, else toward where the last hit came from.
/// </summary>
public sealed class DangerDirection
{
    Vector3? From;

    /// <summary>A hit came from <paramref name="source"/>, a world position.</summary>
    public void CameFrom(Vector3 source) => From = source;

    /// <summary>
    /// Turns <paramref name="indicator"/> by the signed angle between the camera's forward
    /// <paramref name="cameraForward"/> and the way to the danger, seen from <paramref name="camera"/>;
    /// <paramref name="attacker"/>'s muzzle, while he is alive, is the danger.
    /// </summary>
    public void Point(SceneObject? attacker, SceneObject? camera, Vector3 cameraForward, SceneObject? indicator)
    {
        if (attacker.IsAlive() && attacker!.Find<EnemyFire>()?.weaponDetail?.gunNosel is { } muzzle && muzzle.IsAlive()) From = muzzle.Position;
        if (From is not { } from || !camera.IsAlive() || !indicator.IsAlive()) return;
        var d = from - camera!.Transform.Position;
        var angle = LookTurning.SignedAngle(d, cameraForward, Vector3.UnitY);
        indicator!.Transform.Rotation = Transform.FromEuler(new Vector3(0f, 0f, angle));
    }
}
