/*
 * Checks which clips sound, and on which channel, as the player moves through the menu, a small
 * scene built from inline JSON and a shipped level. The tests read the live voices through Playing
 * and Sounding straight after an action, so each wait before an action matters: it lets older
 * sounds end and new screens come up.
 */
using Breachline.Engine.Audio;
using Breachline.Engine.Hosting;

namespace Breachline.Game.Tests;

/// <summary>
/// The sounds of the game's screens: the menu plays its own music (the sound manager's "play"
/// clip) until a level starts its own, and the level's HUD buttons click as the menu's do,
/// fire aside, whose shot is its sound.
/// </summary>
public sealed class InterfaceSoundTests : MenuTest
{
    static List<(string Clip, SoundChannel Channel, bool Loop)> Playing(HeadlessHost host)
    {
        var list = new List<(string, SoundChannel, bool)>();
        foreach (var v in host.Scene.Audio.Voices) list.Add((v.Clip.Name, v.Channel, v.Loop));
        return list;
    }

    /// <summary>
    /// The loop flag is part of the match: music must loop and an effect must not, so a looping
    /// click would not be found.
    /// </summary>
    static bool Sounding(HeadlessHost host, string clip, SoundChannel channel) => Playing(host).Contains((clip, channel, channel == SoundChannel.Music));

    [Fact]
    public void The_menu_plays_its_music_until_a_level_starts_its_own()
    {
        StartToMenu();
        Assert.True(Sounding(Game, "menu_music", SoundChannel.Music), "the menu is silent");

        Assert.True(Game.Press("Canvas/Campaign"));
        Assert.True(RunUntilScene(LevelsDetail.FromContent().Level(1)!.sceneName, 600));
        Game.Step(3);
        // The whole list is compared, so menu music still running beside the level's would fail.
        Assert.Equal(["play_music"], Playing(Game).Where(v => v.Channel == SoundChannel.Music).Select(v => v.Clip));
    }

    [Fact]
    public void With_the_music_off_the_menu_is_silent_until_the_music_is_switched_on()
    {
        // Stored before the menu starts, so that the menu comes up with its music already off.
        Store.SetString("me", "false");
        StartToMenu();
        Assert.False(Sounding(Game, "menu_music", SoundChannel.Music));
        Assert.True(Game.Press("Canvas/SettingsButton"));
        Assert.True(Game.Press("Canvas/Settings/Card/Music"));
        Game.Step();
        Assert.True(Sounding(Game, "menu_music", SoundChannel.Music), "switched on, the menu's music did not start");
    }

    [Fact]
    public void An_on_screen_joystick_and_the_quiet_buttons_make_no_click()
    {
        // Three buttons of 100 by 100 stand 300 apart, so none covers another. Plain should click,
        // Quiet is named in the ClickSounds list, and Stick is not in that list but carries a
        // Joystick.
        Load("""
            {"objects":[
              {"id":"sound","template":"sound"},
              {"id":"canvas","name":"Canvas","components":[{"type":"UiRoot"},
                {"type":"ClickSounds","fields":{"Quiet":[{"ref":"quiet","component":"UiButton"}]}}],"children":[
                {"id":"plain","name":"Plain","components":[{"type":"UiRect","fields":{"Size":[100,100],"Offset":[-300,0]}},{"type":"UiButton"}]},
                {"id":"quiet","name":"Quiet","components":[{"type":"UiRect","fields":{"Size":[100,100],"Offset":[0,0]}},{"type":"UiButton"}]},
                {"id":"stick","name":"Stick","components":[{"type":"UiRect","fields":{"Size":[100,100],"Offset":[300,0]}},{"type":"UiButton"},{"type":"Joystick"}]}]}]}
            """);
        Host.Step(2);
        foreach (var (button, clicks) in new[] { ("Canvas/Plain", true), ("Canvas/Quiet", false), ("Canvas/Stick", false) })
        {
            // Gives the click of the button before time to end, or Plain's could still be heard
            // while Quiet is held.
            Host.Step(20);
            Assert.True(Host.Hold(button));
            // Read while the button is still held, so the click has to come on the press and not
            // on the release.
            Assert.True(clicks == Sounding(Host, "button_click", SoundChannel.Effects), button);
            Assert.True(Host.Release(button));
        }
    }

    [Theory]
    [InlineData("Hud/Play/Gameplay UI/reloadBtn", true)]
    [InlineData("Hud/Play/Gameplay UI/crouchBtn", true)]
    [InlineData("Hud/Play/Gameplay UI/zoomBtn", true)]
    [InlineData("Hud/Play/Gameplay UI/pauseBtn", true)]
    [InlineData("Hud/Play/Gameplay UI/fireBtn", false)]
    public void The_level_huds_buttons_click_as_the_menus_do(string button, bool clicks)
    {
        var host = ShippedLevels.Start(1, 3);
        Assert.True(host.RunUntil(() => UIManager.Instance!.gameplayUI!.IsActive, 40 * 60), "the controls never came");
        host.Step(30);
        // Silence first, so that a click heard after the press belongs to this button.
        Assert.False(Sounding(host, "button_click", SoundChannel.Effects));
        Assert.True(host.Hold(button));
        Assert.Equal(clicks, Sounding(host, "button_click", SoundChannel.Effects));
        Assert.True(host.Release(button));
        if (button.EndsWith("pauseBtn", StringComparison.Ordinal))
        {
            // The popup's buttons click too.
            host.Step(30);
            // The steps before this let the pause button's own click end, so the one heard next is
            // the popup's.
            Assert.True(host.Hold("Hud/Popups/Pause Buttons/resumeBtn"));
            Assert.True(Sounding(host, "button_click", SoundChannel.Effects), "RESUME did not click");
        }
    }
}
