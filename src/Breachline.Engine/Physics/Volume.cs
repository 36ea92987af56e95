using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;
using Jitter2.Collision.Shapes;

namespace Breachline.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. Solid volumes block rays and bodies; a volume with
/// <see cref="Trigger"/> set blocks nothing and reports objects entering it instead. A volume on
/// (or below) an object with a <see cref="PhysicsBody"/> moves with that body; any other volume is
/// level geometry that follows its own transform.
/// </summary>
/// <remarks>
/// The object's scale is read when the volume is registered; a change of shape fields is picked
/// up at the next physics step, a change of scale only through <see cref="Rebuild"/>. A volume on a
/// child of its body's object keeps the offset from the body it had when it joined it.
/// </remarks>
public abstract class Volume : Component, IValidated
{
    /// <summary>Offset of the shape's centre from the object's origin, in local space.</summary>
    public Vector3 Center;

    /// <summary>A trigger reports entries and is passed through by bodies and, unless asked, by queries.</summary>
    public bool Trigger;

    /// <summary>Collision layer 0..31; queries filter by a mask of layers.</summary>
    public int Layer;

    internal RigidBodyShape? shape;
    /// <summary>The body the shape hangs on: the home body's, or one of its own for level geometry.</summary>
    internal Jitter2.Dynamics.RigidBody? carrier;
    internal PhysicsBody? home;
    internal int index = -1;
    internal bool pending;
    internal Vector3 builtCenter;
    internal Vector3 pushedPosition;
    internal Quaternion pushedRotation;
    /// <summary>The transform's <see cref="Transform.Version"/> when its pose was last compared with the pushed one.</summary>
    internal int pushedVersion;

    /// <summary>The body this volume moves with, or null for level geometry.</summary>
    public PhysicsBody? Body => home;

    /// <summary>The layer as a query mask bit.</summary>
    public int LayerMask => 1 << (Layer & 31);

    /// <summary>The shape's centre in world space.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    protected internal override void OnEnabled() => Scene.Physics.AddVolume(this);

    protected internal override void OnDisabled() => Owner.Scene?.Physics.RemoveVolume(this);

    /// <summary>Rebuilds the collision shape from the current fields and the object's scale.</summary>
    public void Rebuild()
    {
        if (index >= 0) Scene.Physics.Rehome(this);
    }

    public void Validate(FieldErrors errors)
    {
        if (!PhysicsChecks.IsFinite(Center)) errors.Add(nameof(Center), "expected finite numbers");
        if (Layer is < 0 or > 31) errors.Add(nameof(Layer), "expected a layer from 0 to 31");
        ValidateShape(errors);
    }

    /// <summary>Reports bad shape fields (sizes, radius) by field name.</summary>
    protected abstract void ValidateShape(FieldErrors errors);

    /// <summary>
    /// Makes the Jitter shape for the current fields at world <paramref name="scale"/>, or null
    /// (after logging why) when the values cannot make a shape.
    /// </summary>
    internal abstract RigidBodyShape? BuildShape(Vector3 scale);

    /// <summary>True when the shape fields differ from those the current shape was built from.</summary>
    internal abstract bool ShapeOutdated();

    internal bool Outdated() => builtCenter != Center || ShapeOutdated();

    internal void RefuseShape(string why) =>
        Log.ErrorOnce($"physics: {Owner.Path}: {GetType().Name} {why}; the volume takes no part in physics");
}
