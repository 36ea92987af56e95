using Breachline.Engine.Input;
using Breachline.Engine.Scenes;
using Breachline.Engine.UI;

namespace Breachline.Game;

/// <summary>
/// A hint label that follows the device last used: its own text (the keys, "Enter / Esc") for the
/// keyboard and the mouse, the icon of <see cref="Pad"/> while a game pad is in use. A hint for
/// Enter, which presses only the focused button, can be set to show only while its button has the focus.
/// </summary>
public sealed class DeviceHint : Component
{
    /// <summary>The pad button that does what the label's keys do.</summary>
    public PadButton Pad = PadButton.A;

    /// <summary>Shown only while the button it sits on (its nearest) has the keyboard and pad focus.</summary>
    public bool WhileFocused;

    UiText? Label;
    string KeysText = "";
    UiImage? PadIconImage;
    InputDevice ShownFor = (InputDevice)(-1);
    UiButton? Button;
    bool ShownFocused;

    protected override void OnEnabled()
    {
        if (Label is null)
        {
            Label = Owner.Find<UiText>();
            KeysText = Label?.Text ?? "";
            for (var t = Owner.Transform; t != null && Button is null; t = t.Parent) Button = t.Owner.Find<UiButton>();
        }
        ShownFor = (InputDevice)(-1);
        Show();
    }

    protected override void OnFrame()
    {
        if (Scene.Input.LastDevice != ShownFor || HasFocus() != ShownFocused) Show();
    }

    bool HasFocus() => !WhileFocused || (Button != null && Scene.Input.Focused == Button);

    void Show()
    {
        if (Label is null) return;
        ShownFor = Scene.Input.LastDevice;
        ShownFocused = HasFocus();
        var pad = ShownFor == InputDevice.Pad;
        Label.Text = pad || !ShownFocused ? "" : KeysText;
        if (!PadIconImage.IsAlive()) PadIconImage = PadHintIcon.Make(Scene, Label, false);
        PadIconImage!.Icon = PadIcons.Of(Pad);
        PadIconImage.Owner.IsActive = pad && ShownFocused;
    }
}
