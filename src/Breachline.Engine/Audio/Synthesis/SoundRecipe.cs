namespace Breachline.Engine.Audio.Synthesis;

/// <summary>How one named clip is synthesized: summed layers for an effect, or a music pattern.</summary>
internal sealed class SoundRecipe
{
    public string Name = "";
    /// <summary>Length in seconds (for music, taken from the pattern).</summary>
    public float Duration;
    /// <summary>The loudest sample after normalising, below full scale to keep headroom.</summary>
    public float Peak = 0.89f;
    /// <summary>
    /// Soft saturation of the whole mix before normalising: 1 leaves it alone, higher rounds off the
    /// transient where every layer starts at once, so a shot is louder at the same peak.
    /// </summary>
    public float Drive = 1f;
    /// <summary>What the clip is to the mix: its bus, distance law and priority.</summary>
    public SoundKind Kind;
    /// <summary>Loudness in LUFS at the kind's reference distance the mixer scales the clip to; null plays it as rendered.</summary>
    public float? Loudness;
    /// <summary>Takes rendered of an effect (each with its own noise, a slightly different pitch and layer balance); one is picked per play.</summary>
    public int Variants = 1;
    /// <summary>Largest pitch change of a play, as a fraction (0.03 is ±3%).</summary>
    public float PitchJitter;
    /// <summary>Largest level change of a play, in dB either way.</summary>
    public float LevelJitter;
    public SynthLayer[] Layers = Array.Empty<SynthLayer>();
    public MusicPattern? Music;
}
