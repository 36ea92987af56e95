namespace Breachline.Engine.Scenes;

/// <summary>
/// The one random source of the game. Seeded runs repeat exactly, which the headless tests
/// and the bot rely on.
/// </summary>
public sealed class GameRandom
{
    readonly Random random;

    public GameRandom(int seed) { random = new Random(seed); Seed = seed; }

    /// <summary>The seed the source was last started from.</summary>
    public int Seed { get; }

    /// <summary>A value in [0, 1).</summary>
    public float Value => (float)random.NextDouble();

    /// <summary>A value in [min, max]; the bounds may come in either order.</summary>
    public float Range(float min, float max) => min + (max - min) * (float)random.NextDouble();

    /// <summary>An integer in [min, maxExclusive); returns min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);

    /// <summary>A point uniformly inside the unit sphere.</summary>
    public System.Numerics.Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
