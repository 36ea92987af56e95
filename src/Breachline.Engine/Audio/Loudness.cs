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

    /// <summary>The loudest 400 ms of an interleaved signal of <paramref name="channels"/> channels, as LUFS-M.</summary>
    public static double MomentaryMax(ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        var source = new Interleaved(samples, channels);
        return MomentaryMax(Blocks(ref source, sampleRate, 0.4, 0.1, pad: true));
    }

    /// <summary>Integrated loudness (absolute gate −70 LUFS, relative gate −10 LU) of an interleaved signal.</summary>
    public static double Integrated(ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        var source = new Interleaved(samples, channels);
        return Integrated(Blocks(ref source, sampleRate, 0.4, 0.1, pad: false));
    }

    /// <summary>
    /// The loudness of a mono clip as the listener hears it, through the master's high-pass
    /// (<see cref="MasterStage"/>): its integrated loudness when <paramref name="whole"/>, else its
    /// loudest 400 ms. The clip is filtered and measured as it is read, so a music loop of a
    /// minute and more needs no copy of itself in floats or doubles.
    /// </summary>
    public static double Heard(ReadOnlySpan<short> mono, int sampleRate, bool whole)
    {
        var source = new HighPassedClip(mono, sampleRate);
        return whole
            ? Integrated(Blocks(ref source, sampleRate, 0.4, 0.1, pad: false))
            : MomentaryMax(Blocks(ref source, sampleRate, 0.4, 0.1, pad: true));
    }

    static double MomentaryMax(List<double> blocks)
    {
        var max = Silent;
        foreach (var z in blocks) max = Math.Max(max, Lufs(z));
        return max;
    }

    static double Integrated(List<double> all)
    {
        var blocks = all.Where(z => Lufs(z) > -70.0).ToList();
        if (blocks.Count == 0) return Silent;
        var relative = Lufs(blocks.Average()) - 10.0;
        var kept = blocks.Where(z => Lufs(z) > relative).ToList();
        return kept.Count == 0 ? Silent : Lufs(kept.Average());
    }

    /// <summary>Momentary loudness of consecutive blocks of <paramref name="seconds"/> (no overlap), for comparing stems window by window.</summary>
    public static double[] Windows(ReadOnlySpan<float> samples, int channels, int sampleRate, double seconds)
    {
        var source = new Interleaved(samples, channels);
        return Blocks(ref source, sampleRate, seconds, seconds, pad: false).Select(Lufs).ToArray();
    }

    static double Lufs(double meanSquare) => meanSquare <= 1e-12 ? Silent : -0.691 + 10.0 * Math.Log10(meanSquare);

    /// <summary>
    /// The K-weighted mean square, summed over the channels, of each block of <paramref name="length"/>
    /// seconds starting every <paramref name="hop"/>; with <paramref name="pad"/>, blocks start up to
    /// the last sample and those running past the end count the missing samples as silence.
    /// </summary>
    static List<double> Blocks<TSource>(ref TSource source, int sampleRate, double length, double hop, bool pad)
        where TSource : ISampleSource, allows ref struct
    {
        var channels = source.Channels;
        var frames = source.Frames;
        var n = (int)Math.Round(length * sampleRate);
        var step = Math.Max(1, (int)Math.Round(hop * sampleRate));
        var last = pad ? frames - 1 : frames - n;
        var count = last >= 0 ? last / step + 1 : 0;
        var blocks = new List<double>(count);
        // A running sum read where blocks start and end makes every block one subtraction without
        // a sum kept for every sample; blocks end in the order they start, so the sums at the
        // starts still waiting for their end are a short queue.
        var starts = new Queue<double>();
        int started = 0, ended = 0;
        var shelves = new Biquad[channels];
        var highs = new Biquad[channels];
        for (var c = 0; c < channels; c++)
        {
            shelves[c] = KShelf(sampleRate);
            highs[c] = KHighPass(sampleRate);
        }
        var sum = 0.0;
        for (var i = 0; ; i++)
        {
            if (started < count && started * step == i)
            {
                starts.Enqueue(sum);
                started++;
            }
            while (ended < started && Math.Min(frames, ended * step + n) == i)
            {
                blocks.Add((sum - starts.Dequeue()) / n);
                ended++;
            }
            if (i == frames) break;
            var weighted = 0.0;
            for (var c = 0; c < channels; c++)
            {
                var y = highs[c].Process(shelves[c].Process(source.Next()));
                weighted += y * y;
            }
            sum += weighted;
        }
        if (blocks.Count == 0 && frames > 0) blocks.Add(sum / n);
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

    /// <summary>Samples read one after another, interleaved when there are several channels.</summary>
    interface ISampleSource
    {
        int Channels { get; }
        int Frames { get; }
        float Next();
    }

    ref struct Interleaved(ReadOnlySpan<float> samples, int channels) : ISampleSource
    {
        readonly ReadOnlySpan<float> samples = samples;
        int at;

        public readonly int Channels => channels;
        public readonly int Frames => samples.Length / channels;
        public float Next() => samples[at++];
    }

    /// <summary>A 16-bit mono clip through the master's high-pass, the filter run as it is read.</summary>
    ref struct HighPassedClip(ReadOnlySpan<short> mono, int sampleRate) : ISampleSource
    {
        readonly ReadOnlySpan<short> mono = mono;
        Biquad low = Biquad.HighPass(MasterStage.HighPassHz, MasterStage.HighPassFirstQ, sampleRate);
        Biquad high = Biquad.HighPass(MasterStage.HighPassHz, MasterStage.HighPassSecondQ, sampleRate);
        int at;

        public readonly int Channels => 1;
        public readonly int Frames => mono.Length;
        public float Next() => (float)high.Process(low.Process(mono[at++] / 32767.0));
    }
}
