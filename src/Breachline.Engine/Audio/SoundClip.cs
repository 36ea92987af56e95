namespace Breachline.Engine.Audio;

/// <summary>
/// A synthesized sound ready to play: 16-bit mono PCM at <see cref="SampleRate"/>. The window host
/// uploads each clip to the audio device once and plays voices of it by reference.
/// </summary>
public sealed class SoundClip
{
    readonly short[] samples;

    internal SoundClip(string name, short[] samples, int sampleRate)
    {
        Name = name;
        this.samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>The clip's name in <c>content/sounds.json</c>.</summary>
    public string Name { get; }

    public int SampleRate { get; }

    /// <summary>The signed 16-bit samples, one channel.</summary>
    public ReadOnlySpan<short> Samples => samples;

    public int SampleCount => samples.Length;

    /// <summary>Length in seconds.</summary>
    public double Duration => samples.Length / (double)SampleRate;

    public override string ToString() => $"clip {Name} ({Duration:0.00} s)";
}
