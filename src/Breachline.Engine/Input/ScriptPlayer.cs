using System.Numerics;

namespace Breachline.Engine.Input;

/// <summary>
/// Plays an <see cref="InputScript"/> into a host's <see cref="PacedInput"/>: each event goes in
/// the frame whose start is nearest its time, with pointer positions scaled from the reference
/// size to the host's screen. The same script and seed give the same run on any host. A script
/// with steps is played a recorded frame at a time instead: the host runs each frame for the
/// seconds <see cref="NextStep"/> gives, and the frame gets the events recorded in it.
/// </summary>
public sealed class ScriptPlayer
{
    readonly InputScript script;
    readonly double startedAt;
    int next;
    int nextStep;

    /// <summary>Plays <paramref name="script"/> with its time 0 at <paramref name="startedAt"/> (the host's <see cref="ScriptClock"/> at the first frame it plays in).</summary>
    public ScriptPlayer(InputScript script, double startedAt = 0)
    {
        this.script = script;
        this.startedAt = startedAt;
    }

    /// <summary>True once every event (and every recorded frame) has been played.</summary>
    public bool Finished => next >= script.Events.Count && nextStep >= script.Steps.Count;

    /// <summary>Recorded frames still to be played (0 for a script without steps).</summary>
    public int StepsLeft => script.Steps.Count - nextStep;

    /// <summary>The real seconds the coming frame lasted when it was recorded; null when the script has no frame left to give (or never had).</summary>
    public float? NextStep => nextStep < script.Steps.Count ? script.Steps[nextStep].Seconds : null;

    /// <summary>
    /// Adds the events due in the frame that starts at <paramref name="frameStart"/> (on the host's
    /// <see cref="ScriptClock"/>) and lasts <paramref name="frameTime"/>; with steps, the events of
    /// the next recorded frame, whatever the times.
    /// </summary>
    public void Feed(PacedInput into, double frameStart, float frameTime, Vector2 screen)
    {
        var events = script.Events;
        int end;
        if (script.Steps.Count > 0)
        {
            if (nextStep >= script.Steps.Count) return;
            nextStep++;
            end = nextStep < script.Steps.Count ? script.Steps[nextStep].FirstEvent : events.Count;
        }
        else
        {
            // Half a frame: an event recorded at a frame's start lands in that frame, however the sum of frame times rounds.
            var until = frameStart - startedAt + frameTime * 0.5;
            end = next;
            while (end < events.Count && events[end].Time < until) end++;
        }
        while (next < end)
        {
            var e = events[next++].Event;
            into.Add(e.IsKey ? e : e with { Position = e.Position * screen / InputScript.ReferenceSize });
        }
    }
}
