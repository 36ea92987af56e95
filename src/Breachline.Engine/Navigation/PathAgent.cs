using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;

namespace Breachline.Engine.Navigation;

/// <summary>
/// Walks its object over the scene's nav mesh: setting <see cref="Destination"/> plans a path,
/// and each frame the object moves along its corners in scaled time (standing still while the
/// game is paused), keeps its feet on the mesh and turns toward where it is going. A destination
/// it cannot reach, or a start off the mesh, is logged and the agent stays where it is.
/// </summary>
public sealed class PathAgent : Component, IValidated
{
    /// <summary>Walking speed in metres per second.</summary>
    public float Speed = 3.5f;

    /// <summary>Turning speed toward the direction of travel, in degrees per second; 0 leaves turning to others.</summary>
    public float TurnSpeed = 540f;

    /// <summary>How short of the destination the agent stops, in metres.</summary>
    public float StopDistance = 0.05f;

    /// <summary>
    /// Half the width of the body walking, in metres (a character's capsule radius): paths keep
    /// this far from the wall corners they bend round. 0 walks the bends right at the corners.
    /// </summary>
    public float Radius = 0.3f;

    readonly List<Vector3> corners = new();
    int next;
    Vector3 destination;
    NavMesh? pathMesh;
    bool moving;
    bool arrived;
    bool reportedSpeed;

    /// <summary>Where the agent is going. Setting it plans a path from where the agent stands now.</summary>
    public Vector3 Destination
    {
        get => destination;
        set => Plan(value);
    }

    /// <summary>The corners of the current path, from the point it was planned at to the destination; empty after a halt or a failed plan.</summary>
    public IReadOnlyList<Vector3> Corners => corners;

    /// <summary>True while the agent is walking a path.</summary>
    public bool IsMoving => moving;

    /// <summary>True once the agent has come within <see cref="StopDistance"/> of its latest destination.</summary>
    public bool Arrived => arrived;

    /// <summary>The distance still to walk along the path, in metres; 0 without a path.</summary>
    public float DistanceLeft
    {
        get
        {
            if (corners.Count == 0 || next >= corners.Count) return 0f;
            var total = Vector3.Distance(Transform.Position, corners[next]);
            for (var i = next + 1; i < corners.Count; i++) total += Vector3.Distance(corners[i - 1], corners[i]);
            return total;
        }
    }

    /// <summary>Stops at once and forgets the path.</summary>
    public void Halt()
    {
        corners.Clear();
        next = 0;
        moving = false;
        arrived = false;
        pathMesh = null;
    }

    /// <summary>Puts the agent at the walkable point nearest <paramref name="position"/> and halts; false (logged) when that is off the mesh.</summary>
    public bool PlaceAt(Vector3 position)
    {
        Halt();
        var mesh = Scene.Navigation.Mesh;
        var polygon = mesh.FindPolygon(position);
        Vector3 point;
        if (polygon >= 0) point = new Vector3(position.X, mesh.HeightAt(polygon, position.X, position.Z), position.Z);
        else if (!mesh.NearestPoint(position, out point, out _, NavMesh.SnapDistance))
        {
            Log.Error($"{Owner.Path}: PathAgent cannot be placed at {Show(position)}: it is off the nav mesh");
            return false;
        }
        Transform.Position = point;
        return true;
    }

    void Plan(Vector3 target)
    {
        destination = target;
        Halt();
        var mesh = Scene.Navigation.Mesh;
        var from = Transform.Position;
        var status = mesh.FindPath(from, target, corners, Radius);
        if (status != PathStatus.Found)
        {
            corners.Clear();
            Log.Error($"{Owner.Path}: PathAgent cannot go to {Show(target)}: {Reason(status, from)}");
            return;
        }
        pathMesh = mesh;
        next = corners.Count > 1 ? 1 : corners.Count;
        // The start may have been pulled onto the mesh; walk from the point the path begins at.
        Transform.Position = corners[0];
        if (DistanceLeft <= StopDistance) arrived = true;
        else moving = true;
    }

    protected internal override void OnFrame()
    {
        if (!moving) return;
        var mesh = Scene.Navigation.Mesh;
        if (mesh != pathMesh)
        {
            // The scene's walkable surface was replaced under the path.
            Halt();
            return;
        }
        var dt = Clock.Delta;
        if (dt <= 0f) return;
        if (!float.IsFinite(Speed) || Speed < 0f)
        {
            // Once per agent: the text holds the object's path, too dear to build every frame.
            if (!reportedSpeed) Log.ErrorOnce($"{Owner.Path}: PathAgent.Speed is {Speed}; the agent stands still");
            reportedSpeed = true;
            return;
        }

        var position = Transform.Position;
        var budget = Speed * dt;
        var left = DistanceLeft - StopDistance;
        var finishing = budget >= left;
        if (finishing) budget = MathF.Max(0f, left);
        var heading = Vector3.Zero;
        while (budget > 0f && next < corners.Count)
        {
            var toCorner = corners[next] - position;
            var length = toCorner.Length();
            if (length > 1e-6f) heading = toCorner / length;
            if (length <= budget)
            {
                position = corners[next];
                budget -= length;
                next++;
            }
            else
            {
                position += heading * budget;
                budget = 0f;
            }
        }
        var polygon = mesh.FindPolygon(position);
        if (polygon >= 0) position.Y = mesh.HeightAt(polygon, position.X, position.Z);
        Transform.Position = position;

        if (finishing)
        {
            moving = false;
            arrived = true;
            return;
        }
        if (next < corners.Count)
        {
            var ahead = corners[next] - position;
            if (ahead.X * ahead.X + ahead.Z * ahead.Z > 1e-8f) heading = ahead;
        }
        Turn(heading, dt);
    }

    void Turn(Vector3 heading, float dt)
    {
        if (TurnSpeed <= 0f || !float.IsFinite(TurnSpeed) || heading.X * heading.X + heading.Z * heading.Z < 1e-8f) return;
        var want = MathF.Atan2(heading.X, heading.Z) * (180f / MathF.PI);
        var have = Transform.EulerAngles.Y;
        var delta = (want - have) % 360f;
        if (delta > 180f) delta -= 360f;
        else if (delta < -180f) delta += 360f;
        var step = TurnSpeed * dt;
        var yaw = MathF.Abs(delta) <= step ? want : have + MathF.Sign(delta) * step;
        Transform.Rotation = Transform.FromEuler(new Vector3(0f, yaw, 0f));
    }

    static string Reason(PathStatus status, Vector3 from) => status switch
    {
        PathStatus.NoMesh => "the scene has no nav mesh",
        PathStatus.StartOffMesh => $"its start {Show(from)} is off the nav mesh",
        PathStatus.DestinationOffMesh => "the destination is off the nav mesh",
        _ => $"it is unreachable from {Show(from)}",
    };

    static string Show(Vector3 v) => FormattableString.Invariant($"({v.X:0.##}, {v.Y:0.##}, {v.Z:0.##})");

    public void Validate(FieldErrors errors)
    {
        errors.AtLeast(nameof(Speed), Speed, 0f);
        errors.AtLeast(nameof(TurnSpeed), TurnSpeed, 0f);
        errors.AtLeast(nameof(StopDistance), StopDistance, 0f);
        errors.AtLeast(nameof(Radius), Radius, 0f);
    }
}
