using Breachline.Engine.Data;
using Breachline.Engine.Input;
using Breachline.Engine.Scenes;
using Breachline.Engine.UI;

namespace Breachline.Game;

/// <summary>
/// The settings panel of the menu: switches for the music ("me") and the effects ("ee"), written
/// through the sound manager's own switches so the change is heard at once and kept on the
/// device. While the panel is open, Escape presses its close button.
/// </summary>
public sealed class SettingsPanel : Component
{
    /// <summary>The panel, shown by <see cref="Open"/> and hidden by <see cref="Close"/>.</summary>
    public SceneObject? Panel;

    /// <summary>The label of the music switch ("MUSIC: ON" / "MUSIC: OFF").</summary>
    public UiText? MusicLabel;

    /// <summary>The label of the effects switch.</summary>
    public UiText? EffectsLabel;

    /// <summary>The switches' lights: lit while the switch is on.</summary>
    public UiImage? MusicLight;

    public UiImage? EffectsLight;

    /// <summary>The button Escape presses while the panel is open.</summary>
    public UiButton? CloseButton;

    /// <summary>Colour of a light that is on; off lights are grey.</summary>
    public Color OnColor = new(0.35f, 0.85f, 0.45f);

    public Color OffColor = new(0.35f, 0.37f, 0.42f);

    protected override void OnCreated()
    {
        if (Panel.IsAlive()) Panel.IsActive = false;
    }

    public void Open()
    {
        if (!Panel.IsAlive()) return;
        Panel.IsActive = true;
        Show();
        Scene.Input.BindKey(Key.Escape, CloseButton);
    }

    public void Close()
    {
        if (Panel.IsAlive()) Panel.IsActive = false;
        if (CloseButton != null && Scene.Input.BoundButton(Key.Escape) == CloseButton) Scene.Input.BindKey(Key.Escape, null);
    }

    public void ToggleMusic()
    {
        var music = Music();
        music.Value = !music.Value;
        Show();
    }

    public void ToggleEffects()
    {
        var effects = Effects();
        effects.Value = !effects.Value;
        Show();
    }

    void Show()
    {
        Label(MusicLabel, MusicLight, "MUSIC", Music().Value);
        Label(EffectsLabel, EffectsLight, "EFFECTS", Effects().Value);
    }

    void Label(UiText? label, UiImage? light, string what, bool on)
    {
        if (label != null) label.Text = what + (on ? ": ON" : ": OFF");
        if (light != null) light.Color = on ? OnColor : OffColor;
    }

    // Through the sound manager's switches when there is one, so its channels follow at once.
    PersistentProperty<bool> Music() => SoundManager.Instance?.Switches().music ?? PersistedState.Music(Scene.Store);

    PersistentProperty<bool> Effects() => SoundManager.Instance?.Switches().effects ?? PersistedState.Effects(Scene.Store);
}
