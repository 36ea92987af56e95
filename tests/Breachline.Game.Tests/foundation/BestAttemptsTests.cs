/*
 * Checks how BestAttempts merges a won attempt into the JSON text stored under "best." and the
 * level number, reads it back, and words it for display. Record returns the merged best, while
 * Read gives null when there is nothing usable. xUnit creates the class anew for each test case,
 * so no case sees another's store.
 */
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Storage;

namespace Breachline.Game.Tests;

/// <summary>Each level's best attempt: kept under a key of its own, each figure improved on its own, bad figures and bad stored text refused.</summary>
public sealed class BestAttemptsTests : GameTest
{
    readonly KeyValueStore store = new(null);

    [Fact]
    public void Each_figure_keeps_its_best_over_won_attempts_and_the_store_is_written_only_when_one_improves()
    {
        Assert.Null(BestAttempts.Read(3, store));
        // More kills, more headshots and fewer seconds win separately: 10, 2, 90 followed by 12,
        // 1, 95 gives 12, 2, 90, and then 8, 4, 61.5 gives 12, 4, 61.5.
        Assert.Equal(new BestAttempt(10, 2, 90f), BestAttempts.Record(3, 10, 2, 90f, store));
        Assert.Equal(new BestAttempt(12, 2, 90f), BestAttempts.Record(3, 12, 1, 95f, store));
        Assert.Equal(new BestAttempt(12, 4, 61.5f), BestAttempts.Record(3, 8, 4, 61.5f, store));

        // The trailing space is a marker: the JSON still reads the same, but writing the best
        // again would drop it.
        store.SetString("best.3", "{\"Kills\":12,\"Headshots\":4,\"Seconds\":61.5} ");
        BestAttempts.Record(3, 1, 0, 200f, store);
        Assert.EndsWith(" ", store.GetString("best.3"));

        Assert.Equal(new BestAttempt(12, 4, 61.5f), BestAttempts.Read(3, store));
        Assert.Null(BestAttempts.Read(4, store));
        Assert.False(store.HasKey("best.4"));
        Assert.Equal(["best.3"], store.Keys);
        Assert.Empty(Log.Lines(LogLevel.Error));
    }

    [Theory]
    [InlineData(0, 1, 1, 10f)]
    [InlineData(2, -1, 0, 10f)]
    [InlineData(2, 1, -1, 10f)]
    [InlineData(2, 1, 1, 0f)]
    [InlineData(2, 1, 1, float.NaN)]
    [InlineData(2, 1, 1, float.PositiveInfinity)]
    public void Figures_no_attempt_can_have_are_refused_and_the_best_is_kept(int level, int kills, int headshots, float seconds)
    {
        // A valid best is stored first, so that a refused call has something it could damage.
        BestAttempts.Record(2, 5, 1, 40f, store);
        var before = store.GetString("best.2");

        BestAttempts.Record(level, kills, headshots, seconds, store);

        Assert.Single(Log.Lines(LogLevel.Error), e => e.StartsWith("best attempt: refused", StringComparison.Ordinal));
        Assert.Equal(before, store.GetString("best.2"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("12")]
    [InlineData("{\"Kills\":5}")]
    [InlineData("{\"Kills\":-5,\"Headshots\":1,\"Seconds\":30}")]
    [InlineData("{\"Kills\":\"many\",\"Headshots\":1,\"Seconds\":30}")]
    public void A_stored_best_that_cannot_be_an_attempt_reads_as_none_and_the_next_win_replaces_it(string stored)
    {
        store.SetString("best.1", stored);

        Assert.Null(BestAttempts.Read(1, store));
        Assert.Contains(Log.Lines(LogLevel.Error), e => e.Contains("\"best.1\"", StringComparison.Ordinal));
        // The new figures come back unmerged: a stored 5 kills would beat 3 if any of the
        // incomplete text were used.
        Assert.Equal(new BestAttempt(3, 1, 20f), BestAttempts.Record(1, 3, 1, 20f, store));
        Assert.Equal(new BestAttempt(3, 1, 20f), BestAttempts.Read(1, store));
    }

    [Fact]
    public void The_best_reads_as_a_line_for_the_popup_and_two_for_the_menu_entry()
    {
        var best = new BestAttempt(14, 5, 61.5f);
        // 61.5 appears as 62, so seconds are rounded and not cut off.
        Assert.Equal("Best: 14 kills, 5 headshots, 62 s", BestAttempts.Describe(best));
        Assert.Equal("Best: 62 s\n14 kills, 5 headshots", BestAttempts.DescribeForEntry(best));
    }
}
