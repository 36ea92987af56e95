using Breachline.Engine.Diagnostics;
using Breachline.Engine.Input;
using Breachline.Engine.Storage;

namespace Breachline.Game.Tests;

/// <summary>The player's options and key bindings as they are read from a store edited by hand: an unusable value is its default, with a line naming its key.</summary>
public sealed class GameOptionsTests : GameTest
{
    /// <summary>Reads the option stored under <paramref name="key"/> the way the game does.</summary>
    static object Read(string key, KeyValueStore store)
    {
        var o = GameOptions.For(store);
        return key switch
        {
            GameOptions.SensitivityKey => o.Sensitivity.Value,
            GameOptions.ZoomedSensitivityKey => o.ZoomedSensitivity.Value,
            GameOptions.InvertYKey => o.InvertY.Value,
            GameOptions.InvertXKey => o.InvertX.Value,
            GameOptions.MusicVolumeKey => o.MusicVolume.Value,
            GameOptions.EffectsVolumeKey => o.EffectsVolume.Value,
            GameOptions.HoldZoomKey => o.HoldZoom.Value,
            GameOptions.HoldCrouchKey => o.HoldCrouch.Value,
            GameOptions.InterfaceScaleKey => o.InterfaceScale.Value,
            GameOptions.AntiAliasingKey => o.AntiAliasing.Value,
            _ => throw new ArgumentException(key),
        };
    }

    public static TheoryData<string, string, object> BadTexts => new()
    {
        // key, stored text → the default it reads as
        { "sens", "9", 100 }, { "sens", "301", 100 }, { "sens", "abc", 100 }, { "sens", "1.5", 100 }, { "sens", "null", 100 },
        { "sens.zoom", "-20", 100 }, { "sens.zoom", "\"80\"", 100 }, { "sens.zoom", "1e9", 100 },
        { "invert.y", "1", false }, { "invert.y", "\"true\"", false }, { "invert.x", "yes", false }, { "invert.x", "{}", false },
        { "vol.music", "-1", 100 }, { "vol.music", "101", 100 }, { "vol.music", "", 100 },
        { "vol.effects", "50.5", 100 }, { "vol.effects", "[50]", 100 },
        { "hold.zoom", "0", false }, { "hold.crouch", "\"hold\"", false },
        { "ui.scale", "99", 100 }, { "ui.scale", "151", 100 }, { "ui.scale", "2", 100 }, { "ui.scale", "NaN", 100 },
        // An anti-aliasing the window cannot open with leaves the choice to the driver.
        { "video.aa", "1", -1 }, { "video.aa", "3", -1 }, { "video.aa", "8", -1 }, { "video.aa", "-1", -1 }, { "video.aa", "\"4x\"", -1 }, { "video.aa", "true", -1 },
    };

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void An_unusable_stored_option_is_its_default_with_an_error_naming_its_key(string key, string text, object expected)
    {
        var store = new KeyValueStore(null);
        store.SetString(key, text);

        Assert.Equal(expected, Read(key, store));
        var error = Assert.Single(Log.Lines(LogLevel.Error));
        Assert.Contains($"\"{key}\"", error);
        // Left as found until the player sets the option.
        Assert.Equal(text, store.GetString(key));
    }

    public static TheoryData<string, string, object> GoodTexts => new()
    {
        { "sens", "10", 10 }, { "sens", "300", 300 }, { "sens.zoom", "40", 40 }, { "invert.y", "true", true }, { "invert.x", "true", true },
        { "vol.music", "0", 0 }, { "vol.effects", "35", 35 }, { "hold.zoom", "true", true }, { "hold.crouch", "true", true },
        { "ui.scale", "150", 150 }, { "ui.scale", "100", 100 }, { "video.aa", "0", 0 }, { "video.aa", "2", 2 }, { "video.aa", "4", 4 },
    };

