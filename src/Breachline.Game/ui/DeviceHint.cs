using Breachline.Engine.Input;
using Breachline.Engine.Scenes;
using Breachline.Engine.UI;

namespace Breachline.Game;

/// <summary>
/// A hint label that follows the device last used: its own text (the keys, "Enter / Esc") for the
/// keyboard and the mouse, the icon of <see cref="Pad"/> while a game pad is in use.
/// </summary>
public sealed class DeviceHint : Component
{
    /// <summary>The pad button that does what the label's keys do.</summary>
    public PadButton Pad = PadButton.A;

    UiText? label;
    string keysText = "";
    UiImage? icon;
    InputDevice shownFor = (InputDevice)(-1);

    protected override void OnEnabled()
    {
        if (label is null)
        {
            label = Owner.Find<UiText>();
            keysText = label?.Text ?? "";
        }
        shownFor = (InputDevice)(-1);
        Show();
    }

    protected override void OnFrame()
    {
        if (Scene.Input.LastDevice != shownFor) Show();
    }

    void Show()
    {
        if (label is null) return;
        shownFor = Scene.Input.LastDevice;
        var pad = shownFor == InputDevice.Pad;
        label.Text = pad ? "" : keysText;
        if (!icon.IsAlive()) icon = PadHintIcon.Make(Scene, label, false);
        icon!.Icon = PadIcons.Of(Pad);
        icon.Owner.IsActive = pad;
    }
}
