using System.Numerics;
using Breachline.Engine.Physics;
using Breachline.Engine.Scenes;
using Breachline.Kit.Characters;

namespace Breachline.Kit.Hooks;

/// <summary>What one gun shot's ray struck, as the gun-shot hook hears it.</summary>
public readonly record struct ShotHit
{
    /// <summary>The volume the ray stopped at, or null when the shot hit nothing.</summary>
    public Volume? Volume { get; init; }

    /// <summary>The hit box of that volume, when it belongs to a character.</summary>
    public HitBox? HitBox { get; init; }

    /// <summary>World point where the ray stopped (its far end on a miss).</summary>
    public Vector3 Point { get; init; }

    /// <summary>Surface normal at the point; zero on a miss.</summary>
    public Vector3 Normal { get; init; }

    /// <summary>The ray's direction, unit length.</summary>
    public Vector3 Direction { get; init; }

    /// <summary>Distance from the muzzle or camera to the point.</summary>
    public float Distance { get; init; }

    /// <summary>The damage the shot carries before any hit box scale.</summary>
    public float Damage { get; init; }

    /// <summary>The object the ray stopped at, or null on a miss.</summary>
    public SceneObject? Object => Volume?.Owner;
}
