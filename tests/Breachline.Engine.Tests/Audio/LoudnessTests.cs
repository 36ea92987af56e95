using Breachline.Engine.Audio;
using Breachline.Engine.Audio.Synthesis;

namespace Breachline.Engine.Tests.Audio;

public class LoudnessTests
{
    const int Rate = SoundBank.SampleRate;
    const int BlockSamples = 17640, HopSamples = 4410;

    // Noise whose level steps every 1234 samples: a block that takes in one sample too many or too
    // few, or starts one hop off, reads differently.
    static float[] Signal(int frames, int channels)
    {
        var samples = new float[frames * channels];
        var state = 12345u;
        for (var i = 0; i < samples.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var level = 0.05f + 0.9f * ((i / channels / 1234) % 7) / 6f;
            samples[i] = level * (state / (float)uint.MaxValue * 2f - 1f);
        }
        return samples;
    }

    // Each frame's K-weighted energy, summed over its channels: the meter read over blocks one sample long.
    static double[] Energy(float[] samples, int channels) =>
        Loudness.Windows(samples, channels, Rate, 1.0 / Rate).Select(l => l <= Loudness.Silent ? 0 : Math.Pow(10, (l + 0.691) / 10)).ToArray();

    // The 400 ms blocks 100 ms apart, each summed sample by sample; padded blocks may start up to the last sample.
    static List<double> Blocks(double[] energy, bool pad)
    {
        var last = pad ? energy.Length - 1 : energy.Length - BlockSamples;
        var blocks = new List<double>();
        for (var start = 0; start <= last; start += HopSamples)
        {
            var sum = 0.0;
            for (var i = start; i < Math.Min(energy.Length, start + BlockSamples); i++) sum += energy[i];
            blocks.Add(sum / BlockSamples);
        }
        if (blocks.Count == 0) blocks.Add(energy.Sum() / BlockSamples);
        return blocks;
    }

    static double Lufs(double meanSquare) => -0.691 + 10 * Math.Log10(meanSquare);

    static double Gated(List<double> blocks)
    {
        var loud = blocks.Where(z => Lufs(z) > -70).ToList();
        var relative = Lufs(loud.Average()) - 10;
        return Lufs(loud.Where(z => Lufs(z) > relative).Average());
    }

    [Theory]
    [InlineData(2000, 1)]     // shorter than a hop: one padded block, and one for the whole
    [InlineData(17639, 1)]    // a sample short of a block
    [InlineData(17640, 2)]    // exactly one block
    [InlineData(17641, 1)]
    [InlineData(30870, 1)]    // seven hops: blocks end exactly at the last sample
    [InlineData(44107, 2)]
    public void Blocks_are_the_400_ms_windows_100_ms_apart_however_the_signal_s_length_falls(int frames, int channels)
    {
        var samples = Signal(frames, channels);
        var energy = Energy(samples, channels);
        Assert.Equal(Blocks(energy, pad: true).Max(Lufs), Loudness.MomentaryMax(samples, channels, Rate), 6);
        Assert.Equal(Gated(Blocks(energy, pad: false)), Loudness.Integrated(samples, channels, Rate), 6);
    }

    static short[] Clip(string recipe)
    {
        var bank = SoundBank.FromJson($$$"""{"clips":{"c":{{{recipe}}}}}""");
        Assert.Empty(bank.Errors.Lines);
        return Synthesizer.Render(bank.Recipe("c")!, Rate);
    }

    const string Loop = """{"music":{"tempo":120,"beats":64,"tracks":[{"instrument":{"wave":"saw","freq":55,"envelope":{"release":0.2}},"notes":["A1","rest","E2","rest:2"]},{"instrument":{"wave":"noise","envelope":{"attack":0.001,"decay":0.05,"sustain":0,"release":0.01}},"step":1,"notes":["x"]}]}}""";
    const string Shot = """{"duration":0.6,"layers":[{"wave":"noise","envelope":{"attack":0.001,"decay":0.2,"sustain":0,"release":0.05}},{"wave":"sine","freq":12,"length":0.3}]}""";

    [Theory]
    [InlineData(Loop, true)]
    [InlineData(Shot, false)]
    public void A_clip_is_measured_as_heard_through_the_master_s_high_pass_without_a_copy_of_itself(string recipe, bool whole)
    {
        var clip = Clip(recipe);
        var low = Biquad.HighPass(MasterStage.HighPassHz, MasterStage.HighPassFirstQ, Rate);
        var high = Biquad.HighPass(MasterStage.HighPassHz, MasterStage.HighPassSecondQ, Rate);
        var heard = clip.Select(s => (float)high.Process(low.Process(s / 32767.0))).ToArray();
        var expected = whole ? Loudness.Integrated(heard, 1, Rate) : Loudness.MomentaryMax(heard, 1, Rate);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var measured = Loudness.Heard(clip, Rate, whole);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(expected, measured);
        // The 32-second loop: a float or double per sample would be megabytes.
        Assert.True(allocated < 64 * 1024, $"measuring took {allocated} bytes");
    }

    [Fact]
    public void A_music_loop_is_rendered_taking_no_more_of_the_collected_heap_than_the_clip_it_makes()
    {
        var bank = SoundBank.FromJson($$$"""{"clips":{"c":{{{Loop}}}}}""");
        var recipe = bank.Recipe("c")!;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var clip = Synthesizer.Render(recipe, Rate);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The clip's own 16-bit samples, and the scratch of its longest note; a float mix the length of the clip would double it.
        Assert.InRange(allocated, clip.Length * sizeof(short), clip.Length * sizeof(short) + 256 * 1024);
    }
}
