using Breachline.Engine.Diagnostics;
using Breachline.Engine.Loading;
using Breachline.Engine.Routines;
using Breachline.Engine.Scenes;
using Breachline.Kit.Hooks;

namespace Breachline.Kit.Characters;

/// <summary>
/// A character's life. Every hit reaches it through <see cref="DealDamage(float, in HitInfo)"/> (directly, from a hit
/// box, or from a blast); the damage step lets the installed <see cref="IKitRules"/> weigh the hit,
/// takes the health down (never clamped: overkill shows as a negative value), raises
/// <see cref="Damaged"/>, and raises <see cref="Died"/> exactly once when it falls to 0 or below.
/// Each is the one signal of its moment: scene files bind calls to it and code adds listeners,
/// which read the hit from <see cref="LastHit"/>.
/// Optional regeneration heals per second once a delay after the last damage has passed.
/// </summary>
public sealed class Health : Component, IValidated
{
    /// <summary>Health at creation and the ceiling of regeneration.</summary>
    public float MaxHealth = 100f;

    /// <summary>While false every hit is ignored (a character in a cut-scene, a dying one).</summary>
    public bool TakesDamage = true;

    /// <summary>Health regained per scaled second; 0 turns regeneration off.</summary>
    public float Regeneration;

    /// <summary>Scaled seconds after the last damage before regeneration starts.</summary>
    public float RegenerationDelay = 3f;

    /// <summary>
    /// Raised after each hit that took health, bound calls first, then code's listeners; the
    /// health already shows the hit, and a listener may still heal the character before the death check.
    /// </summary>
    public SceneEvent Damaged = new();

    /// <summary>
    /// Raised after the first hit that took health, and never again for this character: the
    /// answer a level designer scripts to "when first hit" (a grenade thrown back) comes once.
    /// </summary>
    public SceneEvent FirstDamaged = new();

    /// <summary>Raised once, when the character dies; <see cref="LastHit"/> is the killing hit.</summary>
    public SceneEvent Died = new();

    double lastDamageAt = double.NegativeInfinity;
    bool everDamaged;

    /// <summary>Health left; the character is dead at 0 or below.</summary>
    public float CurrentHealth { get; set; }

    public bool IsDead => CurrentHealth <= 0f;

    /// <summary>The hit flinch the game runs on this character in answer to a hit, or null while none runs.</summary>
    public Routine? FlinchRoutine { get; set; }

    /// <summary>The hit nod the game runs on this character in answer to a hit, or null while none runs.</summary>
    public Routine? NodRoutine { get; set; }

    /// <summary>The last hit that took health, with its final damage.</summary>
    public HitInfo LastHit { get; private set; }

    protected override void OnCreated() => CurrentHealth = MaxHealth;

    /// <summary>
    /// The damage step. Returns true when the hit took health. Damage that is not a finite,
    /// non-negative number is logged and ignored; a hit on a dead character, while
    /// <see cref="TakesDamage"/> is off, or that comes to 0 (the rules absorbed it) takes nothing
    /// and raises nothing.
    /// </summary>
    public bool DealDamage(float amount, in HitInfo hit)
    {
        if (!IsUsableAmount(amount, "damage")) return false;
        if (IsDead || !TakesDamage) return false;

        amount = KitHooks.WeighDamage(this, hit, amount);
        if (!IsUsableAmount(amount, "damage after the rules")) return false;
        if (amount == 0f) return false;

        CurrentHealth -= amount;
        lastDamageAt = Owner.Scene?.Clock.Now ?? 0;
        var taken = hit with { Damage = amount };
        LastHit = taken;

        Damaged.Invoke();
        if (!everDamaged)
        {
            everDamaged = true;
            FirstDamaged.Invoke();
        }

        // A listener may have healed the character in the meantime.
        if (IsDead) Died.Invoke();
        return true;
    }

    /// <summary>Deals damage with no attacker or place (falls, scripted kills).</summary>
    public bool DealDamage(float amount) => DealDamage(amount, new HitInfo());

    protected override void OnFrame()
    {
        if (Regeneration <= 0f || IsDead || CurrentHealth >= MaxHealth) return;
        if (Clock.Now - lastDamageAt < RegenerationDelay) return;
        CurrentHealth = MathF.Min(MaxHealth, CurrentHealth + Regeneration * Clock.Delta);
    }

    bool IsUsableAmount(float amount, string what)
    {
        if (float.IsFinite(amount) && amount >= 0f) return true;
        Log.Error($"{Owner?.Path ?? "?"}: Health ignored {what} of {amount}");
        return false;
    }

    public void Validate(FieldErrors errors)
    {
        errors.Above(nameof(MaxHealth), MaxHealth, 0f);
        errors.AtLeast(nameof(Regeneration), Regeneration, 0f);
        errors.AtLeast(nameof(RegenerationDelay), RegenerationDelay, 0f);
    }
}
