using Breachline.Engine.Audio;

namespace Breachline.TestSupport;

/// <summary>
/// Keeps everything a mixer renders: the limited output and each bus before the master, as
/// interleaved stereo floats, for measuring a render against the mix plan.
/// </summary>
public sealed class MixCapture : IMixOutput, IMixStems
{
    readonly List<float> output = new();
    readonly List<float>[] stems = Enumerable.Range(0, MixPlan.BusCount).Select(_ => new List<float>()).ToArray();

    /// <summary>Renders <paramref name="mixer"/> into a new capture from its next frame on.</summary>
    public static MixCapture On(AudioMixer mixer)
    {
        var capture = new MixCapture();
        mixer.Output = capture;
        mixer.Stems = capture;
        return capture;
    }

    public void Write(ReadOnlySpan<float> stereo) => output.AddRange(stereo);

    public void Write(SoundBus bus, ReadOnlySpan<float> stereo) => stems[(int)bus].AddRange(stereo);

    /// <summary>The output as it leaves the master.</summary>
    public float[] Output => output.ToArray();

    /// <summary>One bus, after its gain.</summary>
    public float[] Stem(SoundBus bus) => stems[(int)bus].ToArray();

    /// <summary>The sum of several buses, sample by sample.</summary>
    public float[] Sum(params SoundBus[] buses)
    {
        var sum = new float[output.Count];
        foreach (var bus in buses)
        {
            var s = stems[(int)bus];
            for (var i = 0; i < s.Count && i < sum.Length; i++) sum[i] += s[i];
        }
        return sum;
    }

    /// <summary>The largest sample magnitude of a signal.</summary>
    public static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var x in samples) peak = MathF.Max(peak, MathF.Abs(x));
        return peak;
    }

    /// <summary>The mean of one channel of an interleaved stereo signal: its DC offset.</summary>
    public static double Mean(ReadOnlySpan<float> stereo, int channel)
    {
        double sum = 0;
        var n = 0;
        for (var i = channel; i < stereo.Length; i += 2, n++) sum += stereo[i];
        return n == 0 ? 0 : sum / n;
    }
}
