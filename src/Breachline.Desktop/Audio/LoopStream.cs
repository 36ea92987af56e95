using Breachline.Engine.Audio;
using Raylib_cs;

namespace Breachline.Desktop.Audio;

/// <summary>
/// A looping voice (music, engine hums) played as a stream: the clip's samples are fed to the
/// device in chunks, wrapping at the end, so a loop never clicks or waits on a restart.
/// </summary>
internal sealed unsafe class LoopStream : IDisposable
{
    public const int ChunkFrames = 4096;

    readonly short[] chunk = new short[ChunkFrames];
    readonly SoundClip clip;
    int cursor;

    public LoopStream(SoundClip clip, double startSeconds)
    {
        this.clip = clip;
        cursor = clip.SampleCount == 0 ? 0 : (int)(startSeconds * clip.SampleRate) % clip.SampleCount;
        Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
        Stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 16, 1);
        Refill();
        Raylib.PlayAudioStream(Stream);
    }

    public AudioStream Stream { get; }

    /// <summary>Tops up every buffer the device has finished playing.</summary>
    public void Refill()
    {
        var samples = clip.Samples;
        while (Raylib.IsAudioStreamProcessed(Stream))
        {
            for (var i = 0; i < ChunkFrames; i++)
            {
                chunk[i] = samples.Length == 0 ? (short)0 : samples[cursor];
                if (++cursor >= samples.Length) cursor = 0;
            }
            fixed (short* data = chunk) Raylib.UpdateAudioStream(Stream, data, ChunkFrames);
        }
    }

    public void Dispose()
    {
        Raylib.StopAudioStream(Stream);
        Raylib.UnloadAudioStream(Stream);
    }
}