    [Theory]
    // stored text ("" for none), what suits the driver → the samples the window opens with, then after each press of the row's button
    [InlineData("", 0, "0 2 4 0")]
    [InlineData("", 4, "4 0 2 4")]
    [InlineData("0", 4, "0 2 4 0")]
    [InlineData("2", 0, "2 4 0 2")]
    [InlineData("4", 0, "4 0 2 4")]
    public void Anti_aliasing_follows_the_driver_until_the_player_chooses_and_the_choice_is_kept(string stored, int suited, string expected)
    {
        var store = new KeyValueStore(null);
        if (stored.Length > 0) store.SetString(GameOptions.AntiAliasingKey, stored);
        var options = GameOptions.For(store);
        options.SuitedAntiAliasing = suited;

        var seen = new List<int> { options.ChosenAntiAliasing };
        for (var i = 0; i < 3; i++)
        {
            options.NextAntiAliasing();
            seen.Add(options.ChosenAntiAliasing);
        }

        Assert.Equal(expected, string.Join(" ", seen));
        // A choice once made holds whatever the driver of a later run suits.
        var again = GameOptions.For(CopyOf(store));
        again.SuitedAntiAliasing = 4 - suited;
        Assert.Equal(seen[^1], again.ChosenAntiAliasing);
    }

