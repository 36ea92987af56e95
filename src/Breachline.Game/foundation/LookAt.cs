using Breachline.Engine.Diagnostics;
using Breachline.Engine.Routines;
using Breachline.Engine.Scenes;
using Breachline.Kit.Characters;

namespace Halvecor;

/// <summary>
/// Keeps its character's body turned toward a target transform while it runs; started and
/// stopped from events bound in the scene file.
/// </summary>
public sealed class LookAt : Component
{
    /// <summary>Body turning speed handed to the motor, in its unit (degrees per second).</summary>
    const float TurnSpeed = 30f;

    /// <summary>The transform to look at, or null.</summary>
    public Transform? target;

    /// <summary>The looking routine while it runs, else null.</summary>
    public Routine? lookingIE { get; private set; }

    /// <summary>The motor on the same object, taken on first activation.</summary>
    public Motor? characterMotor { get; private set; }

    protected override void OnStarted()
    {
        characterMotor = Owner.Find<Motor>();
        if (characterMotor is null)
            Log.Error($"{Owner.Path}: LookAt found no Motor; attach the Motor component to the character");
    }

    /// <summary>Stores <paramref name="target"/> as the target; a running look follows it from the next frame.</summary>
    public void setTarget(Transform? target) => this.target = target;

    /// <summary>Starts (or restarts) looking at <paramref name="target"/>, or at the stored target when none is given.</summary>
    public void start(Transform? target)
    {
        if (target != null) this.target = target;
        if (!this.target.IsAlive())
        {
            Log.Error("target is not set.");
            return;
        }
        if (characterMotor is null) return;
        StopRoutine(lookingIE);
        var routine = StartRoutine(Looking());
        lookingIE = routine.IsRunning ? routine : null;
    }

    /// <summary>Stops looking; the motor keeps the last body-look target it was given.</summary>
    public void stop()
    {
        StopRoutine(lookingIE);
        lookingIE = null;
    }

    IEnumerator<Wait> Looking()
    {
        while (true)
        {
            // A target destroyed under a running look ends it, rather than aiming at a stale point.
            if (!target.IsAlive())
            {
                lookingIE = null;
                yield break;
            }
            if (characterMotor.IsAlive()) characterMotor.SetBodyLookTarget(target!.Position, TurnSpeed);
            yield return Wait.Frame;
        }
    }

    protected override void OnDisabled() => stop();
}
