using System.Text.Json;
using Breachline.Engine.Storage;

namespace Breachline.Game.Tests;

/// <summary>
/// Two copies of the game on one data folder, the second opened before the first saved: what the
/// game only ever adds to (unlocked levels, best attempts) keeps the better of both.
/// </summary>
public sealed class SharedFolderTests : GameTest
{
    readonly TempDir dir = new();

    protected override void Release() => dir.Dispose();

    string Stored(string key)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(dir.Prefs));
        return doc.RootElement.GetProperty(key).GetString()!;
    }

    [Theory]
    // A unlocks up to its count, then B, which still read 1, wins level 1 and writes 2 (or more).
    [InlineData(3, 2, 3)]
    [InlineData(2, 4, 4)]
    [InlineData(2, 2, 2)]
    public void The_unlocked_count_saved_by_a_stale_copy_keeps_the_larger_of_both(int byA, int byB, int kept)
    {
        var a = new KeyValueStore(dir.Path);
        var b = new KeyValueStore(dir.Path);
        var staleInB = PersistedState.UnlockedLevels(b);

        PersistedState.UnlockedLevels(a).Value = byA;
        staleInB.Value = byB;

        Assert.Equal(kept.ToString(System.Globalization.CultureInfo.InvariantCulture), Stored("unl"));
        Assert.Equal(kept, PersistedState.UnlockedLevels(new KeyValueStore(dir.Path)).Value);
        Assert.Equal(kept, PersistedState.UnlockedLevels(b).Value);
    }

    [Fact]
    public void A_best_attempt_saved_by_a_stale_copy_keeps_the_better_figures_of_both()
    {
        var a = new KeyValueStore(dir.Path);
        var b = new KeyValueStore(dir.Path);
        Assert.Null(BestAttempts.Read(1, b));

        BestAttempts.Record(1, kills: 6, headshots: 0, seconds: 30f, a);
        var shownByB = BestAttempts.Record(1, kills: 4, headshots: 2, seconds: 40f, b);

        var expected = new BestAttempt(6, 2, 30f);
        Assert.Equal(expected, shownByB);
        Assert.Equal(expected, BestAttempts.Read(1, new KeyValueStore(dir.Path)));
        Assert.Empty(Errors());
    }

    [Fact]
    public void A_count_on_disk_that_is_no_usable_value_gives_way_to_this_copy_s()
    {
        var b = new KeyValueStore(dir.Path);
        var unl = PersistedState.UnlockedLevels(b);
        File.WriteAllText(dir.Prefs, """{ "unl": "lots", "best.1": "{\"Kills\":-1}" }""");

        unl.Value = 2;
        BestAttempts.Record(1, kills: 4, headshots: 2, seconds: 40f, b);

        Assert.Equal("2", Stored("unl"));
        Assert.Equal(new BestAttempt(4, 2, 40f), BestAttempts.Read(1, new KeyValueStore(dir.Path)));
    }
}
