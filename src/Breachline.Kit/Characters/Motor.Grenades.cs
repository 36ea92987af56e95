using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Loading;
using Breachline.Engine.Physics;
using Breachline.Engine.Scenes;
using Breachline.Kit.Rigs;
using Breachline.Kit.Weapons;

namespace Breachline.Kit.Characters;

public sealed partial class Motor
{
    /// <summary>The grenade model in the throwing hand, shown while a grenade is in hand. Optional.</summary>
    public SceneObject? HandGrenade;

    /// <summary>What a throw lets fly: a grenade template (a <see cref="PhysicsBody"/> and a <see cref="Grenade"/> on its root), spawned at the hand on release.</summary>
    public Template? GrenadeTemplate;

    /// <summary>Scaled seconds from the throw input to the grenade leaving the hand.</summary>
    public float ThrowWindUp = 0.25f;

    /// <summary>Scaled seconds after the release before the gun comes back up.</summary>
    public float ThrowRecovery = 0.4f;

    enum GrenadeStep { None, Ready, WindingUp, Recovering }

    GrenadeStep grenade;
    float grenadeLeft;
    Vector3 throwVelocity;

    /// <summary>True from the take-grenade input until the grenade is thrown or put away; a throw may start.</summary>
    public bool IsReadyToThrow => grenade == GrenadeStep.Ready;

    /// <summary>True while a grenade is held, from the take-grenade input until it leaves the hand or is put away.</summary>
    public bool HasGrenadeInHand => grenade is GrenadeStep.Ready or GrenadeStep.WindingUp;

    /// <summary>True from the throw input until the gun is back up.</summary>
    public bool IsThrowing => grenade is GrenadeStep.WindingUp or GrenadeStep.Recovering;

    /// <summary>The grenade most recently let fly, or null (also after a release the template could not make).</summary>
    public SceneObject? LastThrownGrenade { get; private set; }

    /// <summary>Where a thrown grenade starts: the hand's grenade, or a point at shoulder height in front of the body.</summary>
    public Vector3 ThrowOrigin => HandGrenade.IsAlive()
        ? HandGrenade!.Transform.Position
        : Transform.Position + new Vector3(0f, 1.55f, 0f) + Transform.Forward * 0.35f + Transform.Right * 0.25f;

    /// <summary>The take-grenade input: the gun goes down and a grenade comes into the hand, ready to throw.</summary>
    public void TakeGrenade()
    {
        if (IsDead || grenade != GrenadeStep.None) return;
        if (GrenadeTemplate is null)
        {
            Log.ErrorOnce($"{Owner.Path}: Motor has no GrenadeTemplate; take-grenade ignored");
            return;
        }
        grenade = GrenadeStep.Ready;
        ShowGrenade(true);
    }

    /// <summary>The cancel-grenade input: a grenade ready to throw is put away and the gun comes back.</summary>
    public void CancelGrenade()
    {
        if (grenade != GrenadeStep.Ready) return;
        grenade = GrenadeStep.None;
        ShowGrenade(false);
    }

    /// <summary>
    /// Throws the grenade that is ready, so that it leaves <see cref="ThrowOrigin"/> at
    /// <paramref name="velocity"/> (metres per second) once the wind-up is over. False when no
    /// grenade is ready or the velocity is not finite.
    /// </summary>
    public bool ThrowGrenade(Vector3 velocity)
    {
        if (grenade != GrenadeStep.Ready || IsDead) return false;
        if (!VectorChecks.IsFinite(velocity))
        {
            Log.WarnOnce($"{Owner.Path}: Motor refused throw velocity {velocity}");
            return false;
        }
        throwVelocity = velocity;
        grenade = GrenadeStep.WindingUp;
        grenadeLeft = ThrowWindUp;
        FireParameter(KitParameters.Throw);
        return true;
    }

    void StepGrenade(float dt)
    {
        if (grenade is GrenadeStep.None or GrenadeStep.Ready) return;
        grenadeLeft -= dt;
        if (grenadeLeft > 0f) return;
        if (grenade == GrenadeStep.WindingUp)
        {
            Release();
            grenade = GrenadeStep.Recovering;
            grenadeLeft += ThrowRecovery;
            if (grenadeLeft > 0f) return;
        }
        grenade = GrenadeStep.None;
        ShowGrenade(false);
    }

    void Release()
    {
        if (HandGrenade.IsAlive()) HandGrenade!.IsActive = false;
        if (GrenadeTemplate is null) return;
        var thrown = GrenadeThrower.Launch(this, GrenadeTemplate, ThrowOrigin, Quaternion.Identity, throwVelocity, Owner);
        if (thrown != null) LastThrownGrenade = thrown.Owner;
    }

    /// <summary>A death or a removal lets go of a held grenade without throwing it.</summary>
    void DropGrenade()
    {
        if (grenade == GrenadeStep.None) return;
        grenade = GrenadeStep.None;
        ShowGrenade(false);
    }

    void ShowGrenade(bool holding)
    {
        if (HandGrenade.IsAlive()) HandGrenade!.IsActive = holding;
        // The gun hangs on its sling while both hands work the grenade.
        if (WeaponInHand > 0 && WeaponSlots[WeaponInHand - 1]?.InHand is { } inHand && inHand.IsAlive()) inHand.IsActive = !holding;
    }
}
