namespace Breachline.Engine.Audio;

/// <summary>
/// Loudness as broadcast meters read it (K-weighted mean square over 400 ms blocks, in LUFS):
/// the largest momentary reading for a one-shot, the gated integrated reading for music. The
/// bank scales each clip to its recipe's target with it, and the mix is checked with it.
/// </summary>
public static class Loudness
{
    /// <summary>What silence reads: below any gate.</summary>
    public const double Silent = -120.0;

    /// <summary>The loudest 400 ms of a mono signal, 100 ms apart, as LUFS-M.</summary>
    public static double MomentaryMax(ReadOnlySpan<short> mono, int sampleRate)
    {
        var f = new float[mono.Length];
        for (var i = 0; i < f.Length; i++) f[i] = mono[i] / 32767f;
        return MomentaryMax(f, 1, sampleRate);
    }

    /// <summary>The loudest 400 ms of an interleaved signal of <paramref name="channels"/> channels, as LUFS-M.</summary>
    public static double MomentaryMax(ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        var max = Silent;
        foreach (var z in Blocks(samples, channels, sampleRate, 0.4, 0.1, pad: true)) max = Math.Max(max, Lufs(z));
        return max;
    }

    /// <summary>Integrated loudness (absolute gate −70 LUFS, relative gate −10 LU) of a mono signal.</summary>
    public static double Integrated(ReadOnlySpan<short> mono, int sampleRate)
    {
        var f = new float[mono.Length];
        for (var i = 0; i < f.Length; i++) f[i] = mono[i] / 32767f;
        return Integrated(f, 1, sampleRate);
    }

    /// <summary>Integrated loudness (absolute gate −70 LUFS, relative gate −10 LU) of an interleaved signal.</summary>
    public static double Integrated(ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        var blocks = Blocks(samples, channels, sampleRate, 0.4, 0.1, pad: false).Where(z => Lufs(z) > -70.0).ToList();
        if (blocks.Count == 0) return Silent;
        var relative = Lufs(blocks.Average()) - 10.0;
        var kept = blocks.Where(z => Lufs(z) > relative).ToList();
        return kept.Count == 0 ? Silent : Lufs(kept.Average());
    }

    /// <summary>Momentary loudness of consecutive blocks of <paramref name="seconds"/> (no overlap), for comparing stems window by window.</summary>
    public static double[] Windows(ReadOnlySpan<float> samples, int channels, int sampleRate, double seconds) =>
        Blocks(samples, channels, sampleRate, seconds, seconds, pad: false).Select(Lufs).ToArray();

    static double Lufs(double meanSquare) => meanSquare <= 1e-12 ? Silent : -0.691 + 10.0 * Math.Log10(meanSquare);

    /// <summary>The K-weighted mean square, summed over the channels, of each block.</summary>
    static List<double> Blocks(ReadOnlySpan<float> samples, int channels, int sampleRate, double length, double hop, bool pad)
    {
        var frames = samples.Length / channels;
        var weighted = new double[frames];
        for (var c = 0; c < channels; c++)
        {
            var shelf = KShelf(sampleRate);
            var high = KHighPass(sampleRate);
            for (var i = 0; i < frames; i++)
            {
                var y = high.Process(shelf.Process(samples[i * channels + c]));
                weighted[i] += y * y;
            }
        }
        var n = (int)Math.Round(length * sampleRate);
        var step = Math.Max(1, (int)Math.Round(hop * sampleRate));
        var blocks = new List<double>();
        // Prefix sums make every block one subtraction.
        var sum = new double[frames + 1];
        for (var i = 0; i < frames; i++) sum[i + 1] = sum[i] + weighted[i];
        var last = pad ? frames - 1 : frames - n;
        for (var start = 0; start <= last; start += step)
        {
            var end = Math.Min(frames, start + n);
            blocks.Add((sum[end] - sum[start]) / n);
        }
        if (blocks.Count == 0 && frames > 0) blocks.Add(sum[frames] / n);
        return blocks;
    }

    // The two stages of the K-weighting, worked out for any rate from their analogue prototypes.
    static Biquad KShelf(int rate)
    {
        const double gainDb = 3.99984385397, q = 0.7071752369554193, fc = 1681.9744509555319;
        var a = Math.Pow(10, gainDb / 40);
        var w = 2 * Math.PI * fc / rate;
        var alpha = Math.Sin(w) / (2 * q);
        var cos = Math.Cos(w);
        var sq = 2 * Math.Sqrt(a) * alpha;
        var a0 = a + 1 - (a - 1) * cos + sq;
        return new Biquad
        {
            B0 = a * (a + 1 + (a - 1) * cos + sq) / a0,
            B1 = -2 * a * (a - 1 + (a + 1) * cos) / a0,
            B2 = a * (a + 1 + (a - 1) * cos - sq) / a0,
            A1 = 2 * (a - 1 - (a + 1) * cos) / a0,
            A2 = (a + 1 - (a - 1) * cos - sq) / a0,
        };
    }

    static Biquad KHighPass(int rate)
    {
        const double q = 0.5003270373253953, fc = 38.13547087613982;
        return Biquad.HighPass(fc, q, rate);
    }
}
