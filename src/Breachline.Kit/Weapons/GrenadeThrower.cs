using System.Numerics;
using Breachline.Engine.Data;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Loading;
using Breachline.Engine.Physics;
using Breachline.Engine.Scenes;

namespace Breachline.Kit.Weapons;

/// <summary>
/// Throws grenades for the character it sits on: works out the launch velocity from the hand
/// toward an aim point or along an aim direction at <see cref="ThrowSpeed"/>, traces the path it
/// will take for the HUD's aim line (stopping where it first meets the level), and throws: a copy
/// of <see cref="GrenadeTemplate"/> at the hand, its body given that velocity and its fuse armed
/// on the character's behalf. The character's own volumes never stop the path.
/// </summary>
public sealed class GrenadeThrower : Component, IValidated
{
    /// <summary>The grenade thrown; it must carry a <see cref="PhysicsBody"/> and a <see cref="Grenade"/>.</summary>
    public Template? GrenadeTemplate;

    /// <summary>Where throws leave from; when empty, <see cref="HandOffset"/> from the character.</summary>
    public Transform? Hand;

    /// <summary>Where throws leave from without a hand, in the character's own space.</summary>
    public Vector3 HandOffset = new(0.3f, 1.6f, 0.3f);

    /// <summary>Launch speed in metres per second.</summary>
    public float ThrowSpeed = 14f;

    /// <summary>Aims at the steeper of the two arcs that reach a point (over cover) instead of the flatter.</summary>
    public bool Lob;

    /// <summary>Seconds of flight between two points of the aim path.</summary>
    public float PreviewStep = 0.05f;

    /// <summary>Radius of the ball the aim path is swept with: the grenade's.</summary>
    public float GrenadeRadius = 0.1f;

    /// <summary>Layers that stop the aim path.</summary>
    public int ArcLayers = PhysicsWorld.AllLayers;

    /// <summary>Raised for code after each throw, with the grenade thrown.</summary>
    public event Action<GrenadeThrower, Grenade>? Thrown;

    /// <summary>The world point throws leave from now.</summary>
    public Vector3 HandPosition => Hand.IsAlive() ? Hand.Position : Transform.TransformPoint(HandOffset);

    /// <summary>
    /// The launch velocity from the hand that lands on <paramref name="point"/>; when it is out of
    /// reach, the throw that comes nearest (see <see cref="GrenadeArc.TrySolve"/>).
    /// </summary>
    public Vector3 VelocityToward(Vector3 point)
    {
        GrenadeArc.TrySolve(HandPosition, point, ThrowSpeed, Scene.Physics.Gravity, out var velocity, Lob);
        return velocity;
    }

    /// <summary>
    /// The aim path of a throw from <paramref name="origin"/> at <paramref name="velocity"/>, into
    /// <paramref name="into"/> (at most <paramref name="maxPoints"/> points, the last where it first
    /// touches the level). Returns whether it touches anything within those points.
    /// </summary>
    public bool PreviewArc(Vector3 origin, Vector3 velocity, List<Vector3> into, int maxPoints) =>
        GrenadeArc.Preview(Scene.Physics, origin, velocity, into, maxPoints, out _, PreviewStep, GrenadeRadius, ArcLayers, Holding.HolderOf(Owner));

    /// <summary>Throws toward <paramref name="point"/>; see <see cref="Throw(Vector3)"/>.</summary>
    public Grenade? ThrowToward(Vector3 point) => Throw(VelocityToward(point));

    /// <summary>
    /// Throws a grenade from the hand at <paramref name="velocity"/> and arms it. Returns the
    /// grenade, or null (logged) when the thrower is inactive, has no template, the template lacks
    /// a body or grenade, or the velocity is not finite.
    /// </summary>
    public Grenade? Throw(Vector3 velocity)
    {
        if (!IsActiveAndEnabled) return null;
        if (GrenadeTemplate is null)
        {
            Log.ErrorOnce($"{Owner.Path}: GrenadeThrower has no GrenadeTemplate; nothing is thrown");
            return null;
        }
        if (!Numbers.IsFinite(velocity))
        {
            Log.ErrorOnce($"{Owner.Path}: GrenadeThrower refused velocity {velocity}");
            return null;
        }
        var grenade = Launch(this, GrenadeTemplate, HandPosition, Transform.Rotation, velocity, Holding.HolderOf(Owner));
        if (grenade is null) return null;
        if (Thrown != null)
        {
            try { Thrown(this, grenade); }
            catch (Exception ex) { Scene.Report(this, nameof(Thrown), ex); }
        }
        return grenade;
    }

    /// <summary>
    /// Lets a grenade fly: a copy of <paramref name="template"/> at <paramref name="origin"/>, its
    /// body sent off at <paramref name="velocity"/> and its fuse armed for <paramref name="attacker"/>.
    /// The one release both this thrower and a motor's throw go through. Returns null (logged, the
    /// copy removed) when the template lacks a body or a grenade on its root.
    /// </summary>
    internal static Grenade? Launch(Component thrower, Template template, Vector3 origin, Quaternion rotation, Vector3 velocity, SceneObject attacker)
    {
        var obj = thrower.Spawn(template, origin, rotation);
        var body = obj.Find<PhysicsBody>();
        var grenade = obj.Find<Grenade>();
        if (body is null || grenade is null)
        {
            Log.ErrorOnce($"{thrower.Owner.Path}: template \"{template.Name}\" needs a PhysicsBody and a Grenade on its root to be thrown");
            thrower.Destroy(obj);
            return null;
        }
        body.Kind = BodyKind.Dynamic;
        body.Velocity = velocity;
        grenade.Arm(attacker);
        return grenade;
    }

    public void Validate(FieldErrors errors)
    {
        errors.Above(nameof(ThrowSpeed), ThrowSpeed, 0f);
        errors.Above(nameof(PreviewStep), PreviewStep, 0f, "seconds");
        errors.AtLeast(nameof(GrenadeRadius), GrenadeRadius, 0f);
        errors.Finite(nameof(HandOffset), HandOffset);
    }
}
