using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Loading;
using Breachline.Engine.Routines;
using Breachline.Engine.Scenes;
using Breachline.Kit.Characters;

namespace Breachline.Kit.Control;

/// <summary>
/// A stand-in trigger finger for the player, for demos and soak runs: every few seconds it picks
/// the next living character tagged <see cref="TargetTag"/>, turns the orbit camera onto it and
/// holds the player's fire input for a burst, so the shots take the player's own path (the
/// camera's aim ray, the gun's rate, clip and reloads).
/// </summary>
public sealed class ScriptedShots : Component, IValidated
{
    /// <summary>Tag of the characters to shoot at.</summary>
    public string TargetTag = "Enemy";

    /// <summary>Scaled seconds between the end of one burst and the start of the next aim.</summary>
    public float Interval = 2f;

    /// <summary>Scaled seconds the camera takes to swing onto a target.</summary>
    public float AimTime = 0.4f;

    /// <summary>Scaled seconds the fire input is held per burst.</summary>
    public float BurstTime = 0.5f;

    /// <summary>Height above a target's feet the camera aims at.</summary>
    public float AimHeight = 1.25f;

    /// <summary>Height aimed at while the target crouches.</summary>
    public float CrouchAimHeight = 0.8f;

    PlayerHands? control;
    Health? target;
    List<SceneObject> candidates = new();
    int turn;

    /// <summary>The character being shot at, or null between bursts.</summary>
    public Health? Target => target;

    protected override void OnStarted()
    {
        control = Owner.Find<PlayerHands>();
        if (control is null)
        {
            Log.Error($"{Owner.Path}: ScriptedShots needs a PlayerHands on the character");
            return;
        }
        StartRoutine(Shoot());
    }

    protected override void OnDisabled()
    {
        if (control != null) control.FireInput = false;
    }

    IEnumerator<Wait> Shoot()
    {
        yield return Wait.Seconds(Interval);
        while (true)
        {
            target = NextTarget();
            if (target is null || control!.Motor is not { IsDead: false } || control.Camera is not { } camera)
            {
                yield return Wait.Seconds(Interval);
                continue;
            }
            camera.LookAtPoint(AimPoint(target), AimTime);
            yield return Wait.Seconds(AimTime);
            var until = Clock.Now + BurstTime;
            control.FireInput = true;
            while (Clock.Now < until && !target.IsDead)
            {
                // Keep the camera on the target while it moves or the body sways.
                camera.LookAtPoint(AimPoint(target), 0f);
                yield return Wait.Frame;
            }
            control.FireInput = false;
            target = null;
            yield return Wait.Seconds(Interval);
        }
    }

    Vector3 AimPoint(Health health)
    {
        var height = health.Owner.Find<Motor>() is { IsCrouching: true } ? CrouchAimHeight : AimHeight;
        return health.Transform.Position + new Vector3(0f, height, 0f);
    }

    /// <summary>
    /// The living targets taken in turn, so each one is shot at before any is shot at again. The
    /// tagged objects are looked up again only when none of those known is left alive.
    /// </summary>
    Health? NextTarget()
    {
        if (Pick() is { } found) return found;
        candidates = Scene.FindAllByTag(TargetTag);
        return Pick();
    }

    Health? Pick()
    {
        for (var i = 0; i < candidates.Count; i++)
        {
            var obj = candidates[(turn + i) % candidates.Count];
            var health = obj.IsAlive() ? obj.Find<Health>() : null;
            if (health is null || health.IsDead || !health.Owner.IsActiveInScene) continue;
            turn = (turn + i + 1) % candidates.Count;
            return health;
        }
        return null;
    }

    public void Validate(FieldErrors errors)
    {
        if (string.IsNullOrEmpty(TargetTag)) errors.Add(nameof(TargetTag), "expected a tag");
        errors.Above(nameof(Interval), Interval, 0f, "seconds");
        errors.AtLeast(nameof(AimTime), AimTime, 0f, "seconds");
        errors.Above(nameof(BurstTime), BurstTime, 0f, "seconds");
        errors.Finite(nameof(AimHeight), AimHeight);
        errors.Finite(nameof(CrouchAimHeight), CrouchAimHeight);
    }
}
