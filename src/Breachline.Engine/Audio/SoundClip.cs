namespace Breachline.Engine.Audio;

/// <summary>
/// A synthesized sound ready to play: one or more takes of 16-bit mono PCM at <see cref="SampleRate"/>,
/// with what the mixer needs to place it: its kind, the gain that brings it to its recipe's
/// loudness target, and how much each play may vary.
/// </summary>
public sealed class SoundClip
{
    static readonly float[] Unity = { 1f };
    readonly short[][] takes;
    readonly float[] gains;

    internal SoundClip(string name, short[] samples, int sampleRate)
        : this(name, new[] { samples }, sampleRate, SoundKind.Other, Unity, 0f, 0f, false)
    {
    }

    internal SoundClip(string name, short[][] takes, int sampleRate, SoundKind kind, float[] gains, float pitchJitter, float levelJitter, bool loops)
    {
        Name = name;
        this.takes = takes;
        SampleRate = sampleRate;
        Kind = kind;
        this.gains = gains;
        PitchJitter = pitchJitter;
        LevelJitter = levelJitter;
        Loops = loops;
    }

    /// <summary>The clip's name in <c>content/sounds.json</c>.</summary>
    public string Name { get; }

    public int SampleRate { get; }

    /// <summary>What the clip is to the mix.</summary>
    public SoundKind Kind { get; }

    /// <summary>The gain that brings take <paramref name="variant"/> to its recipe's loudness target (1 when the recipe names none).</summary>
    public float Gain(int variant) => gains[variant];

    /// <summary>Largest pitch change of one play, as a fraction.</summary>
    public float PitchJitter { get; }

    /// <summary>Largest level change of one play, in dB either way.</summary>
    public float LevelJitter { get; }

    /// <summary>True for a seamless music loop (its length is exact, never trimmed).</summary>
    public bool Loops { get; }

    /// <summary>How many takes there are to pick from.</summary>
    public int Variants => takes.Length;

    /// <summary>The signed 16-bit samples of the first take, one channel.</summary>
    public ReadOnlySpan<short> Samples => takes[0];

    /// <summary>The samples of take <paramref name="variant"/>.</summary>
    public ReadOnlySpan<short> Take(int variant) => takes[variant];

    /// <summary>Samples of the first take.</summary>
    public int SampleCount => takes[0].Length;

    /// <summary>Length in seconds of the first take.</summary>
    public double Duration => takes[0].Length / (double)SampleRate;

    public override string ToString() => $"clip {Name} ({Duration:0.00} s)";
}
