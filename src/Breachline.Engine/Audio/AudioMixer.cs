using Breachline.Engine.Diagnostics;
using Breachline.Engine.Scenes;

namespace Breachline.Engine.Audio;

/// <summary>
/// The scene's sound state: every voice sounding now with its volume, pan, pitch and position,
/// and the global music and effects volumes. Emitters start and stop voices; the mixer advances
/// them in real time (effects hold still while the game is paused) and works out each one's
/// loudness and pan from the listener once per frame. The window host only reads <see cref="Voices"/>.
/// </summary>
public sealed class AudioMixer : SceneService
{
    /// <summary>Voices that may sound at once; past it the oldest one-shot gives way.</summary>
    public const int MaxVoices = 64;

    readonly SoundVoice[] voices = new SoundVoice[MaxVoices];
    readonly List<SoundListener> listeners = new();
    int count;
    long nextId = 1;
    float musicVolume = 1f, effectsVolume = 1f;
    bool warnedFlat;

    SoundBank? bank;

    /// <summary>Where clips come from; the content folder's bank unless a test gives its own.</summary>
    public SoundBank Bank
    {
        get => bank ??= SoundBank.Shared;
        set => bank = value;
    }

    /// <summary>The voices sounding this frame, in no particular order.</summary>
    public ReadOnlySpan<SoundVoice> Voices => voices.AsSpan(0, count);

    /// <summary>Gain of every music voice, 0..1; 0 mutes the music.</summary>
    public float MusicVolume
    {
        get => musicVolume;
        set => musicVolume = Unit(value, nameof(MusicVolume), musicVolume);
    }

    /// <summary>Gain of every effect voice, 0..1; 0 mutes the effects.</summary>
    public float EffectsVolume
    {
        get => effectsVolume;
        set => effectsVolume = Unit(value, nameof(EffectsVolume), effectsVolume);
    }

    /// <summary>The ear of the scene: the last enabled <see cref="SoundListener"/>, or null.</summary>
    public SoundListener? Listener => listeners.Count == 0 ? null : listeners[^1];

    internal void AddListener(SoundListener l)
    {
        listeners.Add(l);
        if (listeners.Count > 1)
            Log.WarnOnce($"sound: more than one SoundListener is enabled ({l.Owner.Path}); the newest one hears the scene");
    }

    internal void RemoveListener(SoundListener l) => listeners.Remove(l);

    // ------------------------------------------------------------ voices

    internal long Start(SoundEmitter emitter, SoundClip clip, bool oneShot, float volumeScale)
    {
        if (count == MaxVoices && !FreeOldestOneShot())
        {
            Log.WarnOnce($"sound: more than {MaxVoices} voices at once; \"{clip.Name}\" on {emitter.Owner.Path} was dropped");
            return 0;
        }
        var id = nextId++;
        voices[count++] = new SoundVoice
        {
            Id = id,
            Clip = clip,
            Emitter = emitter,
            OneShot = oneShot,
            VolumeScale = volumeScale,
            Pitch = 1f,
        };
        Spatialize(ref voices[count - 1]);
        return id;
    }

    internal void Stop(long id)
    {
        var i = IndexOf(id);
        if (i >= 0) RemoveAt(i);
    }

    internal void StopAll(SoundEmitter emitter)
    {
        for (var i = count - 1; i >= 0; i--)
            if (voices[i].Emitter == emitter) RemoveAt(i);
    }

    internal bool AnyOf(SoundEmitter emitter)
    {
        for (var i = 0; i < count; i++)
            if (voices[i].Emitter == emitter) return true;
        return false;
    }

    /// <summary>Seconds into the clip of voice <paramref name="id"/>, or -1 when it is not sounding.</summary>
    internal double PositionOf(long id)
    {
        var i = IndexOf(id);
        return i < 0 ? -1 : voices[i].Position;
    }

    int IndexOf(long id)
    {
        if (id == 0) return -1;
        for (var i = 0; i < count; i++)
            if (voices[i].Id == id) return i;
        return -1;
    }

    void RemoveAt(int i)
    {
        voices[i] = voices[--count];
        voices[count] = default;
    }

