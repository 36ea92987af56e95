using System.Numerics;
using Breachline.Engine.Data;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;
using Jitter2.Dynamics;

namespace Breachline.Engine.Physics;

/// <summary>
/// A rigid body made of the volumes on its object and below it. A dynamic body is simulated and
/// its transform follows it; kinematic and static bodies follow their transform. The fields may be
/// changed at run time (a ragdoll switches from kinematic to dynamic when its character dies);
/// the change applies at the next physics step.
/// </summary>
public sealed partial class PhysicsBody : Component, IValidated
{
    public BodyKind Kind = BodyKind.Dynamic;

    /// <summary>Mass in kilograms.</summary>
    public float Mass = 1f;

    /// <summary>Share of linear velocity lost per second (0 none).</summary>
    public float Drag;

    /// <summary>Share of angular velocity lost per second.</summary>
    public float AngularDrag = 0.05f;

    public bool UseGravity = true;

    /// <summary>Whether the body may fall asleep when it comes to rest (it wakes when touched or pushed).</summary>
    public bool CanSleep = true;

    public float Friction = 0.5f;

    /// <summary>Restitution 0 (dead) … 1 (fully elastic).</summary>
    public float Bounciness;

    // The world's own bookkeeping: this body's place in its list and its depth below other bodies.
    internal int index = -1;
    internal int depth;
    Vector3 startVelocity, startAngularVelocity;

    /// <summary>Linear velocity in metres per second; for a kinematic body, the speed its transform moved at.</summary>
    public Vector3 Velocity
    {
        get => rigid is null ? startVelocity : JitterConvert.ToV(rigid.Velocity);
        set
        {
            if (!Accept(value, "velocity")) return;
            if (rigid is null) startVelocity = value;
            else if (rigid.MotionType == MotionType.Dynamic) rigid.Velocity = JitterConvert.ToJ(value);
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => rigid is null ? startAngularVelocity : JitterConvert.ToV(rigid.AngularVelocity);
        set
        {
            if (!Accept(value, "angular velocity")) return;
            if (rigid is null) startAngularVelocity = value;
            else if (rigid.MotionType == MotionType.Dynamic) rigid.AngularVelocity = JitterConvert.ToJ(value);
        }
    }

    /// <summary>True while the simulation has put the body to sleep.</summary>
    public bool IsSleeping => rigid is not null && !rigid.IsActive;

    /// <summary>Wakes the body at the next physics step.</summary>
    public void WakeUp()
    {
        if (rigid is { MotionType: not MotionType.Static }) rigid.SetActivationState(true);
    }

    /// <summary>Puts the body to sleep at the next physics step.</summary>
    public void Sleep()
    {
        if (rigid is { MotionType: not MotionType.Static }) rigid.SetActivationState(false);
    }

    /// <summary>An instant change of momentum (kilogram metres per second) through the centre of mass.</summary>
    public void Push(Vector3 impulse)
    {
        var body = Dynamic("Push", impulse);
        body?.ApplyImpulse(JitterConvert.ToJ(impulse), true);
    }

    /// <summary>An instant change of momentum applied at a world point, which also sets the body spinning.</summary>
    public void Push(Vector3 impulse, Vector3 atPoint)
    {
        if (!Accept(atPoint, "push point")) return;
        var body = Dynamic("Push", impulse);
        body?.ApplyImpulse(JitterConvert.ToJ(impulse), JitterConvert.ToJ(atPoint), true);
    }

    /// <summary>A force in newtons over the next physics step; call it every step for a steady push.</summary>
    public void PushSteadily(Vector3 force)
    {
        var body = Dynamic("PushSteadily", force);
        body?.AddForce(JitterConvert.ToJ(force), true);
    }

    /// <summary>
    /// The push of a blast of <paramref name="power"/> (an impulse at the centre) that falls off
    /// linearly to nothing at <paramref name="radius"/>, measured from <paramref name="centre"/> to
    /// the body's origin. It points away from a centre taken <paramref name="lift"/> metres lower,
    /// so bodies are thrown up as well as out. Returns the impulse given (zero out of reach).
    /// </summary>
    public Vector3 PushFromBlast(float power, Vector3 centre, float radius, float lift = 0f)
    {
        if (!float.IsFinite(power) || !float.IsFinite(radius) || radius <= 0 || !float.IsFinite(lift) || !Numbers.IsFinite(centre))
        {
            Log.ErrorOnce($"physics: {Owner.Path}: PushFromBlast refused power {power}, radius {radius}, lift {lift}, centre {centre}");
            return Vector3.Zero;
        }
        var impulse = PhysicsWorld.BlastImpulse(power, centre, radius, lift, Transform.Position);
        if (impulse != Vector3.Zero) Push(impulse);
        return impulse;
    }

    protected internal override void OnEnabled() => Scene.Physics.AddBody(this);

    protected internal override void OnDisabled() => Owner.Scene?.Physics.RemoveBody(this);

    public void Validate(FieldErrors errors)
    {
        errors.Above(nameof(Mass), Mass, 0f);
        errors.AtLeast(nameof(Drag), Drag, 0f);
        errors.AtLeast(nameof(AngularDrag), AngularDrag, 0f);
        errors.AtLeast(nameof(Friction), Friction, 0f);
        errors.Range(nameof(Bounciness), Bounciness, 0f, 1f);
    }

    RigidBody? Dynamic(string what, Vector3 amount)
    {
        if (!Accept(amount, what)) return null;
        // Volumes enabled this frame join their body at the flush; the mass must be right first.
        if (index >= 0) Scene.Physics.Flush();
        return rigid is { MotionType: MotionType.Dynamic } ? rigid : null;
    }

    bool Accept(Vector3 v, string what)
    {
        if (Numbers.IsFinite(v)) return true;
        Log.ErrorOnce($"physics: {Owner.Path}: refused non-finite {what}");
        return false;
    }
}
