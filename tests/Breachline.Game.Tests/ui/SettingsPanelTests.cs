/*
 * Works the menu's settings panel by presses, finger taps and keys, and checks what the player
 * reads, what the audio and the interface do, and what reaches the preferences file. The panel's
 * objects are found by their path under the canvas, so renaming one breaks the tests that use it.
 * A restart is played by calling StartToMenu again with a new KeyValueStore on the same temporary
 * folder, so that values can come back only from the file. GameOptions, SoundManager and
 * ControlBindings hold the values that the panel shows and changes.
 */
using Breachline.Engine.Input;
using Breachline.Engine.Storage;
using Breachline.Engine.UI;

namespace Breachline.Game.Tests;

/// <summary>The menu's settings panel: its switches write "me" and "ee", are heard at once and are still set after a restart.</summary>
public sealed class SettingsPanelTests : MenuTest
{
    /// <summary>
    /// The Card in these paths exists only once the panel has been opened, so a press on them must
    /// come after the one on SettingsButton.
    /// </summary>
    const string SoundTab = "Canvas/Settings/Card/SoundTab";
    const string Music = "Canvas/Settings/Card/Sound/RowMusic/Music";
    const string Effects = "Canvas/Settings/Card/Sound/RowEffects/Effects";

    /// <summary>
    /// The path must lead to an existing object with a text; a wrong one fails here with a null
    /// reference, not with a failed comparison.
    /// </summary>
    string Label(string path) => World.FindPath(path)!.Find<UiText>()!.Text;

    [Fact]
    public void The_switches_are_kept_on_the_device_and_read_back_after_a_restart()
    {
        UseLevels(1);
        using var data = new TempDir();
        StartToMenu(new KeyValueStore(data.Path));

        Assert.True(Game.Press("Canvas/SettingsButton"));
        Assert.True(World.FindPath("Canvas/Settings")!.IsActive);
        Assert.True(Game.Press(SoundTab));
        Assert.Equal("MUSIC: ON", Label(Music + "/Label"));
        Assert.True(Game.Press(Music));
        // Three presses take the effects from on to off, on and off again, so the switch is shown
        // to work both ways while the music is pressed just once.
        Assert.True(Game.Press(Effects));
        Assert.True(Game.Press(Effects));
        Assert.True(Game.Press(Effects));

        Assert.Equal("MUSIC: OFF", Label(Music + "/Label"));
        Assert.Equal("EFFECTS: OFF", Label(Effects + "/Label"));
        Assert.Equal(0f, World.Audio.MusicVolume);
        Assert.Equal(0f, World.Audio.EffectsVolume);
        // Read from the disk straight after the presses: the values must be in the file without
        // the game being closed first.
        var saved = File.ReadAllText(data.Prefs);
        Assert.Contains("\"me\": \"false\"", saved);
        Assert.Contains("\"ee\": \"false\"", saved);

        // A new run of the program, on the same data folder.
        StartToMenu(new KeyValueStore(data.Path));
        // The switches and the volume are checked before the panel is opened, so the stored values
        // must take effect at start-up and not when the panel reads them.
        Assert.False(SoundManager.Instance!.musicEnabled!.Value);
        Assert.False(SoundManager.Instance.effectsEnabled!.Value);
        Assert.Equal(0f, World.Audio.MusicVolume);
        Assert.True(Game.Press("Canvas/SettingsButton"));
        Assert.True(Game.Press(SoundTab));
        Assert.Equal("MUSIC: OFF", Label(Music + "/Label"));
        Assert.True(Game.Press(Music));
        // The volume was never moved, only silenced, so switching the music on brings the bus back
        // to full.
        Assert.Equal(1f, World.Audio.MusicVolume);
        Assert.Contains("\"me\": \"true\"", File.ReadAllText(data.Prefs));
    }

