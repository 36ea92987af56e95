using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Breachline.Engine.Physics;

/// <summary>A Jitter shape that knows the volume it stands for, so queries and contacts map back without a lookup.</summary>
interface IVolumeShape
{
    Volume Volume { get; }
}

/// <summary>
/// A loosened bounding box for level geometry moved by its transform every step (hit boxes on an
/// animated rig). The broadphase re-inserts a proxy whenever its box changes; holding a box grown
/// by <see cref="Margin"/> until the shape leaves it turns a re-insert per step into one every few
/// steps. A box that moved since the step before is also stretched ahead along that move, a few
/// steps' worth, so a running soldier's hit boxes leave their held box far less often. The box
/// only ever contains the tight one, so queries and contacts, which confirm every candidate
/// against the exact shape, find the same things.
/// </summary>
struct LooseBounds
{
    const float Margin = 0.15f;

    /// <summary>Steps of the last move the held box reaches ahead.</summary>
    const float StepsAhead = 4f;

    /// <summary>Moves longer than this in one step (a teleport) are not stretched for.</summary>
    const float LongestMove = 1f;

    public bool Enabled;
    /// <summary>Set when the held box had to be replaced, so the proxy must be re-inserted.</summary>
    public bool Outgrown;
    JBoundingBox held;
    JVector lastMin;
    bool seen;

    public void Hold(ref JBoundingBox box)
    {
        if (!Enabled) return;
        var moved = seen ? box.Min - lastMin : JVector.Zero;
        lastMin = box.Min;
        seen = true;
        if (!JBoundingBox.Contains(in held, in box))
        {
            var grow = new JVector(Margin);
            var min = box.Min - grow;
            var max = box.Max + grow;
            if (moved.LengthSquared() < LongestMove * LongestMove)
            {
                var ahead = moved * StepsAhead;
                min += JVector.Min(ahead, JVector.Zero);
                max += JVector.Max(ahead, JVector.Zero);
            }
            held = new JBoundingBox(min, max);
            Outgrown = true;
        }
        box = held;
    }
}

/// <summary>A shape that can hold a <see cref="LooseBounds"/> box.</summary>
interface ILooseShape
{
    ref LooseBounds Loose { get; }
}

sealed class VolumeBoxShape(Volume volume, JVector size) : BoxShape(size), IVolumeShape, ILooseShape
{
    LooseBounds loose;

    public Volume Volume { get; } = volume;

    public ref LooseBounds Loose => ref loose;

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        base.CalculateBoundingBox(in orientation, in position, out box);
        loose.Hold(ref box);
    }
}

sealed class VolumeSphereShape(Volume volume, float radius) : SphereShape(radius), IVolumeShape, ILooseShape
{
    LooseBounds loose;

    public Volume Volume { get; } = volume;

    public ref LooseBounds Loose => ref loose;

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        base.CalculateBoundingBox(in orientation, in position, out box);
        loose.Hold(ref box);
    }
}

sealed class VolumeCapsuleShape(Volume volume, float radius, float length) : CapsuleShape(radius, length), IVolumeShape, ILooseShape
{
    LooseBounds loose;

    public Volume Volume { get; } = volume;

    public ref LooseBounds Loose => ref loose;

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        base.CalculateBoundingBox(in orientation, in position, out box);
        loose.Hold(ref box);
    }
}

/// <summary>A volume's shape placed off its body's origin (a centre offset, or a volume on a child object).</summary>
sealed class VolumeOffsetShape(Volume volume, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IVolumeShape
{
    public Volume Volume { get; } = volume;
}
