using System.Globalization;
using System.Text.Json;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Storage;

namespace Breachline.Game;

/// <summary>
/// Each level's best attempt, kept on the device under a key of its own ("best.N" for level N).
/// The win sequence records every won attempt; the menu entry and the level-complete popup show
/// the best. A stored best that is not usable (hand-edited, negative, no time) reads as none, logged.
/// </summary>
public static class BestAttempts
{
    /// <summary>The store key of level <paramref name="levelNo"/>'s best attempt.</summary>
    public static string Key(int levelNo) => "best." + levelNo.ToString(CultureInfo.InvariantCulture);

    /// <summary>Level <paramref name="levelNo"/>'s best so far, or null before its first win.</summary>
    public static BestAttempt? Read(int levelNo, KeyValueStore? store = null) => Property(levelNo, store).Value;

    /// <summary>
    /// Takes a won attempt into level <paramref name="levelNo"/>'s best: each figure is kept where
    /// it is the better one, and the store is written only when one improved. Figures no attempt
    /// can have (negative, not finite, no time) are refused with an error. Returns the best afterwards.
    /// </summary>
    public static BestAttempt? Record(int levelNo, int kills, int headshots, float seconds, KeyValueStore? store = null)
    {
        var attempt = new BestAttempt(kills, headshots, seconds);
        if (levelNo < 1 || !attempt.IsUsable)
        {
            Log.Error($"best attempt: refused level {levelNo} with {kills} kills, {headshots} headshots, {seconds} seconds");
            return levelNo < 1 ? null : Read(levelNo, store);
        }
        var property = Property(levelNo, store);
        var best = property.Value;
        var merged = Better(best, attempt);
        if (merged == best) return merged;
        property.Value = merged;
        // The save may have joined a better best another copy of the game recorded meanwhile.
        return Read(levelNo, store);
    }

    /// <summary>Each figure of the two where it is the better one: most kills, most headshots, fewest seconds.</summary>
    static BestAttempt? Better(BestAttempt? a, BestAttempt? b) =>
        a is null ? b
        : b is null ? a
        : new BestAttempt(Math.Max(a.Kills, b.Kills), Math.Max(a.Headshots, b.Headshots), Math.Min(a.Seconds, b.Seconds));

    /// <summary>The most kills or headshots a line shows; a stored figure above it shows as "999+".</summary>
    public const int MostShownCount = 999;

    /// <summary>The most seconds a line shows; a stored time above it shows as "99999+".</summary>
    public const int MostShownSeconds = 99999;

    /// <summary>The line the menu entry and the popup show, e.g. "Best: 14 kills, 5 headshots, 62 s".</summary>
    public static string Describe(BestAttempt best) =>
        $"Best: {Count(best.Kills)} kills, {Count(best.Headshots)} headshots, {Time(best.Seconds)} s";

    /// <summary>The two lines a menu entry shows: the time first, then the hits.</summary>
    public static string DescribeForEntry(BestAttempt best) =>
        $"Best: {Time(best.Seconds)} s\n{Count(best.Kills)} kills, {Count(best.Headshots)} headshots";

    /// <summary>
    /// Whether a figure of <paramref name="best"/> lies beyond what a line shows: no won attempt
    /// comes near, so it was edited by hand. It stays as stored; the line shows the limit.
    /// </summary>
    public static bool BeyondShown(BestAttempt best) =>
        best.Kills > MostShownCount || best.Headshots > MostShownCount || MathF.Round(best.Seconds) > MostShownSeconds;

    // The card has room for the limits' digits and no more: a hand-edited figure would run off it onto the next card.
    static string Count(int n) =>
        n > MostShownCount ? MostShownCount.ToString(CultureInfo.InvariantCulture) + "+" : n.ToString(CultureInfo.InvariantCulture);

    static string Time(float seconds) => MathF.Round(seconds) > MostShownSeconds
        ? MostShownSeconds.ToString(CultureInfo.InvariantCulture) + "+"
        : seconds.ToString("0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Builds the serializer's tables for a best attempt ahead of the first win, which otherwise
    /// spends some thirty milliseconds on them in the frame its popup opens. Safe on any thread.
    /// </summary>
    public static void PrepareSerializer() =>
        JsonSerializer.Deserialize<BestAttempt?>(JsonSerializer.Serialize<BestAttempt?>(new BestAttempt(1, 0, 1f)));

    // Saved over a best another copy of the game recorded meanwhile, it keeps the better figures of both.
    static PersistentProperty<BestAttempt?> Property(int levelNo, KeyValueStore? store) =>
        new(Key(levelNo), null, static b => b is null || b.IsUsable, store, Better);
}
