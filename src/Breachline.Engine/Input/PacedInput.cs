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
    // Each key and finger has its own queue, so a frame looks only at the head of each: many
    // presses of one key waiting behind each other cost a frame one step, not a pass over them all.
    readonly Dictionary<(bool key, int id), Queue<(long order, InputEvent e)>> queues = new();
    // The keys and fingers with events waiting, in the order they first had one.
    readonly List<(bool key, int id)> waiting = new();
    readonly List<(long order, InputEvent e)> due = new();
    readonly List<InputEvent> sent = new();
    static readonly Comparison<(long order, InputEvent e)> InOrder = (a, b) => a.order.CompareTo(b.order);
    long added;
    int count;
    float scroll;

    /// <summary>The events handed on by the last <see cref="Forward"/>, in order.</summary>
    public IReadOnlyList<InputEvent> Sent => sent;

    /// <summary>Events still waiting for a later frame.</summary>
    public int Waiting => count;

    public void Add(in InputEvent e)
    {
        var channel = (e.IsKey, e.IsKey ? (int)e.Key : e.Pointer);
        if (!queues.TryGetValue(channel, out var queue)) queues[channel] = queue = new Queue<(long, InputEvent)>();
        if (queue.Count == 0) waiting.Add(channel);
        queue.Enqueue((added++, e));
        count++;
    }

    /// <summary>A turn of the mouse wheel, handed on whole with the next <see cref="Forward"/>.</summary>
    public void ScrollBy(float notches) => scroll += notches;

    public void KeyChange(Key key, bool down) => Add(InputEvent.KeyChange(key, down));

    /// <summary>
    /// Hands on this frame's share of the waiting events, to <paramref name="router"/> when it is
    /// given (a host whose own screen takes the input reads <see cref="Sent"/> instead).
    /// </summary>
    public void Forward(InputRouter? router)
    {
        sent.Clear();
        due.Clear();
        var kept = 0;
        for (var i = 0; i < waiting.Count; i++)
        {
            var channel = waiting[i];
            // Moves go on until the first press or release, which is the channel's one change this frame.
            var queue = queues[channel];
            while (queue.TryDequeue(out var next))
            {
                due.Add(next);
                if (next.e.IsEdge) break;
            }
            if (queue.Count > 0) waiting[kept++] = channel;
        }
        waiting.RemoveRange(kept, waiting.Count - kept);
        count -= due.Count;
        due.Sort(InOrder);
        foreach (var (_, e) in due)
        {
            sent.Add(e);
            if (router != null) e.SendTo(router);
        }
        if (scroll != 0f) router?.ScrollBy(scroll);
        scroll = 0f;
    }
}
