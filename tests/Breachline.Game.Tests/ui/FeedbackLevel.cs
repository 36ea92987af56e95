using System.Numerics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Input;
using Breachline.Engine.Scenes;
using Breachline.Kit.Cameras;
using Breachline.Kit.Characters;
using Breachline.Kit.Weapons;

namespace Breachline.Game.Tests;

/// <summary>
/// Level 1 as shipped, its intro skipped with Space, handed over at the first arrival with the
/// controls up and the gun in hand; with helpers that land a round on a chosen part of a soldier.
/// </summary>
public sealed class FeedbackLevel
{
    public required HeadlessHost Host;
    public GameplayManager Manager => GameplayManager.Instance!;
    public UIManager Ui => UIManager.Instance!;
    public HudFeedback Feedback => Host.Scene.FindFirst<HudFeedback>(includeInactive: true)!;
    public OrbitCamera Camera => Manager.thirdPersonInput!.Camera!;
    public Gun Rifle => Manager.characterMotor!.WeaponSlots[0].FindGun()!;
    public Health Player => Manager.character!;

    public static FeedbackLevel Start(int seed = 3)
    {
        var host = ShippedLevels.Start(1, seed);
        host.Step(20);
        host.Key(Key.Space);
        Assert.True(host.RunUntil(() => UIManager.Instance?.gameplayUI is { IsActiveInScene: true }, 600), "the controls never came up after the skip");
        host.StepSeconds(0.6f);
        return new FeedbackLevel { Host = host };
    }

    /// <summary>The soldiers of the location being fought that still stand.</summary>
    public List<SceneObject> Standing() => Manager.enemiesDetail[Manager.clearedLocationsIndex].enemies;

    public static HitBox Box(SceneObject soldier, bool head) =>
        soldier.FindAllBelow<HitBox>().Where(b => b.IsHead == head).OrderByDescending(b => b.Volume!.WorldCenter.Y).First();

    /// <summary>One round from the rifle dead onto <paramref name="box"/>, from a short way in front of it, the way the camera sees it.</summary>
    public ShotResult ShootAt(HitBox box)
    {
        var target = box.Volume!.WorldCenter;
        return ShootAlong(target, target - Camera.AimRay.Origin);
    }

    public ShotResult ShootAlong(Vector3 target, Vector3 direction)
    {
        var gun = Rifle;
        gun.Spread = 0f;
        gun.ReleaseTrigger();
        // Past the fire rate's wait since the last round.
        Host.StepSeconds(0.2f);
        var dir = Vector3.Normalize(direction);
        return gun.TryFire(new ViewRay(target - dir * 1.5f, dir));
    }
}
