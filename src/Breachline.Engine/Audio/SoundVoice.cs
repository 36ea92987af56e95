namespace Breachline.Engine.Audio;

/// <summary>
/// One clip sounding right now, as the window host reads it each frame. A voice keeps its
/// <see cref="Id"/> from start to end: a new id is a new sound to start, a missing one a sound to stop.
/// </summary>
public struct SoundVoice
{
    /// <summary>Unique in the process; a restarted emitter gets a new one.</summary>
    public long Id;
    public SoundClip Clip;
    public SoundChannel Channel;
    /// <summary>The gain to play at, 0..1: the emitter's volume after distance attenuation and the channel's volume.</summary>
    public float Volume;
    /// <summary>-1 fully left … 1 fully right, from where the sound is relative to the listener.</summary>
    public float Pan;
    /// <summary>Playback rate; 2 is an octave up and twice as fast.</summary>
    public float Pitch;
    public bool Loop;
    /// <summary>Seconds into the clip.</summary>
    public double Position;
    /// <summary>Set while the game is paused (time scale 0) for effects; music keeps playing.</summary>
    public bool Paused;

    internal SoundEmitter Emitter;
    internal bool OneShot;
    /// <summary>A one-shot's own volume, multiplied with its emitter's.</summary>
    internal float VolumeScale;
}
