using System.Numerics;
using Breachline.Engine.Animations;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Loading;
using Breachline.Engine.Physics;
using Breachline.Engine.Scenes;
using Breachline.Kit.Characters;

namespace Breachline.Kit.Effects;

/// <summary>
/// Lets a primitive humanoid rig fall as a ragdoll when its character dies. While the character
/// lives nothing of it takes part in physics: the limbs are posed by the animation and shot
/// through their hit boxes. At death the animation stops, the body capsule is switched off and
/// each limb part gets a dynamic body (its hit box volumes become its colliders) jointed to its
/// parent limb, starting from the pose it died in and pushed by the killing hit. The limbs are
/// tagged <see cref="BodyTag"/> so blasts find and push them.
/// </summary>
public sealed class Ragdoll : Component, IValidated
{
    /// <summary>The tag explosions look for on the bodies they push.</summary>
    public const string BodyTag = "Dummie";

    /// <summary>The health whose death switches the ragdoll on; the nearest on or above this object when left empty.</summary>
    public Health? Target;

    /// <summary>The capsule the living character moves and collides with; the one on this object when left empty.</summary>
    public CapsuleVolume? BodyCapsule;

    /// <summary>Kilograms of the whole character, shared out over the limbs.</summary>
    public float Mass = 75f;

    /// <summary>Momentum (kilogram metres per second) the killing hit gives the limb it struck, along its direction.</summary>
    public float ImpactImpulse = 45f;

    /// <summary>Share of linear speed the limbs lose per second, so a body settles instead of sliding.</summary>
    public float Drag = 0.2f;

    /// <summary>Share of spin the limbs lose per second.</summary>
    public float AngularDrag = 2f;

    readonly Action onKilled;
    readonly List<PhysicsBody> bodies = new();
    Health? listening;

    public Ragdoll() => onKilled = () => SwitchOn(listening?.LastHit ?? new HitInfo());

    /// <summary>True once the character has gone limp.</summary>
    public bool IsOn { get; private set; }

    /// <summary>The limb bodies, empty while the character lives.</summary>
    public IReadOnlyList<PhysicsBody> Bodies => bodies;

    protected override void OnEnabled()
    {
        listening = Target ?? Owner.FindAbove<Health>();
        if (listening is null) Log.WarnOnce($"{Owner.Path}: Ragdoll finds no Health; it switches on only when asked");
        else listening.Died.AddListener(onKilled);
    }

    protected override void OnDisabled()
    {
        listening?.Died.RemoveListener(onKilled);
        listening = null;
    }

    /// <summary>Goes limp now, pushed by <paramref name="hit"/> (its direction and point; none for a hit without a place).</summary>
    public void SwitchOn(in HitInfo hit)
    {
        if (IsOn || Owner.Scene is null) return;
        IsOn = true;
        if (Owner.Find<Animation>() is { } animation) animation.Enabled = false;
        var capsule = BodyCapsule ?? Owner.Find<CapsuleVolume>();
        if (capsule is not null) capsule.Enabled = false;

        var share = 0f;
        foreach (var bone in RagdollBone.Humanoid) share += bone.MassShare;
        foreach (var bone in RagdollBone.Humanoid) AddLimb(bone, Mass * bone.MassShare / share);
        if (bodies.Count == 0)
        {
            Log.Warn($"{Owner.Path}: Ragdoll finds none of the rig's limbs; nothing falls");
            return;
        }
        Push(hit);
    }

    void AddLimb(in RagdollBone bone, float mass)
    {
        var part = Owner.FindDescendant(bone.Part);
        if (part is null)
        {
            Log.WarnOnce($"{Owner.Path}: Ragdoll: the rig has no part \"{bone.Part}\"");
            return;
        }
        part.Tag = BodyTag;
        var body = new PhysicsBody { Kind = BodyKind.Dynamic, Mass = mass, Drag = Drag, AngularDrag = AngularDrag, Friction = 0.8f };
        part.AddComponent(body);
        bodies.Add(body);
        if (bone.Parent is null) return;
        var parent = ParentBody(part);
        if (parent is null) return;
        part.AddComponent(new PhysicsJoint
        {
            Kind = bone.Kind,
            ConnectedBody = parent,
            Anchor = Vector3.Zero,
            Axis = bone.Axis,
            MinAngle = bone.Min,
            MaxAngle = bone.Max,
            ConeAngle = bone.Kind == JointKind.Cone ? bone.Cone : 45f,
            TwistAngle = bone.Twist,
        });
    }

    PhysicsBody? ParentBody(SceneObject part)
    {
        for (var o = part.Parent; o != null && o != Owner; o = o.Parent)
            if (o.Find<PhysicsBody>() is { } body && bodies.Contains(body)) return body;
        return null;
    }

    /// <summary>The killing hit's momentum goes to the limb it struck, or to the one nearest its point.</summary>
    void Push(in HitInfo hit)
    {
        if (ImpactImpulse <= 0f || hit.Direction.LengthSquared() < 1e-10f) return;
        var struck = hit.HitBox?.Owner.FindAbove<PhysicsBody>();
        if (struck is null || !bodies.Contains(struck))
        {
            struck = bodies[0];
            var best = float.MaxValue;
            foreach (var b in bodies)
            {
                var d = Vector3.DistanceSquared(b.Transform.Position, hit.Point);
                if (d < best) { best = d; struck = b; }
            }
        }
        struck.Push(Vector3.Normalize(hit.Direction) * ImpactImpulse, hit.Point);
    }

    public void Validate(FieldErrors errors)
    {
        errors.Above(nameof(Mass), Mass, 0f);
        errors.AtLeast(nameof(ImpactImpulse), ImpactImpulse, 0f);
        errors.AtLeast(nameof(Drag), Drag, 0f);
        errors.AtLeast(nameof(AngularDrag), AngularDrag, 0f);
    }
}
