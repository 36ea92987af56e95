using System.Numerics;
using Breachline.Engine.Loading;
using Jitter2.Collision.Shapes;

namespace Breachline.Engine.Physics;

/// <summary>A ball-shaped volume: grenades, heads, round pickups and trigger zones.</summary>
public sealed class SphereVolume : Volume
{
    /// <summary>Radius before the object's scale (the largest scale axis applies).</summary>
    public float Radius = 0.5f;

    float builtRadius;

    protected override void ValidateShape(FieldErrors errors)
    {
        errors.Above(nameof(Radius), Radius, 0f);
    }

    internal override RigidBodyShape? BuildShape(Vector3 scale)
    {
        builtRadius = Radius;
        var s = Vector3.Abs(scale);
        var radius = Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        if (!float.IsFinite(radius) || radius <= 0)
        {
            RefuseShape($"has no usable radius ({radius})");
            return null;
        }
        return new VolumeSphereShape(this, radius);
    }

    internal override bool ShapeOutdated() => builtRadius != Radius;
}
