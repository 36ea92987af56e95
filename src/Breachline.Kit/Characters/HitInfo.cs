using System.Numerics;
using Breachline.Engine.Scenes;

namespace Breachline.Kit.Characters;

/// <summary>
/// What one hit carries to a <see cref="Health"/>: who dealt it, where and from which way, and
/// which hit box took it. A plain value, so passing it through the damage step allocates nothing;
/// hit boxes and the damage step fill in the later fields with <c>with</c>.
/// </summary>
public readonly record struct HitInfo
{
    /// <summary>A hit with no attacker, place or direction (falls, scripted kills).</summary>
    public HitInfo() { }

    /// <summary>A hit from <paramref name="attacker"/> at <paramref name="point"/> travelling along <paramref name="direction"/>.</summary>
    public HitInfo(SceneObject? attacker, Vector3 point, Vector3 direction)
    {
        Attacker = attacker;
        Point = point;
        Direction = direction;
    }

    /// <summary>The object that dealt the hit (a gun's character, a grenade), or null when nobody did.</summary>
    public SceneObject? Attacker { get; init; }

    /// <summary>World point of the hit.</summary>
    public Vector3 Point { get; init; }

    /// <summary>World direction the hit travelled in (zero when it has none, e.g. a blast centre).</summary>
    public Vector3 Direction { get; init; }

    /// <summary>The hit box the hit came through, or null for damage dealt to the health directly.</summary>
    public HitBox? HitBox { get; init; }

    /// <summary>The hit box's multiplier already applied to the damage; 1 without a hit box.</summary>
    public float DamageScale { get; init; } = 1f;

    /// <summary>Whether the hit box was a head.</summary>
    public bool IsHeadshot { get; init; }

    /// <summary>The damage the health took; set by the damage step before anything hears of the hit.</summary>
    public float Damage { get; init; }
}
