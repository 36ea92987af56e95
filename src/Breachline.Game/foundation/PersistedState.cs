using Breachline.Engine.Storage;

namespace Breachline.Game;

/// <summary>
/// The values the game keeps on the device, one place for their keys, defaults and what counts
/// as a usable stored value: the unlocked-level count and the music and effects switches.
/// </summary>
public static class PersistedState
{
    public const string UnlockedLevelsKey = "unl";
    public const string MusicKey = "me";
    public const string EffectsKey = "ee";

    /// <summary>
    /// Levels 1 to this count are playable; a stored count below 1 is refused. Levels are only ever
    /// unlocked: saved over a larger count another copy of the game wrote meanwhile, the larger stays.
    /// </summary>
    public static PersistentProperty<int> UnlockedLevels(KeyValueStore? store = null) =>
        new(UnlockedLevelsKey, 1, count => count >= 1, store, Math.Max);

    public static PersistentProperty<bool> Music(KeyValueStore? store = null) =>
        new(MusicKey, true, null, store);

    public static PersistentProperty<bool> Effects(KeyValueStore? store = null) =>
        new(EffectsKey, true, null, store);
}
