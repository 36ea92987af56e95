using Breachline.Engine.Diagnostics;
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
        if (obj.Tag == "Checkpoint") ArriveAt(other);
        if (obj.Tag == "PickGun") PickUp(obj);
    }

    void ArriveAt(Volume trigger)
    {
        var manager = GameplayManager.Instance;
        var volume = trigger.Owner.FindAbove<EnemiesInLocation>();
        if (volume is null)
        {
            Disarm(trigger);
            Log.Error($"checkpoint {trigger.Owner.Path} lies in no location volume: the character is not stopped");
            return;
        }
        // A checkpoint of another location, or another point of this one, crossed on the way.
        if (manager is null || !manager.IsCurrentCheckpoint(volume, trigger.Owner)) return;
        Disarm(trigger);

        float wait;
        if (volume.isInLocation) wait = 0.001f;
        else
        {
            wait = volume.waitBeforeAttack;
            volume.isInLocation = true;
        }
        stopCharacter(0f, wait);
    }

    // The marker effect goes and the trigger stays quiet until a step re-arms it.
    static void Disarm(Volume trigger)
    {
        var marker = trigger.Owner.Parent?.Find<ParticleEmitter>();
        if (marker != null) trigger.Owner.Parent!.RemoveComponent(marker);
        if (trigger is CapsuleVolume capsule) capsule.Enabled = false;
    }

    static void PickUp(SceneObject pickup)
    {
        if (pickup.Find<PickGun>() is { } gun) GameplayManager.Instance?.pickGun(gun.GunNo);
        pickup.IsActive = false;
    }

    /// <summary>Starts the arrival sequence with <paramref name="waitBeforeAttack"/>; <paramref name="waitBefore"/> is not used.</summary>
    public void stopCharacter(float waitBefore, float waitBeforeAttack) => GameplayManager.Instance?.stopCharacter(waitBeforeAttack);
}
