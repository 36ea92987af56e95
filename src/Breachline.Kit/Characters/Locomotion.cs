using System.Numerics;
using Breachline.Engine.Data;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Navigation;
using Breachline.Engine.Scenes;

namespace Breachline.Kit.Characters;

/// <summary>
/// A character's feet: direct movement along a move input, runs along the nav mesh with the
/// character's path agent, sprint and the one-frame crouch input, and the speeds the body
/// actually moved at (whatever moved it), which the animation shows.
/// </summary>
public sealed class Locomotion
{
    readonly Component host;
    PathAgent? agent;
    Vector3 moveInput, moveDirection, lastPosition;
    bool pathRun, crouchRequested;

    /// <param name="host">The component whose object is the body.</param>
    public Locomotion(Component host) => this.host = host;

    /// <summary>Running speed in metres per second, for direct input and for runs started with <see cref="RunTo"/>.</summary>
    public float RunSpeed = 3.5f;

    /// <summary>How much faster a sprint is than a run.</summary>
    public float SprintMultiplier = 1.6f;

    /// <summary>Share of the running speed left while crouched.</summary>
    public float CrouchSpeedFactor = 0.45f;

    /// <summary>Held sprint input: the character sprints while it moves, is not aiming and is not crouched.</summary>
    public bool SprintInput;

    /// <summary>
    /// The direct move input: a world direction on the ground whose length (at most 1) is the share
    /// of full speed. It holds until changed; <see cref="Stop"/> clears it. A value that is not
    /// finite is refused with a warning.
    /// </summary>
    public Vector3 MoveInput
    {
        get => moveInput;
        set
        {
            if (!Numbers.IsFinite(value))
            {
                Log.WarnOnce($"{host.Owner.Path}: Motor refused move input {value}");
                return;
            }
            var flat = new Vector3(value.X, 0f, value.Z);
            moveInput = flat.LengthSquared() > 1f ? Vector3.Normalize(flat) : flat;
            if (moveInput != Vector3.Zero && pathRun) HaltRun();
        }
    }

    /// <summary>The direction the feet moved the body this frame by direct input (zero on a path run).</summary>
    public Vector3 MoveDirection => moveDirection;

    /// <summary>True while the character sprints.</summary>
    public bool IsSprinting { get; private set; }

    /// <summary>True in a frame the crouch input reached the feet.</summary>
    public bool IsCrouching { get; private set; }

    /// <summary>Ground speed the body moved at last frame, in metres per second, whatever moved it.</summary>
    public float Speed { get; private set; }

    /// <summary>Last frame's ground speed along the body's facing (backwards negative), metres per second.</summary>
    public float ForwardSpeed { get; private set; }

    /// <summary>Last frame's ground speed to the body's right (left negative), metres per second.</summary>
    public float SideSpeed { get; private set; }

    /// <summary>True while the body moves faster than a slow shuffle.</summary>
    public bool IsMoving => Speed > 0.1f;

    /// <summary>True while a run started with <see cref="RunTo"/> is under way.</summary>
    public bool IsRunningPath => pathRun;

    /// <summary>
    /// Runs to <paramref name="destination"/> along the nav mesh with the character's path agent,
    /// at the running (or sprinting) speed. Without a path agent it is refused with an error.
    /// </summary>
    public void RunTo(Vector3 destination)
    {
        agent ??= host.Owner.Find<PathAgent>();
        if (agent is null)
        {
            Log.ErrorOnce($"{host.Owner.Path}: Motor.RunTo needs a PathAgent on the character");
            return;
        }
        moveInput = Vector3.Zero;
        agent.Speed = TopSpeed();
        agent.Destination = destination;
        pathRun = agent.IsMoving;
    }

    /// <summary>Stops at once: the move input is cleared and a run along a path ends.</summary>
    public void Stop()
    {
        moveInput = Vector3.Zero;
        moveDirection = Vector3.Zero;
        if (pathRun) HaltRun();
    }

    /// <summary>Stops for good: as <see cref="Stop"/>, and the path agent halts whoever sent it off; the sprint is let go.</summary>
    public void Freeze()
    {
        Stop();
        (agent ??= host.Owner.Find<PathAgent>())?.Halt();
        SprintInput = false;
    }

    /// <summary>The crouch input. It lasts one frame: the character stays crouched while it arrives every frame.</summary>
    public void Crouch() => crouchRequested = true;

    /// <summary>Forgets where the body was, so whatever moved it meanwhile is not measured as this part's speed.</summary>
    public void Resync() => lastPosition = host.Transform.Position;

    /// <summary>Takes this frame's crouch input (refused while sprinting or when <paramref name="allowed"/> is false).</summary>
    public void StepCrouch(bool allowed)
    {
        IsCrouching = crouchRequested && !IsSprinting && allowed;
        crouchRequested = false;
    }

    /// <summary>Moves the body for one frame; <paramref name="aiming"/> rules out a sprint.</summary>
    public void Step(float dt, bool aiming)
    {
        var wantsToMove = moveInput != Vector3.Zero || pathRun;
        IsSprinting = SprintInput && wantsToMove && !aiming && !IsCrouching;
        var topSpeed = TopSpeed();
        if (pathRun)
        {
            if (agent is { IsMoving: true } a && !a.IsRemoved) a.Speed = topSpeed;
            else pathRun = false;
            moveDirection = Vector3.Zero;
            return;
        }
        moveDirection = moveInput;
        if (moveInput == Vector3.Zero || dt <= 0f) return;
        var next = host.Transform.Position + moveInput * (topSpeed * dt);
        var mesh = host.Scene.Navigation.Mesh;
        if (mesh.PolygonCount > 0)
        {
            // A character moved by hand keeps to the walkable surface like one on a path.
            var polygon = mesh.FindPolygon(next);
            if (polygon < 0) return;
            next.Y = mesh.HeightAt(polygon, next.X, next.Z);
        }
        host.Transform.Position = next;
    }

    /// <summary>Measures how fast the body moved since the last measure, whatever moved it.</summary>
    public void Measure(float dt)
    {
        var position = host.Transform.Position;
        if (dt <= 0f) return;
        var moved = position - lastPosition;
        lastPosition = position;
        moved.Y = 0f;
        Speed = moved.Length() / dt;
        ForwardSpeed = Vector3.Dot(moved, Flat(host.Transform.Forward)) / dt;
        SideSpeed = Vector3.Dot(moved, Flat(host.Transform.Right)) / dt;
    }

    void HaltRun()
    {
        pathRun = false;
        agent?.Halt();
    }

    float TopSpeed()
    {
        var speed = RunSpeed;
        if (IsSprinting) speed *= SprintMultiplier;
        if (IsCrouching) speed *= CrouchSpeedFactor;
        return speed;
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        var length = v.Length();
        return length > 1e-6f ? v / length : Vector3.Zero;
    }
}
