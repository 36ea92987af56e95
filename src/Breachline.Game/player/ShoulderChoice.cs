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
/// otherwise move the soldier across the line and swing it back. While the camera swings across,
/// it keeps turning onto the point the crosshair was on, so the soldier stays under it.
/// </summary>
public sealed class ShoulderChoice : Component
{
    /// <summary>A soldier within this many degrees of the crosshair decides the side.</summary>
    public float Within = 14f;

    /// <summary>Degrees to one side a soldier must be before the camera swings for him, so one straight ahead does not make it sway.</summary>
    public float Dead = 2f;

    Vector3 HeldPoint;
    bool Holding;
    float HeldYaw = float.NaN, HeldPitch = float.NaN;

    protected override void OnFrame()
    {
        if (GameplayManager.Instance is not { } manager || manager.thirdPersonInput?.Camera is not { } camera) return;
        // Only while the player holds the controls: in a run or an approach view the camera is not his.
        if (UIManager.Instance?.gameplayUI is not { IsActiveInScene: true })
        {
            Holding = false;
            return;
        }
        HoldAim(manager, camera);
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
        var distance = 0f;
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
            distance = length;
            // Yaw is clockwise seen from above, so the camera's right is up × forward.
            var fromBody = chest - camera.Pivot;
            var reach = fromBody.Length();
            if (reach < 0.5f) continue;
            var across = MathF.Asin(Math.Clamp(Vector3.Dot(fromBody / reach, right), -1f, 1f)) * (180f / MathF.PI);
            side = across < -Dead ? -1f : across > Dead ? 1f : 0f;
        }
        if (side == 0f || side == camera.ShoulderSide) return;
        camera.ShoulderSide = side;
        HeldPoint = ray.Origin + ray.Direction * distance;
        Holding = true;
        HeldYaw = HeldPitch = float.NaN;
    }

    // Until the swing is over or the player turns the camera himself.
    void HoldAim(GameplayManager manager, Breachline.Kit.Cameras.OrbitCamera camera)
    {
        if (!Holding) return;
        var input = manager.thirdPersonInput!;
        // Anyone else turning the camera since the last frame (the player, a script) takes over.
        var turnedByOthers = float.IsFinite(HeldYaw) && (MathF.Abs(camera.Yaw - HeldYaw) > 0.01f || MathF.Abs(camera.Pitch - HeldPitch) > 0.01f);
        if (turnedByOthers || input.HorizontalTurn != 0f || input.VerticalTurn != 0f || MathF.Abs(camera.CurrentSide - camera.ShoulderSide) < 0.01f)
        {
            Holding = false;
            HeldYaw = HeldPitch = float.NaN;
            return;
        }
        camera.LookAtPoint(HeldPoint, 0f);
        HeldYaw = camera.Yaw;
        HeldPitch = camera.Pitch;
    }
}
