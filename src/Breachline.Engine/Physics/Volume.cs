using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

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

    // The world's own bookkeeping: this volume's place in its list, and whether it waits for the next flush.
    internal int index = -1;
    internal bool pending;

    RigidBodyShape? shape;
    RigidBody? carrier;
    PhysicsBody? home;
    Vector3 builtCenter;
    Vector3 pushedPosition;
    Quaternion pushedRotation;
    // The transform's Version when its pose was last compared with the pushed one.
    int pushedVersion;

    /// <summary>The body this volume moves with, or null for level geometry.</summary>
    public PhysicsBody? Body => home;

    /// <summary>The shape taking part in the simulation, or null while the volume takes no part.</summary>
    internal RigidBodyShape? Shape => shape;

    /// <summary>The body the shape hangs on: the home body's, or one of its own for level geometry.</summary>
    internal RigidBody? Carrier => carrier;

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
        errors.Finite(nameof(Center), Center);
        errors.Range(nameof(Layer), Layer, 0, 31, "a layer");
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

    /// <summary>Builds the shape for the current fields and the object's scale, remembering the centre it was built for.</summary>
    internal RigidBodyShape? BuildCurrentShape()
    {
        builtCenter = Center;
        return BuildShape(Transform.LossyScale);
    }

    /// <summary>Level geometry: the shape hangs on a static body of its own, placed at <paramref name="position"/>.</summary>
    internal void HangOnLevel(RigidBodyShape placed, RigidBody own, Vector3 position, Quaternion rotation)
    {
        pushedPosition = position;
        pushedRotation = rotation;
        pushedVersion = Transform.Version;
        carrier = own;
        shape = placed;
    }

    /// <summary>The shape hangs on <paramref name="body"/>'s Jitter body and moves with it.</summary>
    internal void HangOn(PhysicsBody body, RigidBodyShape placed)
    {
        home = body;
        carrier = body.Rigid;
        shape = placed;
    }

    internal void Unhang()
    {
        shape = null;
        carrier = null;
        home = null;
    }

    /// <summary>
    /// Level geometry whose transform moved: its static body follows. Touching nothing, a body
    /// inside its loosened broadphase box is moved without touching the broadphase.
    /// </summary>
    internal void PushPose(DynamicTree tree)
    {
        var transform = Transform;
        if (transform.Version == pushedVersion) return;
        var pos = WorldCenter;
        var rot = transform.Rotation;
        pushedVersion = transform.Version;
        if (pos == pushedPosition && rot == pushedRotation) return;
        var body = carrier!;
        if (shape is ILooseShape loose && body.Contacts.Count == 0 && body.Constraints.Count == 0)
        {
            // Touching nothing, a static body's pose setters would only wake nobody and re-insert
            // it into the broadphase, which its loose box makes needless until the shape leaves it.
            body.Data.Position = JitterConvert.ToJ(pos);
            body.Data.Orientation = JitterConvert.ToJ(rot);
            ref var bounds = ref loose.Loose;
            bounds.Enabled = true;
            shape!.UpdateWorldBoundingBox();
            if (bounds.Outgrown) tree.Update(shape);
            bounds.Outgrown = false;
        }
        // Each pose setter re-inserts the body into the broadphase; writing the position straight
        // into the body's data and letting the orientation's setter move it does that once.
        else if (rot == pushedRotation) body.Position = JitterConvert.ToJ(pos);
        else
        {
            body.Data.Position = JitterConvert.ToJ(pos);
            body.Orientation = JitterConvert.ToJ(rot);
        }
        pushedPosition = pos;
        pushedRotation = rot;
    }

    internal void RefuseShape(string why) =>
        Log.ErrorOnce($"physics: {Owner.Path}: {GetType().Name} {why}; the volume takes no part in physics");
}
