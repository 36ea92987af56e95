using System.Runtime.InteropServices;
using Breachline.Engine.Audio;
using Breachline.Engine.Diagnostics;
using Raylib_cs;

namespace Breachline.Desktop.Audio;

/// <summary>
/// Streams the engine's mix to the audio device: one stream, fed from the samples the
/// <see cref="AudioMixer"/> renders each frame, so the player hears exactly what a headless render
/// writes. Without a device nothing is rendered or sent, after one line saying so.
/// </summary>
public sealed class AudioOutput : IMixOutput, IDisposable
{
    public const string SilentLine = "audio: no output device, running silent";

    /// <summary>Frames handed to the device at a time: about 23 ms, so a shot reaches the speaker within a few frames of its flash.</summary>
    public const int ChunkFrames = 1024;

    /// <summary>Frames the queue may hold before the oldest are dropped, so a stall never leaves the sound lagging behind the picture.</summary>
    public const int MaxQueuedFrames = SoundBank.SampleRate / 4;

    readonly float[] queue = new float[2 * MaxQueuedFrames];
    readonly short[] chunk = new short[2 * ChunkFrames];
    int head, queued;
    AudioStream stream;
    AudioMixer? attached;

    /// <summary>Opens the default device; reports and goes silent when there is none.</summary>
    public static AudioOutput Open()
    {
        QuietlyOpenDevice();
        return new AudioOutput(Raylib.IsAudioDeviceReady());
    }

    internal AudioOutput(bool deviceReady)
    {
        Ready = deviceReady;
        if (!Ready)
        {
            Log.Info(SilentLine);
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
        stream = Raylib.LoadAudioStream(SoundBank.SampleRate, 16, 2);
        Raylib.PlayAudioStream(stream);
    }

    /// <summary>False when no device could be opened: nothing is ever sent to raylib's audio.</summary>
    public bool Ready { get; }

    /// <summary>Rendered frames waiting for the device.</summary>
    public int QueuedFrames => queued;

    /// <summary>Makes <paramref name="mixer"/> render into this output, and hands the device what it has room for.</summary>
    public void Update(AudioMixer mixer)
    {
        if (!Ready) return;
        if (attached != mixer)
        {
            if (attached?.Output == this) attached.Output = null;
            attached = mixer;
            mixer.Output = this;
        }
        Pump();
    }

    public void Write(ReadOnlySpan<float> stereo)
    {
        var frames = stereo.Length / 2;
        for (var f = 0; f < frames; f++)
        {
            if (queued == MaxQueuedFrames)
            {
                head = (head + 1) % MaxQueuedFrames;
                queued--;
            }
            var at = (head + queued) % MaxQueuedFrames;
            queue[2 * at] = stereo[2 * f];
            queue[2 * at + 1] = stereo[2 * f + 1];
            queued++;
        }
    }

    unsafe void Pump()
    {
        // Only whole chunks go out: the device still plays its other buffer while the queue fills
        // over the next frame, where padding a short chunk with silence would put a gap in every
        // few dozen milliseconds of sound.
        while (queued >= ChunkFrames && Raylib.IsAudioStreamProcessed(stream))
        {
            for (var f = 0; f < ChunkFrames; f++)
            {
                var l = queue[2 * head];
                var r = queue[2 * head + 1];
                head = (head + 1) % MaxQueuedFrames;
                queued--;
                chunk[2 * f] = (short)MathF.Round(Math.Clamp(l, -1f, 1f) * short.MaxValue);
                chunk[2 * f + 1] = (short)MathF.Round(Math.Clamp(r, -1f, 1f) * short.MaxValue);
            }
            fixed (short* data = chunk) Raylib.UpdateAudioStream(stream, data, ChunkFrames);
        }
    }

    /// <summary>
    /// Opens the device with the audio library's own console lines held back: on a machine without
    /// sound its back ends print some thirty lines of their failures, which say no more than the
    /// game's one line. On Linux the error stream is pointed at nothing for the call.
    /// </summary>
    static void QuietlyOpenDevice()
    {
        var level = TraceLogLevel.Warning;
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        var saved = -1;
        try
        {
            if (OperatingSystem.IsLinux()) saved = Mute();
            Raylib.InitAudioDevice();
        }
        finally
        {
            if (saved >= 0) Unmute(saved);
            Raylib.SetTraceLogLevel(level);
        }
    }

    const int StandardError = 2;

    static int Mute()
    {
        try
        {
            Console.Error.Flush();
            var saved = Dup(StandardError);
            if (saved < 0) return -1;
            var nothing = Open("/dev/null", 1);
            var muted = nothing >= 0 && Dup2(nothing, StandardError) >= 0;
            if (nothing >= 0) _ = Close(nothing);
            if (muted) return saved;
            _ = Close(saved);
            return -1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return -1;
        }
    }

    static void Unmute(int saved)
    {
        // Nothing to do when this fails: the stream stays where it was pointed, as before the call.
        _ = Dup2(saved, StandardError);
        _ = Close(saved);
    }

    [DllImport("libc", EntryPoint = "dup")]
    static extern int Dup(int fd);

    [DllImport("libc", EntryPoint = "dup2")]
    static extern int Dup2(int fd, int to);

    [DllImport("libc", EntryPoint = "open")]
    static extern int Open([MarshalAs(UnmanagedType.LPStr)] string path, int flags);

    [DllImport("libc", EntryPoint = "close")]
    static extern int Close(int fd);

    public void Dispose()
    {
        if (!Ready) return;
        if (attached?.Output == this) attached.Output = null;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
