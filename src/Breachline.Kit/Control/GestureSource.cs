using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Scenes;
using Breachline.Engine.UI;

namespace Breachline.Kit.Control;

/// <summary>
/// Reports the fingers on the screen (a drag to aim, a swipe): every frame it lists them in
/// <see cref="Touches"/> and raises the class-wide <see cref="FingerHeld"/> once for each finger
/// still down and <see cref="FingerLifted"/> once for each finger lifted this frame. A finger over
/// a HUD element, or one that went down on a button, is reported with
/// <see cref="GestureTouch.IsOverUi"/> set, so the game decides whether such a finger turns the
/// camera. Only a finger holding a <see cref="Joystick"/> is left out: the stick is a look control
/// of its own. One source per scene is enough; a second one lists the same fingers but does not
/// raise the notifications again.
/// </summary>
public sealed class GestureSource : Component
{
    static Scene? raisedScene;
    static long raisedFrame = -1;

    GestureTouch[] touches = new GestureTouch[16];
    int count;
    long refreshedFrame = -1;

    /// <summary>Raised every frame for each finger that is down, after the input of the frame was read.</summary>
    public static event Action<GestureTouch>? FingerHeld;

    /// <summary>Raised once for each finger, in the frame it was lifted.</summary>
    public static event Action<GestureTouch>? FingerLifted;

    /// <summary>This frame's fingers, held and just lifted, in the order they went down.</summary>
    public ReadOnlySpan<GestureTouch> Touches
    {
        get { Refresh(); return touches.AsSpan(0, count); }
    }

    /// <summary>Fingers still down this frame.</summary>
    public int HeldCount
    {
        get
        {
            var n = 0;
            foreach (var t in Touches) if (t.Held) n++;
            return n;
        }
    }

    /// <summary>Fingers lifted this frame.</summary>
    public int LiftedCount => Touches.Length - HeldCount;

    /// <summary>The sum of this frame's movements of the held fingers, in window pixels (y down).</summary>
    public Vector2 FrameDrag
    {
        get
        {
            var sum = Vector2.Zero;
            foreach (var t in Touches) if (t.Held) sum += t.Delta;
            return sum;
        }
    }

    /// <summary>The finger with id <paramref name="id"/>, if it is reported this frame.</summary>
    public bool TryGetTouch(int id, out GestureTouch touch)
    {
        foreach (var t in Touches)
            if (t.Id == id) { touch = t; return true; }
        touch = default;
        return false;
    }

    protected override void OnFrame()
    {
        Refresh();
        if (raisedScene == Scene && raisedFrame == Clock.Frame) return;
        raisedScene = Scene;
        raisedFrame = Clock.Frame;
        for (var i = 0; i < count; i++)
        {
            var touch = touches[i];
            // One failing handler must not cost the other fingers their notification.
            try
            {
                if (touch.Lifted) FingerLifted?.Invoke(touch);
                else FingerHeld?.Invoke(touch);
            }
            catch (Exception ex)
            {
                Log.Error($"{Owner.Path}: a gesture handler threw {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    protected override void OnDestroyed()
    {
        if (raisedScene == Owner.Scene) raisedScene = null;
    }

    void Refresh()
    {
        if (!IsActiveAndEnabled) { count = 0; return; }
        if (refreshedFrame == Clock.Frame) return;
        refreshedFrame = Clock.Frame;
        var fingers = Scene.Input.Fingers;
        if (fingers.Length > touches.Length) Array.Resize(ref touches, Math.Max(fingers.Length, touches.Length * 2));
        count = 0;
        var ui = Scene.Ui;
        var look = LookPixels.PerWindowPixel(Scene);
        for (var i = 0; i < fingers.Length; i++)
        {
            var f = fingers[i];
            if (f.TakenByUi && OnJoystick(ui, f.StartPosition)) continue;
            var overUi = f.TakenByUi || ui.HitTest(f.Position, out _) != UiHit.None;
            touches[count++] = new GestureTouch(f.Id, f.Position, f.Delta, f.StartPosition, f.Began, f.Lifted, overUi, look);
        }
    }

    static bool OnJoystick(UiScreen ui, Vector2 point) =>
        ui.HitTest(point, out var button) == UiHit.Button && button!.Owner.Find<Joystick>() != null;
}
