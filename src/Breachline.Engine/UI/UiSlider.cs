using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;

namespace Breachline.Engine.UI;

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/> in steps of <see cref="Step"/>, set by a
/// finger held on the <see cref="UiButton"/> of its object (the value follows the finger across the
/// button's width) or, while the button has the keyboard and pad focus, by left and right
/// (<see cref="Nudge"/>). <see cref="Bar"/>, when given, shows the value as its fill.
/// <see cref="Changed"/> is raised after each change of the value, never for the same value again.
/// </summary>
public sealed class UiSlider : Component, IValidated
{
    public float Min;
    public float Max = 1f;
    /// <summary>The value moves in whole steps; a nudge moves one.</summary>
    public float Step = 0.1f;
    public float Value;
    /// <summary>The image whose fill shows where the value lies between min and max.</summary>
    public UiImage? Bar;
    public SceneEvent Changed = new();

    UiButton? button;

    /// <summary>Where the value lies between min and max, 0 to 1.</summary>
    public float Fraction => Max > Min ? (Value - Min) / (Max - Min) : 0f;

    protected internal override void OnEnabled()
    {
        button = Owner.Find<UiButton>();
        ShowBar();
    }

    /// <summary>Sets the value (snapped to a step and held within the range); raises <see cref="Changed"/> when it moved.</summary>
    public void SetValue(float value)
    {
        if (!float.IsFinite(value)) return;
        var snapped = Math.Clamp(Snap(value), Min, Max);
        if (snapped == Value) return;
        Value = snapped;
        ShowBar();
        Changed.Invoke();
    }

    /// <summary>Moves the value <paramref name="steps"/> steps (negative: down).</summary>
    public void Nudge(int steps) => SetValue(Value + steps * Step);

    protected internal override void OnFrame()
    {
        if (button is null || !button.IsHeld || !Scene.Input.TryGetHolder(button, out var finger)) return;
        if (!Scene.Input.TryGetPointer(finger, out var at)) return;
        var r = button.ScreenRect;
        if (r.Width <= 0f) return;
        SetValue(Min + Math.Clamp((at.X - r.X) / r.Width, 0f, 1f) * (Max - Min));
    }

    float Snap(float value) => Step > 0f ? Min + MathF.Round((value - Min) / Step) * Step : value;

    void ShowBar()
    {
        if (Bar != null) Bar.Fill = Math.Clamp(Fraction, 0f, 1f);
    }

    public void Validate(FieldErrors errors)
    {
        errors.Finite(nameof(Min), Min);
        errors.Finite(nameof(Max), Max);
        if (Max < Min) errors.Add(nameof(Max), $"expected {Min} or more, found {Max}");
        errors.AtLeast(nameof(Step), Step, 0f);
    }
}