    bool FreeOldestOneShot()
    {
        var oldest = -1;
        for (var i = 0; i < count; i++)
            if (voices[i].OneShot && (oldest < 0 || voices[i].Id < voices[oldest].Id)) oldest = i;
        if (oldest < 0) return false;
        RemoveAt(oldest);
        return true;
    }

    // ------------------------------------------------------------ the frame

    /// <summary>Advances every voice by the real time of the frame that is starting; finished clips end here.</summary>
    protected internal override void FrameStart()
    {
        var dt = Scene.Clock.RealDelta;
        var paused = Scene.Clock.Scale == 0f;
        for (var i = count - 1; i >= 0; i--)
        {
            ref var v = ref voices[i];
            if (paused && v.Channel == SoundChannel.Effects) continue;
            v.Position += dt * v.Pitch;
            var length = v.Clip.Duration;
            if (v.Position < length) continue;
            if (v.Loop && length > 0) v.Position %= length;
            else RemoveAt(i);
        }
    }

    /// <summary>
    /// A sound placed in the world (a whizz where a bullet passed) belongs to the scene it was
    /// played in; one on an object kept across scenes would go on sounding in the next, placed in
    /// a world that is gone and heard by no listener (the menu has none). Flat sounds (music, the
    /// interface, a jingle) go on.
    /// </summary>
    protected internal override void SceneSwapped(string newSceneName)
    {
        for (var i = count - 1; i >= 0; i--)
            if (voices[i].Emitter.PositionalBlend > 0f) RemoveAt(i);
    }

    /// <summary>After the camera has moved: each voice's volume and pan from its emitter and the listener.</summary>
    protected internal override void FrameEnd()
    {
        for (var i = 0; i < count; i++) Spatialize(ref voices[i]);
    }

    void Spatialize(ref SoundVoice v)
    {
        var e = v.Emitter;
        v.Channel = e.Channel;
        v.Loop = !v.OneShot && e.Loop;
        v.Pitch = Sanitize(e.Pitch, 0.01f, 4f, 1f, e, nameof(SoundEmitter.Pitch));
        v.Paused = v.Channel == SoundChannel.Effects && Scene.Clock.Scale == 0f;
        var volume = Sanitize(e.Volume, 0f, 1f, 0f, e, nameof(SoundEmitter.Volume)) * v.VolumeScale;
        var blend = Sanitize(e.PositionalBlend, 0f, 1f, 0f, e, nameof(SoundEmitter.PositionalBlend));
        var attenuation = 1f;
        var pan = 0f;
        var listener = Listener;
        if (blend > 0f && listener != null)
        {
            var ear = listener.Transform;
            var at = e.Transform.Position;
            var earAt = ear.Position;
            attenuation = SoundSpatial.Attenuation(System.Numerics.Vector3.Distance(at, earAt), e.MinDistance, e.MaxDistance);
            pan = SoundSpatial.Pan(earAt, ear.Rotation, at);
        }
        else if (blend > 0f && !warnedFlat)
        {
            // Once per mixer: the log's own once-check hashes the text under a lock, too dear for every voice of every frame.
            warnedFlat = true;
            Log.WarnOnce("sound: positional sounds play flat: there is no enabled SoundListener (the main camera should carry one)");
        }
        var channel = v.Channel == SoundChannel.Music ? musicVolume : effectsVolume;
        v.Volume = Math.Clamp(volume * (1f + (attenuation - 1f) * blend) * channel, 0f, 1f);
        v.Pan = pan * blend;
    }

    static float Sanitize(float value, float min, float max, float fallback, SoundEmitter e, string field)
    {
        if (float.IsFinite(value)) return Math.Clamp(value, min, max);
        Log.ErrorOnce($"{e.Owner.Path}: SoundEmitter.{field} is {value}; using {fallback}");
        return fallback;
    }

    static float Unit(float value, string what, float current)
    {
        if (float.IsFinite(value)) return Math.Clamp(value, 0f, 1f);
        Log.Error($"sound: refused {what} {value}");
        return current;
    }
}
