using System.Numerics;
using Breachline.Engine.Scenes;
using Breachline.Kit.Cameras;
using Breachline.Kit.Hooks;

namespace Breachline.Kit.Weapons;

/// <summary>
/// What <see cref="Gun.TryFire(ViewRay)"/> did: whether a round went off and, when it did, what
/// its ray struck (the same record the gun-shot hook hears).
/// </summary>
public readonly record struct ShotResult(bool Fired, ShotHit Hit)
{
    /// <summary>No round went off (reloading, empty, too soon, semi-automatic trigger not released).</summary>
    public static ShotResult NotFired => default;

    /// <summary>A round went off and its ray stopped at a volume.</summary>
    public bool IsHit => Fired && Hit.Volume is not null;

    public Vector3 Point => Hit.Point;
    public Vector3 Normal => Hit.Normal;
    public SceneObject? Object => Hit.Object;
}