    /// <summary>
    /// Four labels, the first before any press, and three stored digits. In the first row the
    /// presses go from 4x to off, 2x and 4x, stored as 0, 2 and 4; in the second there are only two
    /// choices, so they go back and forth.
    /// </summary>
    [Theory]
    // whether the window applies a change at once → the row's label as the VIDEO page opens, then
    // after each press, and what each press stored
    [InlineData(true, "4X|OFF|2X (DRIVER GIVES 4X)|4X", "0 2 4")]
    // A window whose samples are fixed when it opens offers off and its own 4x, for the next start.
    [InlineData(false, "4X|OFF (AT NEXT START)|4X|OFF (AT NEXT START)", "0 4 0")]
    public void The_anti_aliasing_row_shows_the_drivers_choice_then_the_players_and_says_what_the_driver_gives(bool atOnce, string labels, string stored)
    {
        UseLevels(1);
        using var data = new TempDir();
        var store = new KeyValueStore(data.Path);
        // Set on the options of this very store before StartToMenu is given it, so that the panel
        // finds them in place when it is built.
        var options = GameOptions.For(store);
        // As a window on a GPU opened it: the one with the off-screen frame on a driver that has no 2-sample mode.
        options.SuitedAntiAliasing = 4;
        options.RunningAntiAliasing = 4;
        options.AntiAliasingAtOnce = atOnce;
        options.OfferedAntiAliasing = atOnce ? GameOptions.AntiAliasingChoices : GameOptions.WindowAntiAliasingChoices;
        // The map reads asked for → given: 2 samples become 4, which the label must admit. Without
        // an entry the label names the choice alone.
        options.GivenAntiAliasing = atOnce ? new Dictionary<int, int> { [2] = 4 } : new Dictionary<int, int>();
        StartToMenu(store);
        const string Choice = "Canvas/Settings/Card/Video/AntiAliasing/Choice";

        Assert.True(Game.Press("Canvas/SettingsButton"));
        Assert.True(Game.Press("Canvas/Settings/Card/VideoTab"));
        var seen = new List<string> { Label(Choice + "/Label") };
        // 4X is shown although nothing is stored: it is the driver's suggestion, and only a press
        // makes it the player's choice.
        Assert.False(store.HasKey(GameOptions.AntiAliasingKey));
        var kept = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            Assert.True(Game.Press(Choice));
            seen.Add(Label(Choice + "/Label"));
            // Without a match the group is empty, so a press that stored nothing shows up as a gap
            // in the joined text.
            kept.Add(System.Text.RegularExpressions.Regex.Match(File.ReadAllText(data.Prefs), "\"video.aa\": \"(\\d)\"").Groups[1].Value);
        }

