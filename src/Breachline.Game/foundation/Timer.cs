using Breachline.Engine.Routines;
using Breachline.Engine.Scenes;

namespace Halvecor;

/// <summary>
/// The attempt's stopwatch: counts scaled seconds (so it stands still while the game is paused)
/// from a start until a stop, and keeps the count for the popups to show.
/// </summary>
public sealed class Timer : Singleton<Timer>
{
    /// <summary>True while counting: after a start or restart, until a stop or until the timer's object is disabled.</summary>
    public bool isTimerRunning;

    float _time;

    /// <summary>Scaled seconds counted so far.</summary>
    public float time => _time;

    /// <summary>The ticking routine while counting, else null.</summary>
    public Routine? timerTickingIE { get; private set; }

    /// <summary>Starts counting from zero, unless it is already counting.</summary>
    public void startTimer()
    {
        if (timerTickingIE is not { IsRunning: true }) BeginTicking();
        isTimerRunning = timerTickingIE is { IsRunning: true };
    }

    /// <summary>Starts counting from zero in any case.</summary>
    public void restartTimer()
    {
        StopRoutine(timerTickingIE);
        BeginTicking();
        isTimerRunning = timerTickingIE is { IsRunning: true };
    }

    /// <summary>Stops counting and keeps the count.</summary>
    public void stopTimer()
    {
        StopRoutine(timerTickingIE);
        isTimerRunning = false;
        timerTickingIE = null;
    }

    void BeginTicking()
    {
        _time = 0f;
        timerTickingIE = StartRoutine(Ticking());
    }

    IEnumerator<Wait> Ticking()
    {
        while (true)
        {
            _time += Clock.Delta;
            yield return Wait.Frame;
        }
    }

    // The engine ends the routine with the object; the flag and handle must follow, or the next
    // startTimer would believe it is still counting.
    protected override void OnDisabled() => stopTimer();
}
