namespace Breachline.Engine.Audio;

/// <summary>
/// What every sample passes after the buses are summed: a high-pass at 20 Hz (what lies below it
/// small speakers cannot play, and it only eats headroom), then a look-ahead limiter whose gain
/// comes down before a peak arrives, so no sample leaves past the ceiling however many sounds
/// coincide, and recovers slowly enough not to pump on every shot.
/// </summary>
public sealed class MasterStage
{
    /// <summary>Samples the limiter looks ahead: 1.5 ms at 44.1 kHz.</summary>
    public const int LookAhead = 66;

    public const float HighPassHz = 20f;

    // The two sections' Q of a fourth-order Butterworth.
    internal const double HighPassFirstQ = 0.5412, HighPassSecondQ = 1.3066;

    readonly float ceiling = MixPlan.FromDb(MixPlan.CeilingDb);
    readonly float release;
    // The high-pass: a fourth-order Butterworth (two sections), per channel.
    readonly Biquad[] left = new Biquad[2], right = new Biquad[2];

    // Look-ahead: the delayed samples, the gain each one needs, the running minimum of those over
    // the window ahead and a moving average of that minimum (which is never above what any sample
    // in its reach needs).
    readonly float[] delayL = new float[LookAhead], delayR = new float[LookAhead];
    readonly float[] need = new float[LookAhead];
    readonly float[] minima = new float[LookAhead];
    int cursor;
    double minimaSum = LookAhead;
    float gain = 1f;

    public MasterStage(int sampleRate)
    {
        release = 1f - MathF.Exp(-1f / (0.12f * sampleRate));
        left[0] = right[0] = Biquad.HighPass(HighPassHz, HighPassFirstQ, sampleRate);
        left[1] = right[1] = Biquad.HighPass(HighPassHz, HighPassSecondQ, sampleRate);
        Array.Fill(need, 1f);
        Array.Fill(minima, 1f);
    }

    /// <summary>The limiter's gain now, 1 when it is not working (for meters and tests).</summary>
    public float Gain => gain;

    /// <summary>Filters and limits interleaved stereo in place; the output lags the input by <see cref="LookAhead"/> − 1 samples.</summary>
    public void Process(Span<float> stereo)
    {
        for (var i = 0; i + 1 < stereo.Length; i += 2)
        {
            var l = stereo[i];
            var r = stereo[i + 1];
            var hl = (float)left[1].Process(left[0].Process(l));
            var hr = (float)right[1].Process(right[0].Process(r));
            if (!float.IsFinite(hl) || !float.IsFinite(hr))
            {
                hl = hr = 0f;
                foreach (ref var section in left.AsSpan()) section.Reset();
                foreach (ref var section in right.AsSpan()) section.Reset();
            }

            var peak = MathF.Max(MathF.Abs(hl), MathF.Abs(hr));
            var needed = peak > ceiling ? ceiling / peak : 1f;
            // The gain the sample leaving now must have, and every sample in the window ahead.
            need[cursor] = needed;
            var min = 1f;
            foreach (var n in need) min = MathF.Min(min, n);
            minimaSum += min - minima[cursor];
            minima[cursor] = min;
            var smooth = (float)(minimaSum / LookAhead);
            gain = MathF.Min(smooth, gain + (1f - gain) * release);

            delayL[cursor] = hl;
            delayR[cursor] = hr;
            cursor = (cursor + 1) % LookAhead;
            // The sample leaving is the oldest held, LookAhead - 1 behind: every window averaged
            // into the gain saw it, so the gain is no higher than it needs. The clamp guards rounding.
            stereo[i] = Math.Clamp(delayL[cursor] * gain, -ceiling, ceiling);
            stereo[i + 1] = Math.Clamp(delayR[cursor] * gain, -ceiling, ceiling);
        }
    }

}
