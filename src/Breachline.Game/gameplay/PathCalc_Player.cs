/*
 * Counts game time in physics steps while setTimerStatus has it switched on, until contact with
 * targetObj destroys the whole object, reading included.
 */
using System.Numerics;
using Breachline.Engine.Physics;
using Breachline.Engine.Scenes;

namespace Breachline.Game;

/// <summary>A physics-step stopwatch that removes its own object when a given object touches it.</summary>
public sealed class PathCalc_Player : Component
{
    public float timeElapsed;
    public bool timerRunning;
    public bool defaultCheckpoint;
    public SceneObject? targetObj;
    public int index;
    public Vector3[]? navMeshPath;

    protected override void OnPhysicsStep()
    {
        if (timerRunning) timeElapsed += Clock.PhysicsStep;
    }

    /// <summary>
    /// Stopping keeps timeElapsed, so restarting after 2 s adds to those 2 s.
    /// </summary>
    public void setTimerStatus(bool status) => timerRunning = status;

    protected override void OnVolumeEntered(Volume other)
    {
        // While targetObj is null, no contact removes the object.
        if (targetObj != null && other.Owner == targetObj) Destroy(Owner);
    }
}
