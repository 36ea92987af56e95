namespace Breachline.Engine.Audio.Synthesis;

/// <summary>
/// A running oscillator: phase accumulation with band-limited edges (polyBLEP) on the square and
/// saw, so high notes do not alias into hiss, and a seeded xorshift source for noise so every
/// render of a recipe is identical.
/// </summary>
internal struct Oscillator
{
    double phase;
    uint state;
    float held;

    public Oscillator(uint seed, double startPhase)
    {
        state = seed == 0 ? 0x9E3779B9u : seed;
        phase = startPhase - Math.Floor(startPhase);
        held = 0f;
    }

    /// <summary>The next sample at <paramref name="hz"/> for a <paramref name="sampleRate"/> stream.</summary>
    public float Next(Waveform wave, float hz, float duty, int sampleRate)
    {
        var dt = Math.Clamp(hz / sampleRate, 0.0, 0.5);
        var p = phase;
        float y;
        switch (wave)
        {
            case Waveform.Sine:
                y = MathF.Sin((float)(2.0 * Math.PI * p));
                break;
            case Waveform.Saw:
                y = (float)(2.0 * p - 1.0 - Blep(p, dt));
                break;
            case Waveform.Square:
                {
                    var d = Math.Clamp(duty, 0.01f, 0.99f);
                    var q = p < d ? 1.0 : -1.0;
                    q += Blep(p, dt);
                    var shifted = p - d;
                    if (shifted < 0) shifted += 1.0;
                    q -= Blep(shifted, dt);
                    // A narrow pulse spends longer low than high: centring it keeps the clip free of DC.
                    y = (float)(q - (2.0 * d - 1.0));
                    break;
                }
            case Waveform.Triangle:
                y = (float)(1.0 - 4.0 * Math.Abs(p - 0.5));
                break;
            default:
                // Noise with a rate is sample-and-hold: a rumble or crackle instead of hiss.
                if (hz <= 0f || phase + dt >= 1.0) held = NextNoise();
                y = held;
                break;
        }
        phase += dt;
        if (phase >= 1.0) phase -= 1.0;
        return y;
    }

    float NextNoise()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (float)uint.MaxValue * 2f - 1f;
    }

    static double Blep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1.0;
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return t * t + t + t + 1.0;
        }
        return 0;
    }
}
