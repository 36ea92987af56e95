using Breachline.Engine.Effects;
using Breachline.Engine.Physics;
using Breachline.Engine.Scenes;

namespace Breachline.Game;

/// <summary>On the player's character: stops its run at a location's checkpoint and takes up gun pickups.</summary>
public sealed class PlayerController : Component
{
    protected override void OnVolumeEntered(Volume other)
    {
        var obj = other.Owner;
        if (obj.Tag == "Checkpoint") arriveAt(other);
        if (obj.Tag == "PickGun") pickUp(obj);
    }

    void arriveAt(Volume trigger)
    {
        var manager = GameplayManager.Instance;
        var volume = trigger.Owner.FindAbove<EnemiesInLocation>();
        if (manager is null || volume is null) return;
        // A checkpoint of another location, or another point of this one, crossed on the way.
        if (!manager.isCurrentCheckpoint(volume, trigger.Owner)) return;

        var marker = trigger.Owner.Parent?.Find<ParticleEmitter>();
        if (marker != null) trigger.Owner.Parent!.RemoveComponent(marker);
        if (trigger is CapsuleVolume capsule) capsule.Enabled = false;

        float wait;
        if (volume.isInLocation) wait = 0.001f;
        else
        {
            wait = volume.waitBeforeAttack;
            volume.isInLocation = true;
        }
        stopCharacter(0f, wait);
    }

    void pickUp(SceneObject pickup)
    {
        if (pickup.Find<PickGun>() is { } gun) GameplayManager.Instance?.pickGun(gun.GunNo);
        pickup.IsActive = false;
    }

    /// <summary>Starts the arrival sequence with <paramref name="waitBeforeAttack"/>; <paramref name="waitBefore"/> is not used.</summary>
    public void stopCharacter(float waitBefore, float waitBeforeAttack) => GameplayManager.Instance?.stopCharacter(waitBeforeAttack);
}
