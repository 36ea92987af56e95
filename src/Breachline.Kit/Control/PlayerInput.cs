using Breachline.Engine.Diagnostics;
using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;
using Breachline.Kit.Cameras;
using Breachline.Kit.Hooks;

namespace Breachline.Kit.Control;

/// <summary>
/// Turns the player's orbit camera. Every frame it reads two axes (the turn inputs the game sets
/// in touch mode, the mouse drag otherwise), works out the frame's turn in degrees as axis ×
/// rotate speed × time scale (so a paused game never turns) × zoom scale (slower while zoomed in
/// with a gun), lets the touch-turn hook have its say, and turns the camera. The axes are a
/// per-frame amount: a drag hands over the frame's movement, so the camera follows the finger
/// the same at any frame rate.
/// </summary>
public sealed class PlayerInput : Component, IValidated
{
    /// <summary>The camera it turns; when empty, the scene's orbit camera that follows this character (or the first one).</summary>
    public OrbitCamera? Camera;

    /// <summary>Turn by <see cref="HorizontalTurn"/> and <see cref="VerticalTurn"/> instead of by the mouse.</summary>
    public bool TouchMode;

    /// <summary>The horizontal turn input: positive turns right.</summary>
    public float HorizontalTurn;

    /// <summary>The vertical turn input: positive turns up.</summary>
    public float VerticalTurn;

    /// <summary>Degrees the camera turns sideways in a frame for one unit of input.</summary>
    public float HorizontalRotateSpeed = 200f;

    /// <summary>Degrees the camera turns up or down in a frame for one unit of input.</summary>
    public float VerticalRotateSpeed = 140f;

    /// <summary>
    /// Mouse axis units per look pixel (<see cref="LookPixels"/>) dragged, for play without touch:
    /// with the rotate speeds above, a drag across the whole screen turns about 100 degrees.
    /// </summary>
    public float MouseAxisScale = 0.0004f;

    /// <summary>The finger that is the mouse on the desktop.</summary>
    const int MouseFinger = 0;

    PlayerHands? control;

    /// <summary>The turn worked out last frame, after the touch-turn hook.</summary>
    public TurnStep LastTurn { get; private set; }

    /// <summary>
    /// The zoom scale: 1 unless zoomed in with a gun in hand; while zoomed, the share of the
    /// unzoomed field of view the gun's zoom leaves, eased in with the camera's zoom.
    /// </summary>
    public float ZoomScale
    {
        get
        {
            if (!Camera.IsAlive() || Camera.ZoomAmount <= 0f || control?.Motor?.CurrentGun is not { } gun) return 1f;
            if (Camera.FieldOfView <= 0f) return 1f;
            var zoomed = Math.Clamp(gun.ZoomFieldOfView / Camera.FieldOfView, 0.05f, 1f);
            return 1f + (zoomed - 1f) * Camera.ZoomAmount;
        }
    }

    protected override void OnStarted()
    {
        control = Owner.Find<PlayerHands>();
        Camera ??= FindCamera();
        if (Camera is null) Log.ErrorOnce($"{Owner.Path}: PlayerInput found no OrbitCamera to turn");
    }

    OrbitCamera? FindCamera()
    {
        OrbitCamera? first = null;
        foreach (var camera in Scene.FindAll<OrbitCamera>())
        {
            if (camera.Target == Transform) return camera;
            first ??= camera;
        }
        return first;
    }

    protected override void OnFrame()
    {
        if (!Camera.IsAlive()) return;
        float x, y;
        if (TouchMode)
        {
            x = HorizontalTurn;
            y = VerticalTurn;
        }
        else MouseAxes(out x, out y);

        var turn = new TurnStep
        {
            InputX = x,
            InputY = y,
            HorizontalSpeed = HorizontalRotateSpeed,
            VerticalSpeed = VerticalRotateSpeed,
            TimeScale = Clock.Scale,
            ZoomScale = ZoomScale,
        };
        turn.Horizontal = x * turn.HorizontalSpeed * turn.TimeScale * turn.ZoomScale;
        turn.Vertical = -y * turn.VerticalSpeed * turn.TimeScale * turn.ZoomScale;
        KitHooks.RaiseTouchTurn(this, ref turn);
        LastTurn = turn;
        Camera!.AddTurn(turn.Horizontal, turn.Vertical);
    }

    /// <summary>The mouse drag as axes: this frame's look pixels times <see cref="MouseAxisScale"/>, up positive.</summary>
    void MouseAxes(out float x, out float y)
    {
        x = y = 0f;
        foreach (var finger in Scene.Input.GestureFingers)
        {
            if (finger.Id != MouseFinger || finger.Lifted) continue;
            var scale = LookPixels.PerWindowPixel(Scene) * MouseAxisScale;
            x = finger.Delta.X * scale;
            y = -finger.Delta.Y * scale;
            return;
        }
    }

    public void Validate(FieldErrors errors)
    {
        errors.AtLeast(nameof(HorizontalRotateSpeed), HorizontalRotateSpeed, 0f);
        errors.AtLeast(nameof(VerticalRotateSpeed), VerticalRotateSpeed, 0f);
        errors.AtLeast(nameof(MouseAxisScale), MouseAxisScale, 0f);
        errors.Finite(nameof(HorizontalTurn), HorizontalTurn);
        errors.Finite(nameof(VerticalTurn), VerticalTurn);
    }
}
