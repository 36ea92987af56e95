using System.Numerics;
using Breachline.Engine.Loading;
using Jitter2.Collision.Shapes;

namespace Breachline.Engine.Physics;

/// <summary>
/// An upright capsule (along the object's local Y axis): characters, limbs, checkpoint triggers.
/// <see cref="Height"/> is the full height from tip to tip; a height below twice the radius makes
/// a sphere of that radius.
/// </summary>
public sealed class CapsuleVolume : Volume
{
    public float Radius = 0.5f;

    /// <summary>Tip-to-tip height before the object's scale (Y scale applies; the radius takes the larger of X and Z).</summary>
    public float Height = 2f;

    float builtRadius, builtHeight;

    protected override void ValidateShape(FieldErrors errors)
    {
        errors.Above(nameof(Radius), Radius, 0f);
        errors.AtLeast(nameof(Height), Height, 0f);
    }

    internal override RigidBodyShape? BuildShape(Vector3 scale)
    {
        builtRadius = Radius;
        builtHeight = Height;
        var s = Vector3.Abs(scale);
        var radius = Radius * MathF.Max(s.X, s.Z);
        var height = Height * s.Y;
        if (!float.IsFinite(radius) || radius <= 0 || !float.IsFinite(height) || height < 0)
        {
            RefuseShape($"has no usable radius and height ({radius}, {height})");
            return null;
        }
        return new VolumeCapsuleShape(this, radius, MathF.Max(0f, height - 2f * radius));
    }

    internal override bool ShapeOutdated() => builtRadius != Radius || builtHeight != Height;
}
