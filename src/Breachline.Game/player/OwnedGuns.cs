using Breachline.Engine.Diagnostics;

namespace Breachline.Game;

/// <summary>
/// Reads <see cref="GameplayManager.activeGuns"/>: the gun numbers joined by commas, in the order
/// they were obtained. The text may come from a hand-edited scene file, so it is read tolerantly:
/// spaces around a piece are ignored, an empty piece, one that is not a whole number or one that
/// names no weapon slot of the character is skipped (logged once per text), and a number given
/// twice counts once. The pieces left, in order, are the owned guns.
/// </summary>
public sealed class OwnedGuns
{
    readonly List<int> InOrder = new();
    string? ReadText;
    int ReadSlots = -1;

    /// <summary>The owned gun numbers, each once, in the order they were obtained.</summary>
    public IReadOnlyList<int> Guns => InOrder;

    /// <summary>Reads <paramref name="activeGuns"/> for a character with <paramref name="slotCount"/> weapon slots; reading the same text again costs nothing.</summary>
    public OwnedGuns Read(string? activeGuns, int slotCount)
    {
        activeGuns ??= "";
        if (ReferenceEquals(activeGuns, ReadText) && slotCount == ReadSlots) return this;
        ReadText = activeGuns;
        ReadSlots = slotCount;
        InOrder.Clear();
        foreach (var raw in activeGuns.Split(','))
        {
            var piece = raw.Trim();
            if (piece.Length == 0) continue;
            if (!int.TryParse(piece, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n))
                Log.ErrorOnce($"activeGuns \"{activeGuns}\": \"{piece}\" is not a gun number; it is skipped");
            else if (n < 1 || n > slotCount)
                Log.ErrorOnce($"activeGuns \"{activeGuns}\": gun {n} has no weapon slot (the character has {slotCount}); it is skipped");
            else if (!InOrder.Contains(n)) InOrder.Add(n);
        }
        return this;
    }

    /// <summary>The position of <paramref name="gunNo"/> among the owned guns, or -1.</summary>
    public int IndexOf(int gunNo) => InOrder.IndexOf(gunNo);

    public bool Contains(int gunNo) => InOrder.Contains(gunNo);
}
