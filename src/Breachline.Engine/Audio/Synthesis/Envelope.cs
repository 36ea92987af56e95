namespace Breachline.Engine.Audio.Synthesis;

/// <summary>
/// The loudness shape of one synthesized note: attack to full level, decay to the sustain level,
/// hold while the gate is open, then release to silence. Exponential curves give the fast-falling
/// tails of hits and plucks; linear ones suit pads and beeps.
/// </summary>
internal readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release, bool Exponential)
{
    /// <summary>A flat note with fades just long enough to avoid clicks.</summary>
    public static readonly Envelope Default = new(0.002f, 0f, 1f, 0.01f, false);

    // e^-5 ≈ 0.7%: an exponential segment is practically finished at its stated time.
    const float ExpRate = 5f;

    /// <summary>The level <paramref name="t"/> seconds after note-on for a gate that closes at <paramref name="gateOff"/>.</summary>
    public float Level(float t, float gateOff)
    {
        if (t < gateOff) return Held(t);
        var r = t - gateOff;
        if (Release <= 0f || r >= Release) return 0f;
        var fade = 1f - r / Release;
        if (Exponential) fade *= MathF.Exp(-ExpRate * r / Release);
        return Held(gateOff) * fade;
    }

    float Held(float t)
    {
        if (t < Attack) return t / Attack;
        var u = t - Attack;
        if (Decay <= 0f) return Sustain;
        if (Exponential) return Sustain + (1f - Sustain) * MathF.Exp(-ExpRate * u / Decay);
        return u < Decay ? 1f + (Sustain - 1f) * u / Decay : Sustain;
    }
}
