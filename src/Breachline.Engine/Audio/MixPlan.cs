namespace Breachline.Engine.Audio;

/// <summary>What a clip is to the mix: its kind decides its bus, its distance law and how readily it gives way.</summary>
public enum SoundKind
{
    /// <summary>No kind named in the recipe: the emitter's own distances, the foley bus.</summary>
    Other,
    Gunshot,
    Explosion,
    Whizz,
    Vocal,
    /// <summary>Footsteps, grenade bounces, reloads: the small sounds of bodies and hands.</summary>
    Foley,
    Interface,
    Jingle,
    Music,
}

/// <summary>The groups the mixer sums separately before the master: each has its gain, and the music bus ducks under the fight.</summary>
public enum SoundBus
{
    /// <summary>The player's own guns: on top of everything.</summary>
    PlayerWeapons,
    /// <summary>Enemy guns and every explosion.</summary>
    Weapons,
    /// <summary>Bullet whizz and soldiers' voices.</summary>
    Close,
    /// <summary>Footsteps, bounces, reloads and the interface.</summary>
    Foley,
    /// <summary>The win and fail jingles.</summary>
    Jingles,
    Music,
}

/// <summary>
/// How loud a kind of sound is with distance: full within <see cref="MinDistance"/>, falling as
/// min/d beyond it, never under <see cref="FloorDb"/> up to <see cref="MaxDistance"/>, then fading
/// from the floor to silence at twice <see cref="MaxDistance"/>.
/// </summary>
public readonly record struct DistanceLaw(float MinDistance, float MaxDistance, float FloorDb)
{
    public float Gain(float distance)
    {
        if (!(distance > MinDistance)) return 1f;
        var floor = MixPlan.FromDb(FloorDb);
        var gain = MathF.Max(floor, MinDistance / distance);
        if (distance <= MaxDistance) return gain;
        var fade = 1f - (distance - MaxDistance) / MaxDistance;
        return fade <= 0f ? 0f : gain * fade;
    }
}

/// <summary>
/// The game's mix in one place. Each recipe names its kind and its loudness target (LUFS at the
/// kind's reference distance, measured by <see cref="Loudness"/>); this table gives each kind its
/// bus, distance law and stealing priority. The README's mix plan describes the same figures.
/// </summary>
public static class MixPlan
{
    /// <summary>The loudest sample the master lets out: −1 dBFS.</summary>
    public const float CeilingDb = -1f;

    /// <summary>How far the music dips while the player fires or a jingle plays.</summary>
    public const float DuckDb = -5f;

    /// <summary>How far the music dips while the game is paused.</summary>
    public const float PauseDuckDb = -8f;

    /// <summary>Seconds music takes to fade in on start and out on a stop.</summary>
    public const float MusicFade = 0.5f;

    /// <summary>Seconds any other stopped, stolen or paused voice takes to fade out.</summary>
    public const float EffectFade = 0.006f;

    public static int BusCount => 6;

    /// <summary>The bus of a kind; a gunshot goes on the player's bus when it comes from the player's own character.</summary>
    public static SoundBus Bus(SoundKind kind, bool own) => kind switch
    {
        SoundKind.Gunshot => own ? SoundBus.PlayerWeapons : SoundBus.Weapons,
        SoundKind.Explosion => SoundBus.Weapons,
        SoundKind.Whizz or SoundKind.Vocal => SoundBus.Close,
        SoundKind.Jingle => SoundBus.Jingles,
        SoundKind.Music => SoundBus.Music,
        _ => SoundBus.Foley,
    };

    /// <summary>The distance law of a kind; null for kinds that use the emitter's own distances.</summary>
    public static DistanceLaw? Law(SoundKind kind) => kind switch
    {
        // An enemy rifle 20 m away is still 7.5 dB over its min/d figure: heard where it is, never buried.
        SoundKind.Gunshot => new DistanceLaw(3f, 60f, -9f),
        SoundKind.Explosion => new DistanceLaw(5f, 80f, -9f),
        SoundKind.Whizz => new DistanceLaw(3f, 12f, -6f),
        SoundKind.Vocal => new DistanceLaw(4f, 40f, -8f),
        SoundKind.Foley => new DistanceLaw(1.5f, 25f, -40f),
        _ => null,
    };

    /// <summary>
    /// How hard a voice holds its slot when the mixer is full: a new voice may take the slot of one
    /// of its own priority or lower, never higher, so a footstep never cuts the player's gun.
    /// </summary>
    public static int Priority(SoundBus bus) => bus switch
    {
        SoundBus.Music => 5,
        SoundBus.PlayerWeapons or SoundBus.Jingles => 4,
        SoundBus.Weapons => 3,
        SoundBus.Close => 2,
        _ => 1,
    };

    /// <summary>Whether the kind's target is the loudness of the whole clip (music) or of its loudest 400 ms (a one-shot).</summary>
    public static bool MeasuredWhole(SoundKind kind) => kind == SoundKind.Music;

    public static float FromDb(float db) => MathF.Pow(10f, db / 20f);

    public static float ToDb(float gain) => gain > 0f ? 20f * MathF.Log10(gain) : float.NegativeInfinity;
}
