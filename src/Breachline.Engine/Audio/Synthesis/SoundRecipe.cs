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
    public SynthLayer[] Layers = Array.Empty<SynthLayer>();
    public MusicPattern? Music;
}
