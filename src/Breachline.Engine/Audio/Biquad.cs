namespace Breachline.Engine.Audio;

/// <summary>
/// One second-order filter section, in direct form I with its coefficients normalised by a0: the
/// master's high-pass and the loudness meter's weighting are chains of these. State is kept in
/// double so a long run of near-silence does not wander.
/// </summary>
internal struct Biquad
{
    public double B0, B1, B2, A1, A2;
    double x1, x2, y1, y2;

    public double Process(double x)
    {
        var y = B0 * x + B1 * x1 + B2 * x2 - A1 * y1 - A2 * y2;
        x2 = x1; x1 = x; y2 = y1; y1 = y;
        return y;
    }

    /// <summary>Forgets the samples it has seen, as after a burst it could not hold.</summary>
    public void Reset() => x1 = x2 = y1 = y2 = 0;

    /// <summary>A second-order high-pass at <paramref name="hz"/> with quality <paramref name="q"/>.</summary>
    public static Biquad HighPass(double hz, double q, int rate)
    {
        var w = 2 * Math.PI * hz / rate;
        var cos = Math.Cos(w);
        var alpha = Math.Sin(w) / (2 * q);
        var a0 = 1 + alpha;
        return new Biquad
        {
            B0 = (1 + cos) / 2 / a0,
            B1 = -(1 + cos) / a0,
            B2 = (1 + cos) / 2 / a0,
            A1 = -2 * cos / a0,
            A2 = (1 - alpha) / a0,
        };
    }
}
