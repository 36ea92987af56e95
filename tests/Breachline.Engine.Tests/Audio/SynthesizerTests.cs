using Breachline.Engine.Audio;
using Breachline.Engine.Audio.Synthesis;

namespace Breachline.Engine.Tests.Audio;

public class SynthesizerTests
{
    const int Rate = SoundBank.SampleRate;

    static short[] Render(string recipe)
    {
        var bank = SoundBank.FromJson($$$"""{"clips":{"c":{{{recipe}}}}}""");
        Assert.Empty(bank.Errors.Lines);
        return bank.Get("c")!.Samples.ToArray();
    }

    static double Mean(ReadOnlySpan<short> s, int from, int to)
    {
        double sum = 0;
        for (var i = from; i < to; i++) sum += s[i];
        return sum / (to - from) / short.MaxValue;
    }

    static double Rms(ReadOnlySpan<short> s)
    {
        double sum = 0;
        foreach (var x in s) sum += x * (double)x;
        return Math.Sqrt(sum / s.Length) / short.MaxValue;
    }

    [Theory]
    [InlineData(0.1)]
    [InlineData(0.25)]
    [InlineData(0.5)]
    [InlineData(0.8)]
    public void A_pulse_of_any_duty_is_centred_on_zero(double duty)
    {
        var osc = new Oscillator(1, 0);
        double sum = 0;
        // 441 Hz at 44100: exactly 100 samples a cycle, 200 cycles.
        for (var i = 0; i < 20000; i++) sum += osc.Next(Waveform.Square, 441f, (float)duty, Rate);
        Assert.InRange(sum / 20000, -0.002, 0.002);
    }

    [Fact]
    public void A_clip_with_an_offset_ends_free_of_it_and_keeps_its_tone()
    {
        // A 0.8 constant offset under a 200 Hz sine; the offset is 10 times the sine's swing.
        var mix = new float[Rate];
        for (var i = 0; i < mix.Length; i++) mix[i] = 0.8f + 0.08f * MathF.Sin(2f * MathF.PI * 200f * i / Rate);
        Synthesizer.RemoveDc(mix, Rate, loop: false);
        var tail = mix.AsSpan(Rate / 2);
        Assert.InRange(tail.ToArray().Average(), -0.002, 0.002);
        Assert.InRange(tail.ToArray().Max(), 0.075, 0.085);
    }

    [Fact]
    public void A_loop_cleared_of_dc_joins_its_end_to_its_start_without_a_step()
    {
        // Whole cycles of a sine on an offset: a seamless loop before and after.
        var mix = new float[Rate / 2];
        for (var i = 0; i < mix.Length; i++) mix[i] = 0.5f + 0.3f * MathF.Sin(2f * MathF.PI * 100f * i / Rate);
        var largestStep = 0.3f * 2f * MathF.PI * 100f / Rate;
        Synthesizer.RemoveDc(mix, Rate, loop: true);
        Assert.InRange(MathF.Abs(mix[0] - mix[^1]), 0f, largestStep * 1.1f);
        Assert.InRange(mix.Average(), -0.01, 0.01);
    }

    [Fact]
    public void Every_content_clip_is_free_of_dc_and_starts_and_ends_at_rest()
    {
        foreach (var name in SoundBank.Shared.Names)
        {
            var s = SoundBank.Shared.Get(name)!.Samples;
            Assert.InRange(Mean(s, 0, s.Length), -0.002, 0.002);
            // 1% of full scale: a step smaller than this at a voice's start or stop does not click.
            var edge = SoundBank.Shared.Recipe(name)!.Music is { Loop: true } ? Math.Abs(s[0] - s[^1]) : Math.Max(Math.Abs((int)s[0]), Math.Abs((int)s[^1]));
            Assert.True(edge < 330, $"{name}: a step of {edge} at its {(SoundBank.Shared.Recipe(name)!.Music is { Loop: true } ? "seam" : "start or end")}");
        }
    }

    [Fact]
    public void Clip_drive_makes_a_transient_louder_at_the_same_peak()
    {
        // A click on top of a quiet tone: the click sets the peak, the tone the loudness.
        const string Layers = """[{"wave":"noise","length":0.005,"envelope":{"attack":0.0005,"release":0.002}},{"wave":"sine","freq":300,"volume":0.2,"envelope":{"attack":0.01,"release":0.05}}]""";
        var clean = Render($$"""{"duration":0.3,"peak":0.7,"layers":{{Layers}}}""");
        var driven = Render($$"""{"duration":0.3,"peak":0.7,"drive":4,"layers":{{Layers}}}""");
        Assert.InRange(driven.Max(x => Math.Abs((int)x)) - clean.Max(x => Math.Abs((int)x)), -1, 1);
        Assert.True(Rms(driven) > 2 * Rms(clean), $"RMS {Rms(driven):0.000} driven against {Rms(clean):0.000} clean");
        Assert.Equal(driven, Render($$"""{"duration":0.3,"peak":0.7,"drive":4,"layers":{{Layers}}}"""));
    }

    [Theory]
    [InlineData("""{"duration":0.3,"drive":0.5,"layers":[{"wave":"sine"}]}""", "clips.bad.drive", "out of range")]
    [InlineData("""{"duration":0.3,"drive":"hard","layers":[{"wave":"sine"}]}""", "clips.bad.drive", "expected number")]
    public void A_bad_clip_drive_is_reported_with_its_path(string recipe, string path, string message)
    {
        var bank = SoundBank.FromJson($$$"""{"clips":{"bad":{{{recipe}}}}}""");
        var line = Assert.Single(bank.Errors.Lines);
        Assert.StartsWith($"content/sounds.json: {path}: ", line);
        Assert.Contains(message, line);
    }
}
