using Breachline.Engine.Scenes;
using Breachline.Engine.UI;

namespace Breachline.Game;

/// <summary>Every button below this object clicks (the sound manager's ordinary button sound) when a finger or key presses it.</summary>
public sealed class ClickSounds : Component
{
    Action? ClickListener;

    // After creation, so the buttons the scene's components make while it is created are included.
    protected override void OnStarted()
    {
        ClickListener = Click;
        foreach (var button in Owner.FindAllBelow<UiButton>(includeInactive: true)) button.Pressed.AddListener(ClickListener);
    }

    static void Click() => SoundManager.Instance?.playEffect(SoundManager.MusicName.NORMAL_BTN);
}