        Assert.Equal(labels, string.Join("|", seen));
        Assert.Equal(stored, string.Join(" ", kept));
    }

    [Fact]
    public void The_panel_is_built_when_first_opened_and_opened_again_shows_the_same_rows_reading_the_values_now()
    {
        UseLevels(1);
        StartToMenu();
        // Before the first opening the Settings object has no card under it; its rows are not
        // built with the menu.
        Assert.Null(World.FindPath("Canvas/Settings/Card"));

        Assert.True(Game.Press("Canvas/SettingsButton"));
        Assert.True(Game.Press(SoundTab));
        Assert.Equal("MUSIC: ON", Label(Music + "/Label"));
        Game.Key(Key.Escape);
        // Changed behind the closed panel, so the label can be right only if it is read again at
        // the next opening.
        SoundManager.Instance!.musicEnabled!.Value = false;

        Assert.True(Game.Press("Canvas/SettingsButton"));
        // A second opening must reuse the card; another one built over it would leave two rows
        // under the same path.
        Assert.Single(World.FindPath("Canvas/Settings")!.Transform.Children, c => c.Owner.Name == "Card");
        Assert.True(Game.Press(SoundTab));
        Assert.Equal("MUSIC: OFF", Label(Music + "/Label"));
    }

    [Fact]
    public void Escape_closes_the_panel_and_then_presses_nothing()
    {
        UseLevels(1);
        StartToMenu();
        Assert.True(Game.Press("Canvas/SettingsButton"));

        Game.Key(Key.Escape);
        Assert.False(World.FindPath("Canvas/Settings")!.IsActive);
        // Esc must be given up with the panel, or a key press in the menu would still reach a
        // hidden button.
        Assert.Null(World.Input.BoundButton(Key.Escape));
    }

    [Fact]
    public void While_the_panel_is_open_the_menu_behind_it_takes_no_presses()
    {
        UseLevels(1);
        StartToMenu();
        Assert.True(Game.Press("Canvas/SettingsButton"));

        var play = PlayButton(1).Find<UiButton>()!;
        // Sent as a bare pointer at the centre of the play button, so that whatever lies on top
        // there gets the touch, as it would from a finger.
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
        // Held and not yet released: the sound has to start as the button goes down, not with the
        // click.
        Assert.True(Game.Hold("Canvas/SettingsButton"));
        Assert.Contains(World.Audio.Voices.ToArray(), v => v.Clip.Name == "button_click");
        Assert.True(Game.Release("Canvas/SettingsButton"));
    }

    const string Card = "Canvas/Settings/Card";

    /// <summary>A finger taps the slider of <paramref name="row"/> where its value is <paramref name="value"/>.</summary>
    void Slide(string row, float value, float min, float max)
    {
        var track = World.FindPath(row + "/Slider")!.Find<UiButton>()!.ScreenRect;
        // The value's share of the range becomes the same share of the track's width: 130 between
        // 100 and 150 lies at 30 / 50, or 0.6 of the way from the left edge. max must differ from
        // min.
        var at = new System.Numerics.Vector2(track.X + track.Width * (value - min) / (max - min), track.Center.Y);
        World.Input.PointerDown(3, at);
        // The frame between down and up lets the slider take the touch before the finger is gone.
        Game.Step();
        World.Input.PointerUp(3, at);
        Game.Step();
    }

    [Fact]
    public void Every_option_is_applied_at_once_and_read_back_after_a_restart()
    {
        UseLevels(1);
        using var data = new TempDir();
        StartToMenu(new KeyValueStore(data.Path));
        Assert.True(Game.Press("Canvas/SettingsButton"));

        // Each row gets a value of its own, so that two settings stored under each other's key
        // would be noticed.
        Slide(Card + "/Game/Sensitivity", 200, 10, 300);
        Slide(Card + "/Game/ZoomedSensitivity", 50, 10, 300);
        Assert.True(Game.Press(Card + "/Game/InvertY/Choice"));
        Assert.True(Game.Press(Card + "/Game/InvertX/Choice"));
        Assert.True(Game.Press(Card + "/Game/HoldZoom/Choice"));
        Assert.True(Game.Press(Card + "/Game/HoldCrouch/Choice"));
        Slide(Card + "/Game/InterfaceScale", 130, 100, 150);
        // Checked before the later sliders are touched: the new size moves the rows, and Slide
        // reads the track's place anew for each tap.
        Assert.Equal(1.3f, World.Ui.InterfaceScale, 3);
        Assert.True(Game.Press(SoundTab));
        Slide(Card + "/Sound/RowMusic", 40, 0, 100);
        Slide(Card + "/Sound/RowEffects", 75, 0, 100);

        // Heard and seen at once.
        Assert.Equal(0.4f, World.Audio.MusicVolume, 3);
        Assert.Equal(0.75f, World.Audio.EffectsVolume, 3);
        Assert.Equal("40%", Label(Card + "/Sound/RowMusic/Value/Label"));
        var saved = File.ReadAllText(data.Prefs);
        // The file holds the sliders as whole numbers and the switches as words, all of them as
        // quoted text.
        foreach (var (key, text) in new[] { ("sens", "200"), ("sens.zoom", "50"), ("invert.y", "true"), ("invert.x", "true"), ("hold.zoom", "true"), ("hold.crouch", "true"), ("ui.scale", "130"), ("vol.music", "40"), ("vol.effects", "75") })
            Assert.Contains($"\"{key}\": \"{text}\"", saved);

        // A new run of the program, on the same data folder.
        StartToMenu(new KeyValueStore(data.Path));
        // Scale and volumes are in force with the panel still closed, so they are applied at
        // start-up.
        Assert.Equal(1.3f, World.Ui.InterfaceScale, 3);
        Assert.Equal(0.4f, World.Audio.MusicVolume, 3);
        Assert.Equal(0.75f, World.Audio.EffectsVolume, 3);
        var options = GameOptions.For(World.Store);
        Assert.Equal((200, 50, true, true, true, true), (options.Sensitivity.Value, options.ZoomedSensitivity.Value, options.InvertY.Value, options.InvertX.Value, options.HoldZoom.Value, options.HoldCrouch.Value));
        Assert.True(Game.Press("Canvas/SettingsButton"));
        Assert.Equal("200%", Label(Card + "/Game/Sensitivity/Value/Label"));
        Assert.Equal("HOLD", Label(Card + "/Game/HoldZoom/Choice/Label"));
        Assert.Equal("ON", Label(Card + "/Game/InvertY/Choice/Label"));
    }

    /// <summary>
    /// A bus is its slider's value divided by 100, or 0 when its switch is off: 40 with the switch
    /// on gives 0.4, 80 with it off gives 0. The volume is kept apart from the switch, so silence
    /// does not wipe it out.
    /// </summary>
    [Theory]
    // music switch and volume, effects switch and volume → the music and effects bus volumes
    [InlineData(true, 100, true, 100, 1f, 1f)]
    [InlineData(true, 40, true, 0, 0.4f, 0f)]
    [InlineData(false, 80, true, 25, 0f, 0.25f)]
    [InlineData(true, 60, false, 100, 0.6f, 0f)]
    [InlineData(false, 0, false, 0, 0f, 0f)]
    public void The_volume_sliders_scale_the_buses_and_a_switch_that_is_off_is_silence(bool music, int musicVolume, bool effects, int effectsVolume, float musicBus, float effectsBus)
    {
        UseLevels(1);
        StartToMenu();
        var options = GameOptions.For(World.Store);
        // Set on the values themselves, without the panel: the buses must follow a change wherever
        // it comes from.
        options.MusicVolume.Value = musicVolume;
        options.EffectsVolume.Value = effectsVolume;
        SoundManager.Instance!.musicEnabled!.Value = music;
        SoundManager.Instance.effectsEnabled!.Value = effects;
        Assert.Equal(musicBus, World.Audio.MusicVolume, 3);
        Assert.Equal(effectsBus, World.Audio.EffectsVolume, 3);
    }

    void Tap(Key key) => Game.Key(key);

    /// <summary>
    /// Null while no button has the focus. Only the object's own name is given, so the sliders of
    /// different rows all read "Slider".
    /// </summary>
    string? Focused => World.Input.Focused?.Owner.Name;

    [Fact]
    public void The_menu_and_the_settings_are_driven_by_the_arrows_and_enter_alone()
    {
        UseLevels(1);
        StartToMenu();
        // Nothing has been pressed before this, so the first arrow only brings the focus in, at
        // Play.
        Tap(Key.Down);
        Assert.Equal("Play", Focused);
        Tap(Key.Down);
        Assert.Equal("Campaign", Focused);
        Tap(Key.Left);
        Assert.Equal("SettingsButton", Focused);
        Tap(Key.Enter);
        Assert.True(World.FindPath("Canvas/Settings")!.IsActive);

        // The panel is the front screen now: the focus moves among its own buttons only.
        Tap(Key.Down);
        Assert.Equal("GameTab", Focused);
        Tap(Key.Down);
        Assert.Equal("Slider", Focused);
        Tap(Key.Right);
        Tap(Key.Right);
        // On a slider Left and Right change the value and leave the focus where it is; on the tabs
        // and the menu's buttons they move it.
        Assert.Equal(120, GameOptions.For(World.Store).Sensitivity.Value);
        Tap(Key.Up);
        Tap(Key.Right);
        Assert.Equal("SoundTab", Focused);
        Tap(Key.Enter);
        Assert.True(World.FindPath(Card + "/Sound")!.IsActive);
        Tap(Key.Down);
        Assert.Equal("Slider", Focused);
        Tap(Key.Left);
        // One press to the left takes 5 off the full 100.
        Assert.Equal(95, GameOptions.For(World.Store).MusicVolume.Value);
        Assert.Equal("Slider", Focused);
        Tap(Key.Up);
        Assert.Equal("GameTab", Focused);
        Tap(Key.Left);
        // From the leftmost tab Left goes on to the music switch, which Enter then turns off as a
        // press would.
        Assert.Equal("Music", Focused);
        Tap(Key.Enter);
        Assert.False(SoundManager.Instance!.musicEnabled!.Value);
        // Four steps down from the music switch reach Close, so a row added to the Sound page
        // changes this count.
        for (var i = 0; i < 4; i++) Tap(Key.Down);
        Assert.Equal("Close", Focused);
        Tap(Key.Enter);
        Assert.False(World.FindPath("Canvas/Settings")!.IsActive);

        // Back on the menu, its buttons take the focus again and Enter plays.
        Tap(Key.Down);
        // The first arrow brings the focus back to the menu, and two steps up are enough to reach
        // Play from there.
        Tap(Key.Up);
        Tap(Key.Up);
        Assert.Equal("Play", Focused);
        Tap(Key.Enter);
        Assert.True(Logged("playLevel(): 1"));
    }

    [Fact]
    public void A_key_is_changed_in_the_controls_list_esc_cancels_and_a_reserved_key_is_refused_with_a_message()
    {
        UseLevels(1);
        using var data = new TempDir();
        StartToMenu(new KeyValueStore(data.Path));
        Assert.True(Game.Press("Canvas/SettingsButton"));
        Assert.True(Game.Press(Card + "/KeysTab"));
        // Both helpers read the label afresh at each call, as the texts change with the keys
        // pressed in between.
        string Message() => Label(Card + "/Message/Label");
        string KeyLabel(string action) => Label(Card + $"/Keys/{action}/Key/Label");
        Assert.Equal("Space", KeyLabel("Fire"));

        Assert.True(Game.Press(Card + "/Keys/Fire/Key"));
        Assert.Contains("press a key for FIRE", Message());
        // The dots show that the row is waiting: the next key goes to it and not to the button
        // that the key is bound to.
        Assert.Equal("...", KeyLabel("Fire"));
        Tap(Key.Escape);
        // Esc ended only the waiting. Had it also reached the panel's own binding, the panel would
        // be closed by now.
        Assert.True(World.FindPath("Canvas/Settings")!.IsActive);
        Assert.Contains("cancelled", Message());
        Assert.Equal("Space", KeyLabel("Fire"));

        Assert.True(Game.Press(Card + "/Keys/Fire/Key"));
        // Pressed once for three keys: a refused key leaves the row waiting, so Enter and 2 each
        // bring a message and R is still taken.
        Tap(Key.Enter);
        Assert.Contains("Enter cannot be bound", Message());
        Tap(Key.Digit2);
        Assert.Contains("2 picks gun 2", Message());
        // R belongs to Reload, so the two actions trade keys: Fire gets R and Reload the Space
        // that Fire gives up. No action is left without a key.
        Tap(Key.R);
        Assert.Equal("FIRE: R (swapped: RELOAD is now Space)", Message());
        Assert.Equal(("R", "Space"), (KeyLabel("Fire"), KeyLabel("Reload")));
        Assert.Contains("\"keys\": ", File.ReadAllText(data.Prefs));

        Assert.True(Game.Press(Card + "/Keys/Reset"));
        Assert.Equal(("Space", "R"), (KeyLabel("Fire"), KeyLabel("Reload")));
        // Pause is moved to P, and the Esc that follows must still close the panel, whatever key
        // pauses the game.
        Assert.True(Game.Press(Card + "/Keys/Pause/Key"));
        Tap(Key.P);
        Tap(Key.Escape);
        Assert.False(World.FindPath("Canvas/Settings")!.IsActive);

        StartToMenu(new KeyValueStore(data.Path));
        Assert.Equal(Key.P, ControlBindings.For(World.Store).KeyOf(PlayAction.Pause));
        // Fire is back on Space after the restart, so the reset was stored too and not only shown.
        Assert.Equal(Key.Space, ControlBindings.For(World.Store).KeyOf(PlayAction.Fire));
    }

    [Theory]
    [InlineData(100)]
    [InlineData(125)]
    [InlineData(150)]
    public void The_menu_and_its_settings_stay_on_screen_and_apart_at_each_interface_size(int percent)
    {
        UseLevels(3);
        StartToMenu();
        GameOptions.For(World.Store).InterfaceScale.Value = percent;
        var problems = new List<string>();
        void Check(string what)
        {
            // Places everything anew first, or the rectangles would be those from before the
            // change of size or page.
            World.Ui.Layout();
            var shown = World.FindAll<UiButton>().Where(b => b.IsShown).Select(b => (b.Owner.Path, b.ScreenRect)).ToList();
            // Guards the checks below, which would pass without looking at anything if no button
            // were shown.
            Assert.NotEmpty(shown);
            foreach (var (path, r) in shown)
                if (r.X < 0 || r.Y < 0 || r.Right > World.Ui.Width + 0.01f || r.Bottom > World.Ui.Height + 0.01f) problems.Add($"{World.Ui.Width}x{World.Ui.Height} {what}: {path} is off the screen");
            // Starting k after i compares each pair once and no button with itself.
            for (var i = 0; i < shown.Count; i++)
                for (var k = i + 1; k < shown.Count; k++)
                {
                    var (a, b) = (shown[i].ScreenRect, shown[k].ScreenRect);
                    // A panel's buttons lie over the menu's: only those of one screen must keep apart.
                    if (shown[i].Path.Contains("/Settings/", StringComparison.Ordinal) != shown[k].Path.Contains("/Settings/", StringComparison.Ordinal)) continue;
                    // Two rectangles overlap only if they do so across and down. Up to half a
                    // pixel is let through, so that neighbours which touch after rounding do not
                    // count.
                    if (MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X) > 0.5f && MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Y, b.Y) > 0.5f)
                        problems.Add($"{World.Ui.Width}x{World.Ui.Height} {what}: {shown[i].Path} and {shown[k].Path} overlap");
                }
        }
        // Two wide screens of the design's shape, one narrower at 4:3 and one smaller than the
        // design size.
        foreach (var (width, height) in new[] { (1280, 720), (1920, 1080), (1024, 768), (960, 540) })
        {
            World.Ui.SetScreenSize(width, height);
            Check("menu");
            Assert.True(Game.Press("Canvas/SettingsButton"));
            // The panel grows all the way; the menu under it stops where its buttons would meet.
            var fit = MathF.Min(width / 1280f, height / 720f);
            // 760 is the card's width at 1280 by 720 and 100 percent. At 1024 by 768 the width is
            // the tighter side, so fit is 0.8, and at 125 percent the card is 760 * 0.8 * 1.25 =
            // 760 wide.
            Assert.Equal(760f * fit * percent / 100f, World.FindPath(Card)!.Find<UiRect>()!.ScreenRect.Width, 0.5f);
            foreach (var tab in new[] { "GameTab", "SoundTab", "KeysTab", "VideoTab" })
            {
                Assert.True(Game.Press(Card + "/" + tab));
                Check("settings " + tab);
            }
            // Closes the panel, so that the next size begins with the bare menu again.
            Game.Key(Key.Escape);
        }
        // The problems are gathered over all four sizes and reported together, so one run shows
        // them all instead of stopping at the first.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
