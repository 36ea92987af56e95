using System.Numerics;
using Breachline.Engine.Scenes;
using Breachline.Kit.Characters;

namespace Breachline.Game;

/// <summary>
/// Picks the shoulder the camera looks over so that the player's own character never stands
/// between the crosshair and the soldier he aims at: over the right shoulder the character sits
/// left of the crosshair, so a soldier just left of it brings the camera over the left shoulder,
/// and one just right of it back over the right. Soldiers further off the crosshair change nothing.
/// The side is judged from the character, not from the camera: the camera's own swing would
/// otherwise move the soldier across the line and swing it back. The swing moves the camera, never
/// the player's aim: the view turns only when the player turns it.
/// </summary>
public sealed class ShoulderChoice : Component
{
    /// <summary>A soldier within this many degrees of the crosshair decides the side.</summary>
    public float Within = 14f;

    /// <summary>Degrees to one side a soldier must be before the camera swings for him, so one straight ahead does not make it sway.</summary>
    public float Dead = 2f;

    protected override void OnFrame()
    {
        if (GameplayManager.Instance is not { } manager || manager.thirdPersonInput?.Camera is not { } camera) return;
        // Only while the player holds the controls: in a run or an approach view the camera is not his.
        if (UIManager.Instance?.gameplayUI is not { IsActiveInScene: true }) return;
        var i = manager.clearedLocationsIndex;
        if (i < 0 || i >= manager.enemiesDetail.Count) return;
        // The orbit camera's own pose: while the rig still blends back from an approach view, the
        // camera object (and its aim ray) is somewhere between the two.
        var pose = camera.Pose;
        var ray = new Breachline.Kit.Cameras.ViewRay(pose.Position, pose.Forward);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, ray.Direction));
        if (!float.IsFinite(right.X)) return;
        var best = Within;
        var side = 0f;
        var enemies = manager.enemiesDetail[i].enemies;
        for (var k = 0; k < enemies.Count; k++)
        {
            var enemy = enemies[k];
            if (!enemy.IsAlive() || !enemy.IsActiveInScene || enemy.Find<Health>() is { IsDead: true }) continue;
            var chest = enemy.Transform.Position + new Vector3(0f, 1.2f, 0f);
            var to = chest - ray.Origin;
            var length = to.Length();
            if (length < 0.5f) continue;
            var angle = MathF.Acos(Math.Clamp(Vector3.Dot(to / length, ray.Direction), -1f, 1f)) * (180f / MathF.PI);
            if (angle >= best) continue;
            best = angle;
            // Yaw is clockwise seen from above, so the camera's right is up × forward.
            var fromBody = chest - camera.Pivot;
            var reach = fromBody.Length();
            if (reach < 0.5f) continue;
            var across = MathF.Asin(Math.Clamp(Vector3.Dot(fromBody / reach, right), -1f, 1f)) * (180f / MathF.PI);
            side = across < -Dead ? -1f : across > Dead ? 1f : 0f;
        }
        if (side != 0f) camera.ShoulderSide = side;
    }
}
