using System.Numerics;
using Breachline.Engine.Data;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Loading;
using Breachline.Engine.Physics;
using Breachline.Engine.Scenes;
using Breachline.Kit.Rigs;
using Breachline.Kit.Weapons;

namespace Breachline.Kit.Characters;

/// <summary>
/// A character's grenade hand: take a grenade (the gun goes down on its sling), put it away, or
/// throw it, which winds up, lets the grenade fly from the hand and recovers before the gun comes
/// back up. The flying grenade is spawned from a template at the moment of release. The hand
/// may carry a limited supply (<see cref="Count"/>): none is taken once it is spent, and each
/// grenade that leaves the hand uses one; one put away or dropped is kept.
/// </summary>
public sealed class GrenadeHand
{
    enum Step { None, Ready, WindingUp, Recovering }

    /// <summary>The <see cref="Count"/> of a hand that never runs out.</summary>
    public const int Unlimited = -1;

    readonly Component host;
    readonly WeaponHolder weapons;
    readonly AnimationWriter animation;
    Step step;
    float stepLeft;
    Vector3 throwVelocity;

    /// <param name="host">The component that throws: grenades are spawned in its scene, and it is named in errors.</param>
    /// <param name="weapons">The gun whose in-hand model hides while the grenade is held.</param>
    /// <param name="animation">Where the throw trigger goes.</param>
    public GrenadeHand(Component host, WeaponHolder weapons, AnimationWriter animation)
    {
        this.host = host;
        this.weapons = weapons;
        this.animation = animation;
    }

    /// <summary>The grenade model in the throwing hand, shown while a grenade is in hand. Optional.</summary>
    public SceneObject? HandGrenade;

    /// <summary>What a throw lets fly: a grenade template (a <see cref="PhysicsBody"/> and a <see cref="Grenade"/> on its root).</summary>
    public Template? GrenadeTemplate;

    /// <summary>Scaled seconds from the throw input to the grenade leaving the hand.</summary>
    public float ThrowWindUp = 0.25f;

    /// <summary>Scaled seconds after the release before the gun comes back up.</summary>
    public float ThrowRecovery = 0.4f;

    /// <summary>
    /// Grenades carried, the one in hand included until it leaves the hand; <see cref="Unlimited"/>
    /// (any negative value) for a hand that never runs out, the start for every character.
    /// </summary>
    public int Count { get; set; } = Unlimited;

    /// <summary>Whether a grenade can be taken: the supply is unlimited or holds one.</summary>
    public bool HasGrenadeLeft => Count != 0;

    /// <summary>Grenades that have left the hand since the character was made.</summary>
    public int Thrown { get; private set; }

    /// <summary>Adds <paramref name="grenades"/> to a limited supply (a pickup); an unlimited one stays so.</summary>
    public void Add(int grenades)
    {
        if (Count < 0 || grenades <= 0) return;
        Count = (int)Math.Min((long)Count + grenades, int.MaxValue);
    }

    /// <summary>True from the take-grenade input until the grenade is thrown or put away; a throw may start.</summary>
    public bool IsReadyToThrow => step == Step.Ready;

    /// <summary>True while a grenade is held, from the take-grenade input until it leaves the hand or is put away.</summary>
    public bool HasGrenadeInHand => step is Step.Ready or Step.WindingUp;

    /// <summary>True from the throw input until the gun is back up.</summary>
    public bool IsThrowing => step is Step.WindingUp or Step.Recovering;

    /// <summary>True from the take-grenade input until the gun is back up: the hands are not free for the gun.</summary>
    public bool IsBusy => step != Step.None;

    /// <summary>The grenade most recently let fly, or null (also after a release the template could not make).</summary>
    public SceneObject? LastThrownGrenade { get; private set; }

    /// <summary>Where a thrown grenade starts: the hand's grenade, or a point at shoulder height in front of the body.</summary>
    public Vector3 ThrowOrigin
    {
        get
        {
            if (HandGrenade.IsAlive()) return HandGrenade.Transform.Position;
            var body = host.Transform;
            return body.Position + new Vector3(0f, 1.55f, 0f) + body.Forward * 0.35f + body.Right * 0.25f;
        }
    }

    /// <summary>The take-grenade input: the gun goes down and a grenade comes into the hand, ready to throw; with none left nothing happens.</summary>
    public void Take()
    {
        if (step != Step.None || !HasGrenadeLeft) return;
        if (GrenadeTemplate is null)
        {
            Log.ErrorOnce($"{host.Owner.Path}: Motor has no GrenadeTemplate; take-grenade ignored");
            return;
        }
        step = Step.Ready;
        Show(true);
    }

    /// <summary>The cancel-grenade input: a grenade ready to throw is put away and the gun comes back.</summary>
    public void Cancel()
    {
        if (step != Step.Ready) return;
        step = Step.None;
        Show(false);
    }

    /// <summary>
    /// Throws the grenade that is ready, so that it leaves <see cref="ThrowOrigin"/> at
    /// <paramref name="velocity"/> (metres per second) once the wind-up is over. False when no
    /// grenade is ready or the velocity is not finite.
    /// </summary>
    public bool Throw(Vector3 velocity)
    {
        if (step != Step.Ready) return false;
        if (!Numbers.IsFinite(velocity))
        {
            Log.WarnOnce($"{host.Owner.Path}: Motor refused throw velocity {velocity}");
            return false;
        }
        throwVelocity = velocity;
        step = Step.WindingUp;
        stepLeft = ThrowWindUp;
        animation.Fire(KitParameters.Throw);
        return true;
    }

    /// <summary>Lets go of a held grenade without throwing it (a death, a removal).</summary>
    public void Drop()
    {
        if (step == Step.None) return;
        step = Step.None;
        Show(false);
    }

    /// <summary>One frame of a throw under way: the release at the end of the wind-up, then the recovery.</summary>
    public void Advance(float dt)
    {
        if (step is Step.None or Step.Ready) return;
        stepLeft -= dt;
        if (stepLeft > 0f) return;
        if (step == Step.WindingUp)
        {
            Release();
            step = Step.Recovering;
            stepLeft += ThrowRecovery;
            if (stepLeft > 0f) return;
        }
        step = Step.None;
        Show(false);
    }

    void Release()
    {
        Thrown++;
        if (Count > 0) Count--;
        if (HandGrenade.IsAlive()) HandGrenade.IsActive = false;
        if (GrenadeTemplate is null) return;
        var thrown = GrenadeThrower.Launch(host, GrenadeTemplate, ThrowOrigin, Quaternion.Identity, throwVelocity, host.Owner);
        if (thrown != null) LastThrownGrenade = thrown.Owner;
    }

    void Show(bool holding)
    {
        if (HandGrenade.IsAlive()) HandGrenade.IsActive = holding;
        weapons.ShowGunInHand(!holding);
    }
}
