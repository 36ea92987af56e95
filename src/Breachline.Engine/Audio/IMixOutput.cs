namespace Breachline.Engine.Audio;

/// <summary>Where the mixer's samples go: the window's device stream, a WAV file, a test's recorder.</summary>
public interface IMixOutput
{
    /// <summary>The frame's mixed, limited output: interleaved stereo floats at <see cref="SoundBank.SampleRate"/>, within ±1.</summary>
    void Write(ReadOnlySpan<float> stereo);
}

/// <summary>A tap on each bus before the master, for measuring one part of the mix against another.</summary>
public interface IMixStems
{
    /// <summary>The frame's samples of <paramref name="bus"/> after its gain (and the music's ducking), interleaved stereo.</summary>
    void Write(SoundBus bus, ReadOnlySpan<float> stereo);
}