    [Theory]
    // the choices the window offers, the stored text ("" for none), what suits the driver → the
    // samples drawn with, whether the stored choice was brought down, then after each press
    [InlineData("0 2", "4", 0, 2, true, "0 2 0")]
    [InlineData("0 2", "", 4, 2, false, "0 2 0")]
    [InlineData("0", "2", 4, 0, true, "0 0 0")]
    [InlineData("0 4", "2", 4, 0, true, "4 0 4")]
    [InlineData("0 4", "", 4, 4, false, "0 4 0")]
    [InlineData("0 2 4", "2", 0, 2, false, "4 0 2")]
    public void A_choice_the_window_cannot_draw_is_brought_down_to_the_nearest_it_can(string offered, string stored, int suited, int drawn, bool broughtDown, string presses)
    {
        var store = new KeyValueStore(null);
        if (stored.Length > 0) store.SetString(GameOptions.AntiAliasingKey, stored);
        var options = GameOptions.For(store);
        options.OfferedAntiAliasing = offered.Split(' ').Select(int.Parse).ToArray();
        options.SuitedAntiAliasing = suited;

        Assert.Equal(drawn, options.ChosenAntiAliasing);
        Assert.Equal(broughtDown, options.AntiAliasingBroughtDown);
        // Left as stored: the same data folder may meet a driver that can draw it.
        Assert.Equal(stored.Length > 0 ? stored : null, store.HasKey(GameOptions.AntiAliasingKey) ? store.GetString(GameOptions.AntiAliasingKey) : null);
        var seen = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            options.NextAntiAliasing();
            seen.Add(options.ChosenAntiAliasing);
        }
        Assert.Equal(presses, string.Join(" ", seen));
    }

    [Fact]
    public void The_anti_aliasing_the_window_reads_every_frame_allocates_nothing()
    {
        var options = GameOptions.For(new KeyValueStore(null));
        options.OfferedAntiAliasing = new[] { 0, 2 };
        options.AntiAliasing.Value = 4;
        var drawn = options.ChosenAntiAliasing;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) drawn = options.ChosenAntiAliasing;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2, drawn);
    }

    [Theory]
    [MemberData(nameof(GoodTexts))]
    public void A_usable_stored_option_is_read_as_it_is(string key, string text, object expected)
    {
        var store = new KeyValueStore(null);
        store.SetString(key, text);
        Assert.Equal(expected, Read(key, store));
        Assert.Empty(Log.Lines(LogLevel.Error));
    }

    public static TheoryData<string, string, string> StoredBindings => new()
    {
        // the stored "keys" text → every action's key after reading it (action order), and the warning it gives ("" for none)
        { """{"Fire":"F"}""", "F Z R C G X T Q Esc A D", "" },
        { """{"Fire":"Spacebar","Zoom":"V"}""", "Space V R C G X T Q Esc A D", "Fire names no usable key" },
        { """{"Jump":"J","Reload":"Y"}""", "Space Z Y C G X T Q Esc A D", "unknown action \"Jump\"" },
        { """{"Fire":"Enter"}""", "Space Z R C G X T Q Esc A D", "Fire names no usable key" },
        { """{"Fire":"F","Zoom":"F"}""", "F Z R C G X T Q Esc A D", "Zoom and Fire both name F" },
        // A stored key that an unstored action holds by default moves that action onto the other's default.
        { """{"Reload":"Space"}""", "R Z Space C G X T Q Esc A D", "Space went to Reload" },
        { """{"Fire":3}""", "Space Z R C G X T Q Esc A D", "Fire names no usable key" },
        { """["Fire"]""", "Space Z R C G X T Q Esc A D", "not an object" },
        { """{"Fire":""", "Space Z R C G X T Q Esc A D", "are not JSON" },
        { """{"None":"F"}""", "Space Z R C G X T Q Esc A D", "unknown action \"None\"" },
    };

    [Theory]
    [MemberData(nameof(StoredBindings))]
    public void Stored_bindings_naming_unknown_keys_or_actions_are_dropped_with_a_line_and_every_action_keeps_a_key(string stored, string keys, string warning)
    {
        var store = new KeyValueStore(null);
        store.SetString(ControlBindings.StoreKey, stored);

        var bindings = ControlBindings.For(store);

        Assert.Equal(keys, string.Join(" ", ControlBindings.Actions.Select(a => KeyNames.Of(bindings.KeyOf(a)))));
        if (warning.Length == 0) Assert.Empty(Log.Lines(LogLevel.Warn).Concat(Log.Lines(LogLevel.Error)));
        else Assert.Contains(Log.Lines(), l => l.Contains("\"keys\"", StringComparison.Ordinal) && l.Contains(warning, StringComparison.Ordinal));
    }

    public static TheoryData<string, string, bool, string> Rebinds => new()
    {
        // rebinds made in turn ("Action=Key"), each action's key afterwards, whether the last was refused, and its line
        { "Fire=F", "F Z R C G X T Q Esc A D", false, "FIRE: F" },
        { "Fire=Z", "Z Space R C G X T Q Esc A D", false, "FIRE: Z (swapped: ZOOM is now Space)" },
        { "Left=D", "Space Z R C G X T Q Esc D A", false, "swapped: RIGHT / PATH is now A" },
        { "Fire=F Reload=F", "R Z F C G X T Q Esc A D", false, "RELOAD: F (swapped: FIRE is now R)" },
        { "Pause=P Fire=P", "P Z R C G X T Q Space A D", false, "swapped: PAUSE is now Space" },
        { "Fire=Enter", "Space Z R C G X T Q Esc A D", true, "Enter cannot be bound" },
        { "Fire=Digit1", "Space Z R C G X T Q Esc A D", true, "1 picks gun 1" },
        { "Zoom=F12", "Space Z R C G X T Q Esc A D", true, "belongs to the window" },
        { "Cover=T", "Space Z R C G X T Q Esc A D", false, "COVER stays on T" },
    };

    [Theory]
    [MemberData(nameof(Rebinds))]
    public void A_rebind_onto_a_key_in_use_swaps_so_every_action_keeps_one_key_of_its_own(string steps, string keys, bool refused, string line)
    {
        var store = new KeyValueStore(null);
        var bindings = ControlBindings.For(store);
        var said = "";
        var wasRefused = false;
        foreach (var step in steps.Split(' '))
        {
            var (action, key) = (Enum.Parse<PlayAction>(step.Split('=')[0]), Enum.Parse<Key>(step.Split('=')[1]));
            said = bindings.Rebind(action, key, out wasRefused);
        }

        var all = ControlBindings.Actions.Select(a => bindings.KeyOf(a)).ToList();
        Assert.Equal(keys, string.Join(" ", all.Select(KeyNames.Of)));
        Assert.Equal(all.Count, all.Distinct().Count());
        Assert.DoesNotContain(Key.None, all);
        Assert.Equal(refused, wasRefused);
        Assert.Contains(line, said);
        // What is kept is what a new run reads back.
        var again = ControlBindings.For(CopyOf(store));
        Assert.Equal(keys, string.Join(" ", ControlBindings.Actions.Select(a => KeyNames.Of(again.KeyOf(a)))));
    }

    static KeyValueStore CopyOf(KeyValueStore store)
    {
        var copy = new KeyValueStore(null);
        foreach (var key in store.Keys) copy.SetString(key, store.GetString(key));
        return copy;
    }
}
