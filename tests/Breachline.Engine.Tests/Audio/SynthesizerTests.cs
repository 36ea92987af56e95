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

    static double Db(double level) => 20 * Math.Log10(Math.Max(level, 1e-9));

    /// <summary>RMS of the loudest 100 ms: how loud a short effect is heard, whatever silence follows it.</summary>
    static double LoudestDb(ReadOnlySpan<short> s)
    {
        var window = Math.Min(s.Length, Rate / 10);
        double sum = 0, best = 0;
        for (var i = 0; i < s.Length; i++)
        {
            sum += s[i] * (double)s[i];
            if (i >= window) sum -= s[i - window] * (double)s[i - window];
            if (i >= window - 1) best = Math.Max(best, sum);
        }
        return Db(Math.Sqrt(best / window) / short.MaxValue);
    }

    // The mix the game is heard in: shots and the explosion on top, voices and jingles a little
    // below, interface and footsteps soft, music under all of them (and played at half volume on
    // top of that). Sounds that repeat quickly keep headroom, so overlapping voices do not clip.
    public static TheoryData<string, double, double, double> Levels => new()
    {
        // clip, highest peak dBFS, loudest-100-ms RMS from, to (dBFS)
        { "pistol_shot", -2.5, -15, -10 },
        { "rifle_shot", -2.5, -11, -6 },
        { "explosion", -0.5, -9, -4 },
        { "reload_click", -3.5, -21, -15 },
        { "bullet_whizz", -3.5, -18, -12 },
        { "grenade_bounce", -4, -20, -14 },
        { "enemy_vocal", -3, -15, -10 },
        { "level_win", -2, -15, -10 },
        { "level_fail", -2, -14, -9 },
        { "button_click", -5, -27, -20 },
        { "footstep", -7, -26, -19 },
        { "menu_music", -3, -17, -12 },
        { "play_music", -3, -17, -12 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_content_clip_sits_at_its_place_in_the_mix(string name, double maxPeak, double loudFrom, double loudTo)
    {
        var s = SoundBank.Shared.Get(name)!.Samples;
        var peak = 0;
        foreach (var x in s) peak = Math.Max(peak, Math.Abs((int)x));
        Assert.True(Db(peak / (double)short.MaxValue) <= maxPeak, $"{name}: peak {Db(peak / (double)short.MaxValue):0.0} dBFS");
        Assert.InRange(LoudestDb(s), loudFrom, loudTo);
    }

    [Theory]
    [InlineData("menu_music")]
    [InlineData("play_music")]
    public void Music_is_quieter_on_average_than_any_gunshot_at_its_loudest(string music)
    {
        var average = Db(Rms(SoundBank.Shared.Get(music)!.Samples));
        foreach (var shot in new[] { "pistol_shot", "rifle_shot" })
            Assert.True(LoudestDb(SoundBank.Shared.Get(shot)!.Samples) > average + 6, $"{shot} against {music} at {average:0.0} dBFS");
    }

    [Theory]
    [InlineData("rifle_shot", 9, 10)] // the rifle's automatic fire
    [InlineData("pistol_shot", 6, 6)]
    public void A_burst_of_overlapping_shots_stays_below_full_scale(string name, int perSecond, int shots)
    {
        var s = SoundBank.Shared.Get(name)!.Samples;
        var step = Rate / perSecond;
        var burst = new int[step * (shots - 1) + s.Length];
        for (var k = 0; k < shots; k++)
            for (var i = 0; i < s.Length; i++) burst[k * step + i] += s[i];
        var peak = burst.Max(Math.Abs) / (double)short.MaxValue;
        Assert.True(Db(peak) < -1, $"{name}: {shots} shots at {perSecond}/s peak at {Db(peak):0.0} dBFS");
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
