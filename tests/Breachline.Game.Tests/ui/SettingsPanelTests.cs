using Breachline.Engine.Input;
using Breachline.Engine.Storage;
using Breachline.Engine.UI;

namespace Breachline.Game.Tests;

/// <summary>The menu's settings panel: its switches write "me" and "ee", are heard at once and are still set after a restart.</summary>
public sealed class SettingsPanelTests : MenuTest
{
    string Label(string path) => World.FindPath(path)!.Find<UiText>()!.Text;

    [Fact]
    public void The_switches_are_kept_on_the_device_and_read_back_after_a_restart()
    {
        UseLevels(1);
        using var data = new TempDir();
        StartToMenu(new KeyValueStore(data.Path));

        Assert.True(Game.Press("Canvas/SettingsButton"));
        Assert.True(World.FindPath("Canvas/Settings")!.IsActive);
        Assert.Equal("MUSIC: ON", Label("Canvas/Settings/Card/Music/Label"));
        Assert.True(Game.Press("Canvas/Settings/Card/Music"));
        Assert.True(Game.Press("Canvas/Settings/Card/Effects"));
        Assert.True(Game.Press("Canvas/Settings/Card/Effects"));
        Assert.True(Game.Press("Canvas/Settings/Card/Effects"));

        Assert.Equal("MUSIC: OFF", Label("Canvas/Settings/Card/Music/Label"));
        Assert.Equal("EFFECTS: OFF", Label("Canvas/Settings/Card/Effects/Label"));
        Assert.Equal(0f, World.Audio.MusicVolume);
        Assert.Equal(0f, World.Audio.EffectsVolume);
        var saved = File.ReadAllText(data.Prefs);
        Assert.Contains("\"me\": \"false\"", saved);
        Assert.Contains("\"ee\": \"false\"", saved);

        // A new run of the program, on the same data folder.
        StartToMenu(new KeyValueStore(data.Path));
        Assert.False(SoundManager.Instance!.musicEnabled!.Value);
        Assert.False(SoundManager.Instance.effectsEnabled!.Value);
        Assert.Equal(0f, World.Audio.MusicVolume);
        Assert.True(Game.Press("Canvas/SettingsButton"));
        Assert.Equal("MUSIC: OFF", Label("Canvas/Settings/Card/Music/Label"));
        Assert.True(Game.Press("Canvas/Settings/Card/Music"));
        Assert.Equal(1f, World.Audio.MusicVolume);
        Assert.Contains("\"me\": \"true\"", File.ReadAllText(data.Prefs));
    }

    [Fact]
    public void Escape_closes_the_panel_and_then_presses_nothing()
    {
        UseLevels(1);
        StartToMenu();
        Assert.True(Game.Press("Canvas/SettingsButton"));

        Game.Key(Key.Escape);
        Assert.False(World.FindPath("Canvas/Settings")!.IsActive);
        Assert.Null(World.Input.BoundButton(Key.Escape));
    }

    [Fact]
    public void While_the_panel_is_open_the_menu_behind_it_takes_no_presses()
    {
        UseLevels(1);
        StartToMenu();
        Assert.True(Game.Press("Canvas/SettingsButton"));

        var play = PlayButton(1).Find<UiButton>()!;
        World.Input.PointerDown(1, play.ScreenRect.Center);
        Game.Step();
        World.Input.PointerUp(1, play.ScreenRect.Center);
        Game.Step(3);

        Assert.False(Logged("playLevel()"));
    }

    [Fact]
    public void A_button_press_in_the_menu_clicks()
    {
        UseLevels(1);
        StartToMenu();
        Assert.True(Game.Hold("Canvas/SettingsButton"));
        Assert.Contains(World.Audio.Voices.ToArray(), v => v.Clip.Name == "button_click");
        Assert.True(Game.Release("Canvas/SettingsButton"));
    }
}
