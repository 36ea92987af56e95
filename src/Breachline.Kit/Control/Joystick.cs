using System.Numerics;
using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;
using Breachline.Engine.UI;

namespace Breachline.Kit.Control;

/// <summary>
/// An on-screen stick on a UI rectangle. A finger that goes down on the rectangle holds it (through
/// the <see cref="UiButton"/> on the same object, added when missing) and deflects the stick by its
/// distance from the rectangle's centre: <see cref="Axis"/> is that offset over
/// <see cref="Radius"/>, x to the right and y up, held within the unit circle, 0 inside the
/// <see cref="DeadZone"/> and rescaled outside it so the stick still reaches 1. Lifting the finger
/// puts the stick back in the centre and sets <see cref="WasReleased"/> for that one frame, so the
/// game can stop the turning it drove once instead of every frame. Values are read fresh from this
/// frame's input whenever they are asked for, whatever the order of the per-frame steps.
/// </summary>
public sealed class Joystick : Component, IValidated
{
    /// <summary>Deflection for a full axis, in reference pixels of the UI.</summary>
    public float Radius = 80f;

    /// <summary>Share of the radius around the centre that reads as 0, from 0 up to (not including) 1.</summary>
    public float DeadZone = 0.1f;

    /// <summary>An optional knob drawn at the stick's deflection; its offset moves with the finger.</summary>
    public UiRect? Knob;

    UiButton? button;
    Vector2 knobRest, raw, axis, lastPosition, lastMovement;
    int finger = -1;
    long refreshedFrame = -1, pressedFrame = -1, releasedFrame = -1;
    bool touched;

    /// <summary>The stick's deflection after the dead zone, each component in [-1, 1].</summary>
    public Vector2 Axis { get { Refresh(); return axis; } }

    public float Horizontal => Axis.X;
    public float Vertical => Axis.Y;

    /// <summary>The deflection before the dead zone, within the unit circle.</summary>
    public Vector2 RawAxis { get { Refresh(); return raw; } }

    /// <summary>True while a finger holds the stick.</summary>
    public bool IsHeld { get { Refresh(); return finger >= 0; } }

    /// <summary>True in the frame a finger took the stick.</summary>
    public bool WasPressed { get { Refresh(); return pressedFrame == ThisFrame; } }

    /// <summary>True in the one frame the holding finger let go.</summary>
    public bool WasReleased { get { Refresh(); return releasedFrame == ThisFrame; } }

    /// <summary>Whether a finger has held the stick since the scene started.</summary>
    public bool HasBeenTouched { get { Refresh(); return touched; } }

    /// <summary>
    /// How far the holding finger moved in the last frame it held the stick, in window pixels with
    /// y up; 0 for a finger resting still, and kept after the finger lifts.
    /// </summary>
    public Vector2 LastMovement { get { Refresh(); return lastMovement; } }

    // Read off the object's scene, so a stick on a destroyed HUD answers "not this frame" instead of throwing.
    long ThisFrame => Owner?.Scene?.Clock.Frame ?? -2;

    /// <summary>Takes a raw deflection through a dead zone of <paramref name="deadZone"/>, keeping its direction.</summary>
    public static Vector2 ApplyDeadZone(Vector2 raw, float deadZone)
    {
        var length = raw.Length();
        if (length <= deadZone || length <= 0f) return Vector2.Zero;
        var scaled = MathF.Min(1f, (length - deadZone) / (1f - deadZone));
        return raw / length * scaled;
    }

    protected override void OnCreated()
    {
        button = Owner.Find<UiButton>() ?? Owner.AddComponent<UiButton>();
        if (Knob != null) knobRest = Knob.Offset;
    }

    protected override void OnDisabled()
    {
        finger = -1;
        raw = axis = Vector2.Zero;
        refreshedFrame = -1;
        MoveKnob();
    }

    // Reading every frame keeps the finger's movement frame by frame even when nobody asks.
    protected override void OnFrame() => Refresh();

    void Refresh()
    {
        if (!IsActiveAndEnabled || refreshedFrame == Clock.Frame) return;
        refreshedFrame = Clock.Frame;
        var input = Scene.Input;
        var holder = -1;
        var position = Vector2.Zero;
        var held = button.IsAlive() && input.TryGetHolder(button, out holder) && input.TryGetPointer(holder, out position);
        if (finger >= 0 && (!held || holder != finger))
        {
            finger = -1;
            releasedFrame = Clock.Frame;
            raw = axis = Vector2.Zero;
        }
        if (held)
        {
            if (finger < 0)
            {
                finger = holder;
                lastPosition = position;
                pressedFrame = Clock.Frame;
                touched = true;
            }
            var moved = position - lastPosition;
            lastMovement = new Vector2(moved.X, -moved.Y);
            lastPosition = position;
            var scale = Owner.FindAbove<UiRoot>()?.Scale ?? 1f;
            var offset = (position - button!.ScreenRect.Center) / (Radius * scale);
            raw = new Vector2(offset.X, -offset.Y);
            if (raw.LengthSquared() > 1f) raw = Vector2.Normalize(raw);
            axis = ApplyDeadZone(raw, DeadZone);
        }
        MoveKnob();
    }

    void MoveKnob()
    {
        if (Knob.IsAlive()) Knob.Offset = knobRest + new Vector2(raw.X, -raw.Y) * Radius;
    }

    public void Validate(FieldErrors errors)
    {
        errors.Above(nameof(Radius), Radius, 0f);
        errors.Range(nameof(DeadZone), DeadZone, 0f, 1f, "a number", minIncluded: true, maxIncluded: false);
    }
}
