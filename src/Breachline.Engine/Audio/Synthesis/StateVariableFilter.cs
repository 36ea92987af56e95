namespace Breachline.Engine.Audio.Synthesis;

/// <summary>
/// A two-pole state-variable filter in trapezoidal form: stable at any cutoff below Nyquist, even
/// while the cutoff sweeps, which the explosion and whizz recipes rely on.
/// </summary>
internal struct StateVariableFilter
{
    float ic1, ic2;
    float k, a1, a2, a3;

    /// <summary>Sets the cutoff in Hz and the resonance; call again whenever a sweep moves the cutoff.</summary>
    public void Tune(float cutoff, float q, int sampleRate)
    {
        cutoff = Math.Clamp(cutoff, 10f, sampleRate * 0.45f);
        var g = MathF.Tan(MathF.PI * cutoff / sampleRate);
        k = 1f / q;
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    public float Process(float x, FilterKind kind)
    {
        var v3 = x - ic2;
        var v1 = a1 * ic1 + a2 * v3;
        var v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        return kind switch
        {
            FilterKind.Lowpass => v2,
            FilterKind.Bandpass => v1,
            _ => x - k * v1 - v2,
        };
    }
}
