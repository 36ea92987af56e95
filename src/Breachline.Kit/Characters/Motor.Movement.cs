using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Navigation;
using Breachline.Engine.Scenes;
using Breachline.Kit.Weapons;

namespace Breachline.Kit.Characters;

public sealed partial class Motor
{
    /// <summary>Running speed in metres per second, for direct input and for runs the motor starts.</summary>
    public float RunSpeed = 3.5f;

    /// <summary>How much faster a sprint is than a run.</summary>
    public float SprintMultiplier = 1.6f;

    /// <summary>Share of the running speed left while crouched.</summary>
    public float CrouchSpeedFactor = 0.45f;

    /// <summary>Degrees per scaled second the body turns toward its aim or its direction of travel.</summary>
    public float TurnSpeed = 540f;

    PathAgent? agent;
    Vector3 moveInput, moveDirection, lastPosition;
    bool pathRun, crouchRequested;

    /// <summary>
    /// The direct move input: a world direction on the ground whose length (at most 1) is the share
    /// of full speed. It holds until changed; <see cref="Stop"/> clears it. Ignored once dead.
    /// </summary>
    public Vector3 MoveInput
    {
        get => moveInput;
        set
        {
            if (IsDead) return;
            if (!VectorChecks.IsFinite(value))
            {
                Log.WarnOnce($"{Owner.Path}: Motor refused move input {value}");
                return;
            }
            var flat = new Vector3(value.X, 0f, value.Z);
            moveInput = flat.LengthSquared() > 1f ? Vector3.Normalize(flat) : flat;
            if (moveInput != Vector3.Zero && pathRun) HaltRun();
        }
    }

    /// <summary>Held sprint input: the character sprints while it moves, is not aiming and is not crouched.</summary>
    public bool SprintInput;

    /// <summary>True while the character sprints.</summary>
    public bool IsSprinting { get; private set; }

    /// <summary>True in a frame the crouch input reached the motor.</summary>
    public bool IsCrouching { get; private set; }

    /// <summary>Ground speed the body moved at last frame, in metres per second, whatever moved it.</summary>
    public float Speed { get; private set; }

    /// <summary>Last frame's ground speed along the body's facing (backwards negative), metres per second.</summary>
    public float ForwardSpeed { get; private set; }

    /// <summary>Last frame's ground speed to the body's right (left negative), metres per second.</summary>
    public float SideSpeed { get; private set; }

    /// <summary>True while the body moves faster than a slow shuffle.</summary>
    public bool IsMoving => Speed > 0.1f;

    /// <summary>True while a run the motor started with <see cref="RunTo"/> is under way.</summary>
    public bool IsRunningPath => pathRun;

    /// <summary>
    /// Runs to <paramref name="destination"/> along the nav mesh with the character's path agent,
    /// at the running (or sprinting) speed. Without a path agent, or dead, it is refused.
    /// </summary>
    public void RunTo(Vector3 destination)
    {
        if (IsDead) return;
        agent ??= Owner.Find<PathAgent>();
        if (agent is null)
        {
            Log.ErrorOnce($"{Owner.Path}: Motor.RunTo needs a PathAgent on the character");
            return;
        }
        moveInput = Vector3.Zero;
        agent.Speed = CurrentTopSpeed();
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

    /// <summary>The crouch input. It lasts one frame: the character stays crouched while it arrives every frame.</summary>
    public void Crouch() => crouchRequested = true;

    void HaltRun()
    {
        pathRun = false;
        agent?.Halt();
    }

    void StepCrouch()
    {
        IsCrouching = crouchRequested && !IsSprinting && !IsDead;
        crouchRequested = false;
    }

    void StepMovement(float dt)
    {
        var wantsToMove = moveInput != Vector3.Zero || pathRun;
        IsSprinting = SprintInput && wantsToMove && aimPoint is null && !IsCrouching;
        var topSpeed = CurrentTopSpeed();
        if (pathRun)
        {
            if (agent is { IsMoving: true } a && !a.IsRemoved) a.Speed = topSpeed;
            else pathRun = false;
            moveDirection = Vector3.Zero;
            return;
        }
        moveDirection = moveInput;
        if (moveInput == Vector3.Zero || dt <= 0f) return;
        var next = Transform.Position + moveInput * (topSpeed * dt);
        var mesh = Scene.Navigation.Mesh;
        if (mesh.PolygonCount > 0)
        {
            // A character moved by hand keeps to the walkable surface like one on a path.
            var polygon = mesh.FindPolygon(next);
            if (polygon < 0) return;
            next.Y = mesh.HeightAt(polygon, next.X, next.Z);
        }
        Transform.Position = next;
    }

    float CurrentTopSpeed()
    {
        var speed = RunSpeed;
        if (IsSprinting) speed *= SprintMultiplier;
        if (IsCrouching) speed *= CrouchSpeedFactor;
        return speed;
    }

    void MeasureSpeed(float dt)
    {
        var position = Transform.Position;
        if (dt <= 0f) return;
        var moved = position - lastPosition;
        lastPosition = position;
        moved.Y = 0f;
        Speed = moved.Length() / dt;
        ForwardSpeed = Vector3.Dot(moved, Flat(Transform.Forward)) / dt;
        SideSpeed = Vector3.Dot(moved, Flat(Transform.Right)) / dt;
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        var length = v.Length();
        return length > 1e-6f ? v / length : Vector3.Zero;
    }
}
