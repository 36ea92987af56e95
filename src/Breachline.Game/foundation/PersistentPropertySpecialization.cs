namespace Breachline.Game;

/// <summary>
/// Adding to the integer persistent properties. A signed add is refused (false, nothing changed)
/// when the exact sum would be negative or beyond the type's range, rather than wrapping round to
/// a value nobody meant; the unsigned add wraps modulo 2^64 and never refuses.
/// </summary>
public static class PersistentPropertySpecialization
{
    public static bool Add(PersistentProperty<int> pp, int Delta)
    {
        var sum = (long)pp.Value + Delta;
        if (sum < 0 || sum > int.MaxValue) return false;
        return Take(pp, (int)sum);
    }

    public static bool Add(PersistentProperty<long> pp, long Delta)
    {
        var sum = (Int128)pp.Value + Delta;
        if (sum < 0 || sum > long.MaxValue) return false;
        return Take(pp, (long)sum);
    }

    public static bool Add(PersistentProperty<ulong> pp, ulong Delta) => Take(pp, unchecked(pp.Value + Delta));

    // A property with its own validity check may still refuse the sum; that counts as a refusal
    // too, and the write logs it (an unlocked count below 1, say).
    static bool Take<T>(PersistentProperty<T> pp, T sum) => pp.Write(sum);
}
