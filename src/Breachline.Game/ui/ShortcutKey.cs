using Breachline.Engine.Diagnostics;
using Breachline.Engine.Input;
using Breachline.Engine.Scenes;
using Breachline.Engine.UI;

namespace Breachline.Game;

/// <summary>
/// Binds keys to the <see cref="UiButton"/> on the same object while it is enabled, so a key holds
/// and clicks the button exactly as a finger on it would (and only while the button is on
/// screen). Hiding the button hands the key back, unless another button took it meanwhile. With
/// an <see cref="Action"/>, the key is the one the player bound to that action (following a
/// rebinding at once), the action's pad buttons press the button too, and <see cref="Hint"/>
/// names the key, or shows the pad button's icon while the pad is the device in use.
/// </summary>
public sealed class ShortcutKey : Component
{
    /// <summary>The key that presses the button (without an <see cref="Action"/>).</summary>
    public Key Key;

    /// <summary>A second key for the same button (none when left empty).</summary>
    public Key AlternateKey;

    /// <summary>The action whose bound key and pad buttons press the button.</summary>
    public PlayAction Action;

    /// <summary>The label that names the key (and, on the desktop, any extra way in after it, such as " / right").</summary>
    public UiText? Hint;

    /// <summary>Text the hint shows before the key's name ("NEXT GUN  Q").</summary>
    public string HintPrefix = "";

    /// <summary>Text the hint shows after the key's name ("Z / right": the right mouse button zooms too).</summary>
    public string HintSuffix = "";

    UiButton? Button;
    ControlBindings? Bindings;
    Key BoundKey;
    UiImage? PadIconImage;
    InputDevice ShownFor = (InputDevice)(-1);

    protected override void OnEnabled()
    {
        Button ??= Owner.Find<UiButton>();
        if (Button is null)
        {
            Log.ErrorOnce($"{Owner.Path}: ShortcutKey needs a UiButton on the same object");
            return;
        }
        if (Action != PlayAction.None)
        {
            Bindings = ControlBindings.For(Scene.Store);
            Bindings.Changed += Rebound;
            BoundKey = Bindings.KeyOf(Action);
            Bind(BoundKey);
            BindPad(ControlBindings.PadButtonOf(Action), Button);
            BindPad(ControlBindings.PadButtonOf(Action, true), Button);
            ShownFor = (InputDevice)(-1);
            ShowHint();
        }
        else Bind(Key);
        Bind(AlternateKey);
    }

    protected override void OnDisabled()
    {
        if (Bindings != null)
        {
            Bindings.Changed -= Rebound;
            Unbind(BoundKey);
            UnbindPad(ControlBindings.PadButtonOf(Action));
            UnbindPad(ControlBindings.PadButtonOf(Action, true));
        }
        else Unbind(Key);
        Unbind(AlternateKey);
    }

    protected override void OnFrame()
    {
        if (Hint != null && Action != PlayAction.None && Scene.Input.LastDevice != ShownFor) ShowHint();
    }

    void Rebound()
    {
        Unbind(BoundKey);
        BoundKey = Bindings!.KeyOf(Action);
        Bind(BoundKey);
        ShownFor = (InputDevice)(-1);
        ShowHint();
    }

    /// <summary>The key's name, or with the pad in use the icon of its button.</summary>
    void ShowHint()
    {
        if (Hint is null) return;
        ShownFor = Scene.Input.LastDevice;
        var pad = ShownFor == InputDevice.Pad ? ControlBindings.PadButtonOf(Action) : PadButton.None;
        // After a prefix the icon sits at the label's right end, where the key's name would end.
        Hint.Text = pad == PadButton.None ? HintPrefix + KeyNames.Of(BoundKey) + HintSuffix : HintPrefix.Length > 0 ? HintPrefix + "  " : "";
        var icon = PadIcon();
        if (icon is null) return;
        icon.Owner.IsActive = pad != PadButton.None;
        if (pad != PadButton.None) icon.Icon = PadIcons.Of(pad);
    }

    UiImage? PadIcon()
    {
        if (PadIconImage.IsAlive()) return PadIconImage;
        if (!Hint.IsAlive()) return null;
        PadIconImage = PadHintIcon.Make(Scene, Hint!, HintPrefix.Length > 0);
        return PadIconImage;
    }

    void Bind(Key k)
    {
        if (k != Key.None) Scene.Input.BindKey(k, Button);
    }

    void Unbind(Key k)
    {
        if (k != Key.None && Button != null && Scene.Input.BoundButton(k) == Button) Scene.Input.BindKey(k, null);
    }

    void BindPad(PadButton b, UiButton? button)
    {
        if (b != PadButton.None) Scene.Input.BindPadButton(b, button);
    }

    void UnbindPad(PadButton b)
    {
        if (b != PadButton.None && Button != null && Scene.Input.BoundPadButton(b) == Button) Scene.Input.BindPadButton(b, null);
    }
}
