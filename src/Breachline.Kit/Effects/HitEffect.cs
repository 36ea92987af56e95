using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;
using Breachline.Kit.Characters;

namespace Breachline.Kit.Effects;

/// <summary>
/// Shows every hit a character takes: listens to its <see cref="Health"/> and plays the effect
/// template (blood) at the hit point, facing back along the shot. Copies of the template are
/// made once and reused in turn, so steady fighting spawns nothing; a copy is only reused after
/// the others, which leaves each burst time to fly out.
/// </summary>
public sealed class HitEffect : Component, IValidated
{
    /// <summary>Longest pool a character may ask for.</summary>
    public const int MostCopies = 64;

    /// <summary>The effect played at each hit.</summary>
    public Template? Effect;

    /// <summary>The health whose hits are shown; the nearest one on or above this object when left empty.</summary>
    public Health? Target;

    /// <summary>Copies of the effect kept ready.</summary>
    public int PoolSize = 6;

    /// <summary>Metres the effect starts out from the surface, so it is not buried in the part it hit.</summary>
    public float SurfaceOffset = 0.02f;

    readonly Action onDamage;
    readonly EffectPool pool = new();
    Health? listening;

    public HitEffect() => onDamage = () => Show(listening?.LastHit ?? new HitInfo());

    /// <summary>How many hits have been shown.</summary>
    public int Shown { get; private set; }

    /// <summary>The copy the last hit played, or null before the first.</summary>
    public SceneObject? LastShown => pool.LastShown;

    /// <summary>The health this effect listens to, or null when there is none.</summary>
    public Health? Listening => listening;

    protected override void OnEnabled()
    {
        listening = Target ?? Owner.FindAbove<Health>();
        if (listening is null) Log.WarnOnce($"{Owner.Path}: HitEffect finds no Health to listen to; it shows nothing");
        else listening.Damaged.AddListener(onDamage);
    }

    protected override void OnDisabled()
    {
        listening?.Damaged.RemoveListener(onDamage);
        listening = null;
    }

    protected override void OnDestroyed() => pool.Release(Owner.Scene);

    /// <summary>Shows <paramref name="hit"/>: at its point, facing back along its direction; a hit without a place shows at the chest.</summary>
    public void Show(in HitInfo hit)
    {
        var placed = hit.HitBox is not null || hit.Direction != Vector3.Zero || hit.Point != Vector3.Zero;
        var point = placed ? hit.Point : (listening?.Transform ?? Transform).TransformPoint(new Vector3(0f, 1.3f, 0f));
        Show(point, NormalOf(hit, point));
    }

    /// <summary>Plays the effect at <paramref name="point"/> facing <paramref name="normal"/>.</summary>
    public void Show(Vector3 point, Vector3 normal)
    {
        if (Effect is null) return;
        Ready();
        pool.Play(point, normal, SurfaceOffset);
        Shown++;
    }

    static Vector3 NormalOf(in HitInfo hit, Vector3 point)
    {
        if (hit.Direction.LengthSquared() > 1e-10f) return -hit.Direction;
        if (hit.HitBox?.Volume is { } volume)
        {
            var outward = point - volume.WorldCenter;
            if (outward.LengthSquared() > 1e-10f) return outward;
        }
        return Vector3.UnitY;
    }

    void Ready() => pool.Fill(Scene, Effect!, Math.Clamp(PoolSize, 1, MostCopies), Transform.Position);

    protected override void OnStarted()
    {
        if (Effect is not null) Ready();
    }

    public void Validate(FieldErrors errors)
    {
        if (Effect is null) errors.Add(nameof(Effect), "missing the effect template, e.g. {\"template\": \"blood\"}");
        errors.Range(nameof(PoolSize), PoolSize, 1, MostCopies, "a count");
        errors.AtLeast(nameof(SurfaceOffset), SurfaceOffset, 0f);
    }
}
