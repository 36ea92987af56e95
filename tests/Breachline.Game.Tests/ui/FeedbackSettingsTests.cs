/*
 * Drives the settings menu by its button paths, turns one effect off, then checks both the saved
 * preferences text and the label that a second start shows from the same data folder.
 */
using Breachline.Engine.Storage;
using Breachline.Engine.UI;

namespace Breachline.Game.Tests;

/// <summary>The fight's effects on the settings' VIDEO page: each switch is kept under its own key and read back after a restart.</summary>
public sealed class FeedbackSettingsTests : MenuTest
{
    string Label(string path) => World.FindPath(path)!.Find<UiText>()!.Text;

    [Theory]
    [InlineData("Shake", FeedbackSwitches.ShakeKey)]
    [InlineData("SlowMotion", FeedbackSwitches.SlowMotionKey)]
    [InlineData("HitMarkers", FeedbackSwitches.HitMarkersKey)]
    public void Each_row_switches_its_effect_under_its_own_key_and_is_read_back_after_a_restart(string row, string key)
    {
        UseLevels(1);
        using var data = new TempDir();
        StartToMenu(new KeyValueStore(data.Path));
        Assert.True(Game.Press("Canvas/SettingsButton"));
        Assert.True(Game.Press("Canvas/Settings/Card/VideoTab"));
        var path = $"Canvas/Settings/Card/Video/{row}/Choice";
        Assert.Equal("ON", Label(path + "/Label"));
        Assert.True(Game.Press(path));
        Assert.Equal("OFF", Label(path + "/Label"));
        // The file is read straight after the press, so the choice must already be on disk without
        // leaving the page or closing the game.
        Assert.Contains($"\"{key}\": \"false\"", File.ReadAllText(data.Prefs));
        // The other two keys may be missing or true, but a row wired to the wrong key would fail
        // here.
        foreach (var other in new[] { FeedbackSwitches.ShakeKey, FeedbackSwitches.SlowMotionKey, FeedbackSwitches.HitMarkersKey })
            if (other != key) Assert.DoesNotContain($"\"{other}\": \"false\"", File.ReadAllText(data.Prefs));

        // A new store over the same folder can know the choice only from what was saved.
        StartToMenu(new KeyValueStore(data.Path));
        Assert.True(Game.Press("Canvas/SettingsButton"));
        Assert.True(Game.Press("Canvas/Settings/Card/VideoTab"));
        Assert.Equal("OFF", Label(path + "/Label"));
    }
}
