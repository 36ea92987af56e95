using System.Numerics;

namespace Breachline.Engine.Input;

/// <summary>
/// Plays an <see cref="InputScript"/> into a host's <see cref="PacedInput"/>: each event goes in
/// the frame whose start is nearest its time, with pointer positions scaled from the reference
/// size to the host's screen. The same script and seed give the same run on any host.
/// </summary>
public sealed class ScriptPlayer
{
    readonly InputScript script;
    readonly double startedAt;
    int next;

    /// <summary>Plays <paramref name="script"/> with its time 0 at <paramref name="startedAt"/> (the host's <see cref="ScriptClock"/> at the first frame it plays in).</summary>
    public ScriptPlayer(InputScript script, double startedAt = 0)
    {
        this.script = script;
        this.startedAt = startedAt;
    }

    /// <summary>True once every event has been played.</summary>
    public bool Finished => next >= script.Events.Count;

    /// <summary>Adds the events due in the frame that starts at <paramref name="frameStart"/> (on the host's <see cref="ScriptClock"/>) and lasts <paramref name="frameTime"/>.</summary>
    public void Feed(PacedInput into, double frameStart, float frameTime, Vector2 screen)
    {
        // Half a frame: an event recorded at a frame's start lands in that frame, however the sum of frame times rounds.
        var until = frameStart - startedAt + frameTime * 0.5;
        var events = script.Events;
        while (next < events.Count && events[next].Time < until)
        {
            var e = events[next++].Event;
            into.Add(e.IsKey ? e : e with { Position = e.Position * screen / InputScript.ReferenceSize });
        }
    }
}
