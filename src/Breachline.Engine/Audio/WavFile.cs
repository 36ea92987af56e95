using System.Buffers.Binary;

namespace Breachline.Engine.Audio;

/// <summary>
/// Writes a <see cref="SoundClip"/> as a RIFF/WAVE file: 16-bit PCM, one channel, at the clip's
/// own rate, the samples exactly as the game plays them. The machines the game is built on often
/// have no sound device, so this is how a clip gets listened to and measured.
/// </summary>
public static class WavFile
{
    /// <summary>Bytes before the first sample: the RIFF, "fmt " and "data" chunk headers.</summary>
    public const int HeaderBytes = 44;

    public static void Write(SoundClip clip, string path)
    {
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        Write(clip, file);
    }

    public static void Write(SoundClip clip, Stream stream)
    {
        var dataBytes = clip.SampleCount * 2;
        var bytes = new byte[HeaderBytes + dataBytes];
        var b = bytes.AsSpan();
        WriteHeader(b, 1, clip.SampleRate, dataBytes);
        var samples = clip.Samples;
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(b[(HeaderBytes + 2 * i)..], samples[i]);
        stream.Write(bytes);
    }

    /// <summary>The 44-byte header of 16-bit integer PCM with <paramref name="channels"/> channels and <paramref name="dataBytes"/> of samples.</summary>
    internal static void WriteHeader(Span<byte> b, short channels, int sampleRate, int dataBytes)
    {
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(b[8..]);
        "fmt "u8.CopyTo(b[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1); // integer PCM
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], channels);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], dataBytes);
    }
}

/// <summary>
/// Writes the mixer's output as it comes, frame by frame, to a RIFF/WAVE file: 16-bit PCM, two
/// channels, at <see cref="SoundBank.SampleRate"/>. The header's lengths are filled in when it is
/// disposed, so a run cut short still leaves a file that ends where the run did.
/// </summary>
public sealed class WavRecorder : IMixOutput, IDisposable
{
    readonly Stream stream;
    readonly byte[] buffer = new byte[16384];
    long frames;

    public WavRecorder(Stream stream)
    {
        this.stream = stream;
        stream.Write(new byte[WavFile.HeaderBytes]);
    }

    /// <summary>Opens <paramref name="path"/> for writing, replacing what was there.</summary>
    public static WavRecorder Create(string path) => new(new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read));

    /// <summary>Frames written so far.</summary>
    public long Frames => frames;

    public void Write(ReadOnlySpan<float> stereo)
    {
        var done = 0;
        while (done < stereo.Length)
        {
            var n = Math.Min(stereo.Length - done, buffer.Length / 2);
            for (var i = 0; i < n; i++)
            {
                var s = (short)MathF.Round(Math.Clamp(stereo[done + i], -1f, 1f) * short.MaxValue);
                BinaryPrimitives.WriteInt16LittleEndian(buffer.AsSpan(2 * i), s);
            }
            stream.Write(buffer, 0, 2 * n);
            done += n;
        }
        frames += stereo.Length / 2;
    }

    public void Dispose()
    {
        var dataBytes = (int)Math.Min(int.MaxValue - 36, frames * 4);
        var h = new byte[WavFile.HeaderBytes];
        WavFile.WriteHeader(h, 2, SoundBank.SampleRate, dataBytes);
        stream.Position = 0;
        stream.Write(h);
        stream.Dispose();
    }
}
