namespace Breachline.Engine.Audio.Synthesis;

/// <summary>
/// One oscillator of a sound recipe with everything that shapes it: pitch and its sweep, vibrato,
/// unison detune, envelope, filter chain and distortion. A clip's layers are summed; a music
/// track uses one as its instrument, with the pitch coming from each note.
/// </summary>
internal sealed class SynthLayer
{
    public Waveform Wave;
    /// <summary>Start pitch in Hz; for noise, the rate of a new random value (0: white noise).</summary>
    public float Freq = 440f;
    public float? FreqEnd;
    /// <summary>Seconds the pitch sweep takes; null sweeps over the whole layer.</summary>
    public float? SweepTime;
    public bool ExpSweep = true;
    /// <summary>High fraction of a square wave's cycle.</summary>
    public float Duty = 0.5f;
    public float Start;
    /// <summary>Seconds the layer sounds, release included; null lasts to the clip's end.</summary>
    public float? Length;
    public float Volume = 1f;
    public Envelope Envelope = Envelope.Default;
    public FilterStage[] Filters = Array.Empty<FilterStage>();
    /// <summary>Soft saturation: 1 is clean, higher drives the wave into a rounded square.</summary>
    public float Drive = 1f;
    /// <summary>Hard clip level in (0, 1]; 1 leaves the wave alone.</summary>
    public float Clip = 1f;
    public float VibratoRate;
    /// <summary>Vibrato swing in semitones.</summary>
    public float VibratoDepth;
    /// <summary>Copies of the oscillator spread by <see cref="Detune"/> cents, for thick pads.</summary>
    public int Unison = 1;
    public float Detune;
    public uint Seed = 1;

    /// <summary>A copy to vary for another take of the same recipe.</summary>
    public SynthLayer MemberwiseCopy() => (SynthLayer)MemberwiseClone();
}
