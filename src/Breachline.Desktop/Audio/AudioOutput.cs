using Breachline.Engine.Audio;
using Breachline.Engine.Diagnostics;
using Raylib_cs;

namespace Breachline.Desktop.Audio;

/// <summary>
/// Plays the engine's <see cref="AudioMixer"/> voices on the audio device: a one-shot is a sound
/// (an alias of its clip's upload), a looping voice a stream. Each frame the mixer's voices are
/// matched by id: new ids start, missing ones stop, the rest follow their volume, pan, pitch and
/// pause. Without a device every call is skipped after one log line, and the game runs silent.
/// </summary>
public sealed class AudioOutput : IDisposable
{
    public const string SilentLine = "audio: no output device, running silent";

    sealed class Playing
    {
        public long Id;
        public SoundClip Clip = null!;
        public Sound Sound;
        public LoopStream? Loop;
        public float Volume = -1f, Pan = float.NaN, Pitch = -1f;
        public bool Paused;
        public long Seen;
    }

    readonly Dictionary<SoundClip, ClipSounds> clips = new();
    readonly Dictionary<long, Playing> playing = new();
    readonly Stack<Playing> spare = new();
    readonly List<long> ended = new();
    long frame;

    /// <summary>Opens the default device; reports and goes silent when there is none.</summary>
    public static AudioOutput Open()
    {
        Raylib.InitAudioDevice();
        return new AudioOutput(Raylib.IsAudioDeviceReady());
    }

    internal AudioOutput(bool deviceReady)
    {
        Ready = deviceReady;
        if (!Ready) Log.Info(SilentLine);
    }

    /// <summary>False when no device could be opened: nothing is ever sent to raylib's audio.</summary>
    public bool Ready { get; }

    /// <summary>Voices sounding on the device now.</summary>
    public int PlayingCount => playing.Count;

    public void Update(AudioMixer mixer)
    {
        if (!Ready) return;
        frame++;
        foreach (ref readonly var voice in mixer.Voices)
        {
            if (!playing.TryGetValue(voice.Id, out var p))
            {
                p = Start(voice);
                playing.Add(voice.Id, p);
            }
            p.Seen = frame;
            Follow(p, voice);
        }
        foreach (var (id, p) in playing)
            if (p.Seen != frame) ended.Add(id);
        foreach (var id in ended)
        {
            var p = playing[id];
            playing.Remove(id);
            Stop(p);
        }
        ended.Clear();
    }

    Playing Start(in SoundVoice voice)
    {
        var p = spare.Count > 0 ? spare.Pop() : new Playing();
        p.Id = voice.Id;
        p.Clip = voice.Clip;
        p.Volume = -1f;
        p.Pan = float.NaN;
        p.Pitch = -1f;
        p.Paused = false;
        if (voice.Loop)
        {
            p.Loop = new LoopStream(voice.Clip, voice.Position);
        }
        else
        {
            p.Loop = null;
            p.Sound = SoundsOf(voice.Clip).Rent();
            Raylib.PlaySound(p.Sound);
        }
        return p;
    }

    static void Follow(Playing p, in SoundVoice voice)
    {
        if (p.Loop != null) p.Loop.Refill();
        if (voice.Volume != p.Volume)
        {
            p.Volume = voice.Volume;
            if (p.Loop != null) Raylib.SetAudioStreamVolume(p.Loop.Stream, voice.Volume);
            else Raylib.SetSoundVolume(p.Sound, voice.Volume);
        }
        if (voice.Pan != p.Pan)
        {
            p.Pan = voice.Pan;
            // raylib weighs the left channel by its pan value: 1 is fully left, 0.5 the centre.
            var devicePan = 0.5f - 0.5f * Math.Clamp(voice.Pan, -1f, 1f);
            if (p.Loop != null) Raylib.SetAudioStreamPan(p.Loop.Stream, devicePan);
            else Raylib.SetSoundPan(p.Sound, devicePan);
        }
        if (voice.Pitch != p.Pitch)
        {
            p.Pitch = voice.Pitch;
            if (p.Loop != null) Raylib.SetAudioStreamPitch(p.Loop.Stream, voice.Pitch);
            else Raylib.SetSoundPitch(p.Sound, voice.Pitch);
        }
        if (voice.Paused != p.Paused)
        {
            p.Paused = voice.Paused;
            if (p.Loop != null)
            {
                if (p.Paused) Raylib.PauseAudioStream(p.Loop.Stream);
                else Raylib.ResumeAudioStream(p.Loop.Stream);
            }
            else if (p.Paused) Raylib.PauseSound(p.Sound);
            else Raylib.ResumeSound(p.Sound);
        }
    }

    void Stop(Playing p)
    {
        if (p.Loop != null) p.Loop.Dispose();
        else clips[p.Clip].Return(p.Sound);
        p.Loop = null;
        spare.Push(p);
    }

    ClipSounds SoundsOf(SoundClip clip)
    {
        if (!clips.TryGetValue(clip, out var sounds)) clips[clip] = sounds = new ClipSounds(clip);
        return sounds;
    }

    public void Dispose()
    {
        if (!Ready) return;
        foreach (var p in playing.Values) Stop(p);
        playing.Clear();
        foreach (var c in clips.Values) c.Dispose();
        clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
