namespace Breachline.Engine.Audio;

/// <summary>
/// One clip sounding right now. A voice keeps its <see cref="Id"/> from start to end: a restarted
/// emitter gets a new one. The mixer renders it each frame from these figures.
/// </summary>
public struct SoundVoice
{
    /// <summary>Unique in the process; a restarted emitter gets a new one.</summary>
    public long Id;
    public SoundClip Clip;
    public SoundChannel Channel;
    /// <summary>The bus it is summed on.</summary>
    public SoundBus Bus;
    /// <summary>The emitter's gain after distance attenuation and the channel's volume, 0..1.</summary>
    public float Volume;
    /// <summary>What the voice is rendered at: <see cref="Volume"/> times the clip's loudness gain and this play's level jitter.</summary>
    public float Gain;
    /// <summary>-1 fully left … 1 fully right, from where the sound is relative to the listener.</summary>
    public float Pan;
    /// <summary>Playback rate (the emitter's pitch times this play's jitter); 2 is an octave up and twice as fast.</summary>
    public float Pitch;
    public bool Loop;
    /// <summary>Seconds into the clip.</summary>
    public double Position;
    /// <summary>Set while the game is paused (time scale 0) for effects; music keeps playing.</summary>
    public bool Paused;
    /// <summary>Which take of the clip this play uses.</summary>
    public int Variant;
    /// <summary>True when the sound comes from the listener's own character: heard at full level, centred.</summary>
    public bool Own;

    internal SoundEmitter Emitter;
    internal bool OneShot;
    /// <summary>A one-shot's own volume, multiplied with its emitter's.</summary>
    internal float VolumeScale;
    /// <summary>This play's pitch and level changes, drawn once at its start.</summary>
    internal float PitchJitter, LevelJitter;
    /// <summary>The channel gains the last rendered sample had: the next block ramps from them, so no change clicks.</summary>
    internal float RenderLeft, RenderRight;
    /// <summary>Samples rendered so far, for the music's fade-in.</summary>
    internal long Rendered;
    internal bool Started;

    /// <summary>Seconds left to play at its pitch; a loop never runs out.</summary>
    internal readonly double Remaining => Loop ? double.PositiveInfinity : (Clip.Take(Variant).Length / (double)Clip.SampleRate - Position) / Math.Max(Pitch, 0.01f);
}
