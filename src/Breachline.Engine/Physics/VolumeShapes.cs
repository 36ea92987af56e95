using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Breachline.Engine;

/// <summary>A Jitter shape that knows the volume it stands for, so queries and contacts map back without a lookup.</summary>
interface IVolumeShape
{
    Volume Volume { get; }
}

sealed class VolumeBoxShape(Volume volume, JVector size) : BoxShape(size), IVolumeShape
{
    public Volume Volume { get; } = volume;
}

sealed class VolumeSphereShape(Volume volume, float radius) : SphereShape(radius), IVolumeShape
{
    public Volume Volume { get; } = volume;
}

sealed class VolumeCapsuleShape(Volume volume, float radius, float length) : CapsuleShape(radius, length), IVolumeShape
{
    public Volume Volume { get; } = volume;
}

/// <summary>A volume's shape placed off its body's origin (a centre offset, or a volume on a child object).</summary>
sealed class VolumeOffsetShape(Volume volume, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IVolumeShape
{
    public Volume Volume { get; } = volume;
}
