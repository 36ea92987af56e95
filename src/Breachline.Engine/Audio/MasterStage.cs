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

    readonly float ceiling = MixPlan.FromDb(MixPlan.CeilingDb);
    readonly float release;
    // The high-pass, a second-order Butterworth, per channel.
    readonly float b0, b1, b2, a1, a2;
    float lx1, lx2, ly1, ly2, rx1, rx2, ry1, ry2;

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
        var w = MathF.Tan(MathF.PI * HighPassHz / sampleRate);
        var q = MathF.Sqrt(0.5f);
        var norm = 1f / (1f + w / q + w * w);
        b0 = norm;
        b1 = -2f * norm;
        b2 = norm;
        a1 = 2f * (w * w - 1f) * norm;
        a2 = (1f - w / q + w * w) * norm;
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
            var hl = b0 * l + b1 * lx1 + b2 * lx2 - a1 * ly1 - a2 * ly2;
            lx2 = lx1; lx1 = l; ly2 = ly1; ly1 = hl;
            var hr = b0 * r + b1 * rx1 + b2 * rx2 - a1 * ry1 - a2 * ry2;
            rx2 = rx1; rx1 = r; ry2 = ry1; ry1 = hr;
            if (!float.IsFinite(hl) || !float.IsFinite(hr)) { hl = hr = 0f; ResetFilter(); }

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

    void ResetFilter() => lx1 = lx2 = ly1 = ly2 = rx1 = rx2 = ry1 = ry2 = 0f;
}
