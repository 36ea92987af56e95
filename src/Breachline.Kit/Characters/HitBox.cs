using Breachline.Engine.Diagnostics;
using Breachline.Engine.Loading;
using Breachline.Engine.Physics;
using Breachline.Engine.Scenes;
using Breachline.Kit.Hooks;

namespace Breachline.Kit.Characters;

/// <summary>
/// One body part a shot can hit: a volume and the multiplier its hits deal. Hits are passed on,
/// scaled, to the <see cref="Health"/> named in <see cref="Target"/> or, by default, the nearest
/// one up the hierarchy (looked up once and remembered). A scale of <see cref="HeadScale"/> or
/// more makes the part a head.
/// </summary>
public sealed class HitBox : Component, IValidated
{
    /// <summary>The smallest damage scale that makes a hit box a head.</summary>
    public const float HeadScale = 5f;

    /// <summary>The volume shots hit; the volume on the same object when left empty.</summary>
    public Volume? Volume;

    /// <summary>Multiplier applied to the damage of every hit on this part.</summary>
    public float DamageScale = 1f;

    /// <summary>The health that takes this part's hits; the nearest one above when left empty.</summary>
    public Health? Target;

    Health? found;

    /// <summary>Whether hits here count as headshots.</summary>
    public bool IsHead => DamageScale >= HeadScale;

    /// <summary>Set the first time a hit here counted as a headshot; it stays set while the scene lives, so a part counts one headshot per attempt.</summary>
    public bool HeadshotCounted { get; set; }

    /// <summary>Hits this part has taken since the scene loaded, the current one included while its hooks run.</summary>
    public int Hits { get; private set; }

    /// <summary>The health this part's hits go to, or null when there is none above it.</summary>
    public Health? Health
    {
        get
        {
            if (Target.IsAlive()) return Target;
            if (!found.IsAlive()) found = Owner.FindAbove<Health>();
            return found;
        }
    }

    protected override void OnCreated() => Volume ??= Owner.Find<Volume>();

    /// <summary>
    /// The hit step: counts the hit, lets the rules hear of it (before any damage, so a killing
    /// head hit still counts), then deals <paramref name="damage"/> × <see cref="DamageScale"/> to
    /// the health. Returns whether the health took it.
    /// </summary>
    public bool TakeHit(float damage, in HitInfo hit)
    {
        Hits++;
        var scaled = hit with { HitBox = this, DamageScale = DamageScale, IsHeadshot = IsHead };
        KitHooks.RaiseHitBoxHit(this, scaled);
        var health = Health;
        if (health is null)
        {
            Log.WarnOnce($"{Owner.Path}: HitBox has no Health above it; its hits do nothing");
            return false;
        }
        return health.DealDamage(damage * DamageScale, scaled);
    }

    /// <summary>The hit box whose volume is <paramref name="volume"/>, or null (a wall, a crate).</summary>
    public static HitBox? Of(Volume? volume)
    {
        if (volume is null || volume.IsRemoved) return null;
        var components = volume.Owner.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is HitBox { IsRemoved: false } box && (box.Volume ?? volume) == volume) return box;
        return null;
    }

    public void Validate(FieldErrors errors)
    {
        errors.AtLeast(nameof(DamageScale), DamageScale, 0f);
        if (Volume is null && Owner.Find<Volume>() is null)
            errors.Add(nameof(Volume), "no volume given and none on this object: nothing could hit this part");
    }
}
