using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;

namespace Breachline.Engine.Navigation;

/// <summary>
/// Walks the <see cref="PathAgent"/> on the same object through a list of points, pausing at
/// each, once or round and round: a patrol, or a figure crossing a menu backdrop, set up in a
/// scene file without code.
/// </summary>
public sealed class PathRoute : Component, IValidated
{
    /// <summary>The points to visit, in order, in world space.</summary>
    public Vector3[] Points = Array.Empty<Vector3>();

    /// <summary>Start again from the first point after the last.</summary>
    public bool Loop;

    /// <summary>Scaled seconds to stand at each point before going on.</summary>
    public float PauseSeconds;

    PathAgent? agent;
    int index = -1;
    float waited;

    /// <summary>The point being walked to or stood at; -1 before the first.</summary>
    public int CurrentPoint => index;

    /// <summary>True once the last point was reached on a route that does not loop.</summary>
    public bool Finished { get; private set; }

    public void Validate(FieldErrors errors)
    {
        if (Points.Length == 0) errors.Add(nameof(Points), "needs at least one point");
        errors.AtLeast(nameof(PauseSeconds), PauseSeconds, 0f);
    }

    protected internal override void OnStarted()
    {
        agent = Owner.Find<PathAgent>();
        if (agent is null) Log.ErrorOnce($"{Owner.Path}: PathRoute needs a PathAgent on the same object");
        else if (Points.Length > 0) GoTo(0);
    }

    protected internal override void OnFrame()
    {
        if (agent is null || Finished || index < 0 || !agent.Arrived) return;
        waited += Clock.Delta;
        if (waited < PauseSeconds) return;
        if (index + 1 < Points.Length) GoTo(index + 1);
        else if (Loop) GoTo(0);
        else Finished = true;
    }

    void GoTo(int i)
    {
        index = i;
        waited = 0f;
        agent!.Destination = Points[i];
    }
}
