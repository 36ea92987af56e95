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
        var merged = best is null
            ? attempt
            : new BestAttempt(Math.Max(best.Kills, kills), Math.Max(best.Headshots, headshots), Math.Min(best.Seconds, seconds));
        if (merged != best) property.Value = merged;
        return merged;
    }

    /// <summary>The line the menu entry and the popup show, e.g. "Best: 14 kills, 5 headshots, 62 s".</summary>
    public static string Describe(BestAttempt best) => string.Format(CultureInfo.InvariantCulture,
        "Best: {0} kills, {1} headshots, {2:0} s", best.Kills, best.Headshots, best.Seconds);

    /// <summary>The two lines a menu entry shows: the time first, then the hits.</summary>
    public static string DescribeForEntry(BestAttempt best) => string.Format(CultureInfo.InvariantCulture,
        "Best: {2:0} s\n{0} kills, {1} headshots", best.Kills, best.Headshots, best.Seconds);

    /// <summary>
    /// Builds the serializer's tables for a best attempt ahead of the first win, which otherwise
    /// spends some thirty milliseconds on them in the frame its popup opens. Safe on any thread.
    /// </summary>
    public static void PrepareSerializer() =>
        JsonSerializer.Deserialize<BestAttempt?>(JsonSerializer.Serialize<BestAttempt?>(new BestAttempt(1, 0, 1f)));

    static PersistentProperty<BestAttempt?> Property(int levelNo, KeyValueStore? store) =>
        new(Key(levelNo), null, static b => b is null || b.IsUsable, store);
}
