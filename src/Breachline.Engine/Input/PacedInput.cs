namespace Breachline.Engine.Input;

/// <summary>
/// Passes a host's input to the router a frame at a time so that every press is seen: each key
/// and each finger changes at most once a frame. A press and its release that arrive in the same
/// frame (a quick click, a touchpad tap, a key tapped between two frames) reach the game as a
/// press in this frame and a release in the next; whatever else that key or finger did waits
/// behind them, in order. Other keys and fingers are not held up. Allocates nothing once warm.
/// </summary>
public sealed class PacedInput
{
    readonly List<InputEvent> pending = new();
    readonly List<InputEvent> sent = new();
    // Per frame: the keys and fingers that already changed (or have an event held back).
    readonly List<(int kind, int id)> busy = new();

    /// <summary>The events handed on by the last <see cref="Forward"/>, in order.</summary>
    public IReadOnlyList<InputEvent> Sent => sent;

    /// <summary>Events still waiting for a later frame.</summary>
    public int Waiting => pending.Count;

    public void Add(in InputEvent e) => pending.Add(e);

    public void KeyChange(Key key, bool down) => Add(InputEvent.KeyChange(key, down));

    /// <summary>
    /// Hands on this frame's share of the waiting events, to <paramref name="router"/> when it is
    /// given (a host whose own screen takes the input reads <see cref="Sent"/> instead).
    /// </summary>
    public void Forward(InputRouter? router)
    {
        sent.Clear();
        busy.Clear();
        var kept = 0;
        for (var i = 0; i < pending.Count; i++)
        {
            var e = pending[i];
            var channel = e.Channel;
            if (busy.Contains(channel))
            {
                pending[kept++] = e;
                continue;
            }
            if (e.IsEdge) busy.Add(channel);
            sent.Add(e);
            if (router != null) e.SendTo(router);
        }
        pending.RemoveRange(kept, pending.Count - kept);
    }
}
