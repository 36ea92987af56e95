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
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(b[8..]);
        "fmt "u8.CopyTo(b[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1); // integer PCM
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], dataBytes);
        var samples = clip.Samples;
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(b[(HeaderBytes + 2 * i)..], samples[i]);
        stream.Write(bytes);
    }
}
