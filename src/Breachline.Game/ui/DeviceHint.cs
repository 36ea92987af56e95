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

    UiText? Label;
    string KeysText = "";
    UiImage? PadIconImage;
    InputDevice ShownFor = (InputDevice)(-1);

    protected override void OnEnabled()
    {
        if (Label is null)
        {
            Label = Owner.Find<UiText>();
            KeysText = Label?.Text ?? "";
        }
        ShownFor = (InputDevice)(-1);
        Show();
    }

    protected override void OnFrame()
    {
        if (Scene.Input.LastDevice != ShownFor) Show();
    }

    void Show()
    {
        if (Label is null) return;
        ShownFor = Scene.Input.LastDevice;
        var pad = ShownFor == InputDevice.Pad;
        Label.Text = pad ? "" : KeysText;
        if (!PadIconImage.IsAlive()) PadIconImage = PadHintIcon.Make(Scene, Label, false);
        PadIconImage!.Icon = PadIcons.Of(Pad);
        PadIconImage.Owner.IsActive = pad;
    }
}
