using Breachline.Engine.Diagnostics;
using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;

namespace Breachline.Engine.Audio;

/// <summary>
/// Plays named clips from <c>content/sounds.json</c> at its object. <see cref="Play"/> starts the
/// main clip (cutting off the one it was playing); <see cref="PlayOnce(string)"/> layers a one-shot
/// over it. With <see cref="PositionalBlend"/> above 0 the sound gets quieter with distance from
/// the listener and pans toward its side. Disabling or destroying the emitter silences it.
/// </summary>
public sealed class SoundEmitter : Component, IValidated
{
    /// <summary>The clip <see cref="Play"/> starts.</summary>
    public string Clip = "";

    /// <summary>Loudness 0..1.</summary>
    public float Volume = 1f;

    /// <summary>Playback rate; 1 as recorded, 2 an octave higher and twice as fast.</summary>
    public float Pitch = 1f;

    /// <summary>Whether the main clip starts over when it ends.</summary>
    public bool Loop;

    /// <summary>0 flat (interface, music) … 1 fully positional (a gunshot in the level).</summary>
    public float PositionalBlend;

    /// <summary>Within this distance a positional sound is at full volume.</summary>
    public float MinDistance = 1f;

    /// <summary>Beyond this distance a positional sound is silent.</summary>
    public float MaxDistance = 40f;

    /// <summary>Whether the music or the effects volume applies.</summary>
    public SoundChannel Channel;

    /// <summary>Starts the main clip each time the emitter is enabled.</summary>
    public bool PlayOnEnable;

    long voice;

    AudioMixer Mixer => Scene.Audio;

    /// <summary>True while the main clip or any one-shot of this emitter is sounding.</summary>
    public bool IsPlaying => Owner?.Scene != null && Mixer.AnyOf(this);

    /// <summary>Seconds into the main clip; 0 when it is not sounding.</summary>
    public float Time
    {
        get
        {
            if (Owner?.Scene is null) return 0f;
            var t = Mixer.PositionOf(voice);
            return t < 0 ? 0f : (float)t;
        }
    }

    /// <summary>Starts <see cref="Clip"/> from its beginning, replacing the main clip already sounding.</summary>
    public void Play()
    {
        if (string.IsNullOrEmpty(Clip))
        {
            Log.WarnOnce($"{Owner.Path}: SoundEmitter has no clip to play");
            return;
        }
        if (Mixer.Bank.IsLoopStillRendering(Clip))
        {
            if (!CanPlay()) return;
            Mixer.Stop(voice);
            voice = Mixer.StartWhenRendered(this, Clip);
            return;
        }
        var clip = Resolve(Clip);
        if (clip is null || !CanPlay()) return;
        Mixer.Stop(voice);
        voice = Mixer.Start(this, clip, false, 1f);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever this emitter is playing.</summary>
    public void PlayOnce(string clip) => PlayOnce(clip, 1f);

    /// <summary>Plays <paramref name="clip"/> once over whatever is playing, at <paramref name="volume"/> times the emitter's volume.</summary>
    public void PlayOnce(string clip, float volume)
    {
        var c = Resolve(clip);
        if (c is null || !CanPlay()) return;
        if (!float.IsFinite(volume) || volume < 0f)
        {
            Log.ErrorOnce($"{Owner.Path}: SoundEmitter.PlayOnce refused volume {volume}");
            return;
        }
        Mixer.Start(this, c, true, volume);
    }

    /// <summary>Silences the main clip and every one-shot of this emitter.</summary>
    public void Stop()
    {
        voice = 0;
        if (Owner?.Scene != null) Mixer.StopAll(this);
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnEnable && !string.IsNullOrEmpty(Clip)) Play();
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnDestroyed() => Stop();

    bool CanPlay()
    {
        if (IsActiveAndEnabled) return true;
        Log.WarnOnce($"{Owner.Path}: SoundEmitter cannot play while it or its object is inactive");
        return false;
    }

    SoundClip? Resolve(string name)
    {
        var clip = Mixer.Bank.Get(name);
        if (clip is null && Mixer.Bank.IsBroken(name)) Log.ErrorOnce($"sound: clip \"{name}\" has problems in {SoundBank.FileName}; {Owner.Path} plays nothing");
        else if (clip is null) Log.ErrorOnce($"sound: unknown clip \"{name}\" (not in {SoundBank.FileName}); {Owner.Path} plays nothing");
        return clip;
    }

    public void Validate(FieldErrors errors)
    {
        errors.Range(nameof(Volume), Volume, 0f, 1f);
        errors.Range(nameof(Pitch), Pitch, 0f, 4f, "a number", minIncluded: false, maxIncluded: true);
        errors.Range(nameof(PositionalBlend), PositionalBlend, 0f, 1f);
        errors.Above(nameof(MinDistance), MinDistance, 0f);
        if (!(MaxDistance > MinDistance)) errors.Add(nameof(MaxDistance), $"expected a number above MinDistance ({MinDistance}), found {MaxDistance}");
        if (!string.IsNullOrEmpty(Clip) && !SoundBank.Shared.Lists(Clip))
            errors.Add(nameof(Clip), $"unknown clip \"{Clip}\" (not in {SoundBank.FileName})");
    }
}
