/*
 * Builds a Jitter box from the size times the object's scale, remembering the size used so that a
 * later change shows as outdated.
 */
using System.Numerics;
using Breachline.Engine.Data;
using Breachline.Engine.Loading;
using Jitter2.Collision.Shapes;

namespace Breachline.Engine.Physics;

/// <summary>A box-shaped volume: walls, floors, crates, cover.</summary>
public sealed class BoxVolume : Volume
{
    /// <summary>Full extents along the object's local axes, before the object's scale.</summary>
    public Vector3 Size = Vector3.One;

    Vector3 builtSize;

    protected override void ValidateShape(FieldErrors errors)
    {
        if (errors.Finite(nameof(Size), Size) && (Size.X <= 0 || Size.Y <= 0 || Size.Z <= 0)) errors.Add(nameof(Size), $"expected every side above 0, found {Size}");
    }

    internal override RigidBodyShape? BuildShape(Vector3 scale)
    {
        // Stored before the check, so a refused zero side is not reported as outdated until Size
        // changes.
        builtSize = Size;
        // A mirrored scale still works: side 2 at scale -1.5 gives 3.
        var size = Size * Vector3.Abs(scale);
        if (!Numbers.IsFinite(size) || size.X <= 0 || size.Y <= 0 || size.Z <= 0)
        {
            RefuseShape($"has no usable size ({size})");
            return null;
        }
        return new VolumeBoxShape(this, JitterConvert.ToJ(size));
    }

    internal override bool ShapeOutdated() => builtSize != Size;
}
