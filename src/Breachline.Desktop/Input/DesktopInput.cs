using System.Numerics;
using Breachline.Engine.Input;
using Raylib_cs;

namespace Breachline.Desktop.Input;

/// <summary>
/// Turns the desktop's devices into the engine's input events, once per frame before the scene
/// steps. The left mouse button is finger 0, the right button holds the zoom key (Z), touch points
/// are further fingers and every mapped key is passed on as a key event; which HUD button a key
/// presses is the game's binding, so a key and a finger press the very same button.
/// </summary>
public sealed class DesktopInput
{
    /// <summary>The key the right mouse button holds.</summary>
    public const Key ZoomKey = Key.Z;

    const int MaxTouches = 10;

    readonly int[] touchIds = new int[MaxTouches];
    readonly Vector2[] touchAt = new Vector2[MaxTouches];
    int touchCount;
    bool leftDown, rightDown, hasPosition;
    Vector2 mouseAt;

    /// <summary>When false only <see cref="Apply"/> feeds input (tests drive the window without touching the real mouse).</summary>
    public bool ReadDevices { get; set; } = true;

    /// <summary>Reads the mouse, touches and keys and queues what changed since the last frame.</summary>
    public void Poll(InputRouter router)
    {
        if (!ReadDevices) return;
        Apply(router, new PointerSample(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.IsMouseButtonDown(MouseButton.Right)));
        PollTouches(router);
        foreach (var (device, key) in KeyMap.Pairs)
        {
            if (Raylib.IsKeyPressed(device)) router.KeyDown(key);
            else if (Raylib.IsKeyReleased(device)) router.KeyUp(key);
        }
    }

    /// <summary>Feeds one mouse sample: the path the real mouse takes, open to tests.</summary>
    public void Apply(InputRouter router, in PointerSample sample)
    {
        var moved = !hasPosition || sample.Position != mouseAt;
        mouseAt = sample.Position;
        hasPosition = true;
        if (sample.Left && !leftDown) router.PointerDown(0, sample.Position);
        else if (!sample.Left && leftDown) router.PointerUp(0, sample.Position);
        else if (moved) router.PointerMove(0, sample.Position);
        leftDown = sample.Left;

        if (sample.Right != rightDown)
        {
            if (sample.Right) router.KeyDown(ZoomKey);
            else router.KeyUp(ZoomKey);
            rightDown = sample.Right;
        }
    }

    /// <summary>
    /// Touch point id 0 is the mouse's own mirror on desktop builds, so only the others become
    /// fingers, numbered by their touch id.
    /// </summary>
    void PollTouches(InputRouter router)
    {
        var count = Math.Min(Raylib.GetTouchPointCount(), MaxTouches);
        Span<int> seen = stackalloc int[MaxTouches];
        var seenCount = 0;
        for (var i = 0; i < count; i++)
        {
            var id = Raylib.GetTouchPointId(i);
            if (id <= 0) continue;
            var at = Raylib.GetTouchPosition(i);
            seen[seenCount++] = id;
            var known = IndexOfTouch(id);
            if (known < 0)
            {
                if (touchCount == MaxTouches) continue;
                touchIds[touchCount] = id;
                touchAt[touchCount++] = at;
                router.PointerDown(id, at);
            }
            else if (touchAt[known] != at)
            {
                touchAt[known] = at;
                router.PointerMove(id, at);
            }
        }
        for (var i = touchCount - 1; i >= 0; i--)
        {
            if (seen[..seenCount].Contains(touchIds[i])) continue;
            router.PointerUp(touchIds[i], touchAt[i]);
            touchCount--;
            touchIds[i] = touchIds[touchCount];
            touchAt[i] = touchAt[touchCount];
        }
    }

    int IndexOfTouch(int id)
    {
        for (var i = 0; i < touchCount; i++)
            if (touchIds[i] == id) return i;
        return -1;
    }
}
