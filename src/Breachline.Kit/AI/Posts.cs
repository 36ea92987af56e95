using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Loading;
using Breachline.Engine.Navigation;
using Breachline.Engine.Scenes;
using Breachline.Kit.Cameras;
using Breachline.Kit.Characters;

namespace Breachline.Kit.AI;

/// <summary>
/// Where a character fights from, for its behaviour tree: the posts a level designer gives each
/// character in the level (world points, taken one after another through its
/// <see cref="PathAgent"/>), a turn toward the player that needs no motor, and whether the player
/// is close enough to be worth shooting at. A post the agent cannot reach is logged by the agent
/// and skipped.
/// <code>
/// { "type": "Posts", "fields": { "Points": [[-2, 0, 9], [1, 0, 8]], "Range": 20 } }
/// </code>
/// </summary>
public sealed class Posts : Component, IValidated
{
    /// <summary>The posts in the order they are taken, in world space.</summary>
    public Vector3[] Points = Array.Empty<Vector3>();

    /// <summary>Degrees per scaled second <see cref="FacePlayer"/> turns the body.</summary>
    public float TurnSpeed = 240f;

    /// <summary>Degrees off the player the body may still be for <see cref="FacePlayer"/> to succeed.</summary>
    public float FacingTolerance = 8f;

    /// <summary>Metres within which <see cref="PlayerInRange"/> holds.</summary>
    public float Range = 25f;

    PathAgent? agent;
    bool walking;

    /// <summary>The post being walked to, or the next one to take; equal to the number of posts once all were taken.</summary>
    public int NextPost { get; private set; }

    /// <summary>Whether a post is left to take.</summary>
    public bool HasNextPost() => NextPost < Points.Length;

    /// <summary>
    /// Walks to the next post: running while on the way, success on arrival, failure when no post
    /// is left, the character has no path agent, or the post cannot be reached (it is then skipped).
    /// </summary>
    public BtStatus MoveToNextPost()
    {
        if (!HasNextPost()) return BtStatus.Failure;
        agent ??= Owner.Find<PathAgent>();
        if (agent is null)
        {
            Log.ErrorOnce($"{Owner.Path}: Posts needs a PathAgent to walk to its posts");
            return BtStatus.Failure;
        }
        if (!walking)
        {
            agent.Destination = Points[NextPost];
            walking = true;
        }
        if (agent.IsMoving) return BtStatus.Running;
        walking = false;
        var arrived = agent.Arrived;
        NextPost++;
        return arrived ? BtStatus.Success : BtStatus.Failure;
    }

    /// <summary>
    /// Turns the body (its heading only) toward the living player: running while it turns, success
    /// once it faces the player, failure with no living player.
    /// </summary>
    public BtStatus FacePlayer()
    {
        if (PlayerLookup.HealthIn(Scene) is not { IsDead: false } player) return BtStatus.Failure;
        var to = player.Transform.Position - Transform.Position;
        var forward = Transform.Forward;
        if (to.X * to.X + to.Z * to.Z < 1e-8f || forward.X * forward.X + forward.Z * forward.Z < 1e-8f) return BtStatus.Success;
        var off = CameraMath.DeltaAngle(Heading(forward), Heading(to));
        var step = TurnSpeed * Clock.Delta;
        var turn = Math.Clamp(off, -step, step);
        if (turn != 0f) Transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * (MathF.PI / 180f)) * Transform.Rotation);
        return MathF.Abs(off - turn) <= FacingTolerance ? BtStatus.Success : BtStatus.Running;
    }

    /// <summary>Whether the living player stands within <see cref="Range"/>.</summary>
    public bool PlayerInRange() =>
        PlayerLookup.HealthIn(Scene) is { IsDead: false } player &&
        Vector3.DistanceSquared(player.Transform.Position, Transform.Position) <= Range * Range;

    static float Heading(Vector3 v) => MathF.Atan2(v.X, v.Z) * (180f / MathF.PI);

    protected override void OnDisabled() => walking = false;

    public void Validate(FieldErrors errors)
    {
        for (var i = 0; i < Points.Length; i++) errors.Finite($"{nameof(Points)}[{i}]", Points[i]);
        errors.Above(nameof(TurnSpeed), TurnSpeed, 0f, "degrees per second");
        errors.Range(nameof(FacingTolerance), FacingTolerance, 0f, 180f, "degrees", minIncluded: false, maxIncluded: true);
        errors.Above(nameof(Range), Range, 0f, "metres");
    }
}
