using System.Numerics;

namespace Breachline.Engine;

/// <summary>
/// A collision shape on a scene object. Solid volumes block rays and bodies; a volume with
/// <see cref="Trigger"/> set blocks nothing and reports objects entering it instead.
/// </summary>
public abstract class Volume : Component
{
    /// <summary>Offset of the shape's centre from the object's origin, in local space.</summary>
    public Vector3 Center;

    /// <summary>A trigger reports entries and is passed through by bodies and, unless asked, by queries.</summary>
    public bool Trigger;

    /// <summary>Collision layer 0..31; queries filter by a mask of layers.</summary>
    public int Layer;
}
