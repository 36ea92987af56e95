using Breachline.Engine.Scenes;
using Breachline.Engine.UI;
using Breachline.Kit.Control;

namespace Breachline.Game;

/// <summary>
/// Every button below this object clicks (the sound manager's ordinary button sound) when a finger
/// or key presses it, but those listed in <see cref="Quiet"/> and the on-screen joysticks: a
/// control held down to fire or steer has a sound of its own, or none, and not a click each time.
/// </summary>
public sealed class ClickSounds : Component
{
    /// <summary>Buttons that make no click.</summary>
    public UiButton[] Quiet = [];

    Action? ClickListener;

    // After creation, so the buttons the scene's components make while it is created are included.
    protected override void OnStarted()
    {
        ClickListener = Click;
        foreach (var button in Owner.FindAllBelow<UiButton>(includeInactive: true))
            if (Array.IndexOf(Quiet, button) < 0 && button.Owner.Find<Joystick>() is null) button.Pressed.AddListener(ClickListener);
    }

    static void Click() => SoundManager.Instance?.playEffect(SoundManager.MusicName.NORMAL_BTN);
}
