using System.Numerics;
using Breachline.Engine.Audio;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;
using Halvecor;

namespace Breachline.Game;

/// <summary>
/// The owner of the game's flat sound: the looping background music and the interface and result
/// jingles, each on a source of its own, and the clips the enemies copy into their own sources.
/// Music and effects follow the switches stored under "me" and "ee" (on unless the stored value
/// says otherwise); the engine's music and effects channels follow them too, so every other sound
/// of the game obeys the same switches. Any operation may come first: the sources are made on the
/// first one, or on the first activation, whichever is earlier.
/// </summary>
public sealed class SoundManager : Singleton<SoundManager>, IValidated
{
    /// <summary>The sounds the game asks for by name.</summary>
    public enum MusicName
    {
        BACKGROUND = 0,
        PLAY = 1,
        NORMAL_BTN = 2,
        LEVEL_WIN = 3,
        LEVEL_FAIL = 4,
        ENEMY_VOCAL = 5,
    }

    /// <summary>The level music.</summary>
    public string backgroundMusic = "";

    /// <summary>The clip of <see cref="MusicName.PLAY"/>.</summary>
    public string play = "";

    /// <summary>The ordinary button click.</summary>
    public string normalBtn = "";

    /// <summary>The jingle of a won level.</summary>
    public string levelWin = "";

    /// <summary>The jingle of a lost level.</summary>
    public string levelFail = "";

    /// <summary>The gun-fire clip every enemy puts into its own gun source.</summary>
    public string EnemyGunFire = "";

    /// <summary>The voices an enemy picks its own from.</summary>
    public string[] enemiesVocals = [];

    /// <summary>The crack of an enemy bullet passing close to the player's head.</summary>
    public string BulletWhizz = "";

    /// <summary>Volume of the music source.</summary>
    public float bgVolume = 0.5f;

    /// <summary>Set when <see cref="playMusic"/> starts the background clip; cleared when the music is stopped.</summary>
    public bool bgMusicPlaying;

    /// <summary>The music switch ("me").</summary>
    public PersistentProperty<bool>? musicEnabled;

    /// <summary>The effects switch ("ee").</summary>
    public PersistentProperty<bool>? effectsEnabled;

    SoundEmitter? asEffects;
    SoundEmitter? asBg;
    SoundEmitter? asCelebration;
    // A few whizz sources taken in turn: each is moved to where its bullet passed, and one
    // moved again while its last whizz still sounds would drag that sound along.
    readonly SoundEmitter[] WhizzSources = new SoundEmitter[3];
    int NextWhizz;
    // The menu asked for its music; it starts when the music is switched on while the menu is up.
    bool MenuMusicWanted;

    protected override void OnStarted() => Prepare();

    /// <summary>Plays the background music (with <see cref="MusicName.BACKGROUND"/>) or replays the music source's clip; nothing while the music is switched off.</summary>
    public void playMusic(MusicName musicName)
    {
        Prepare();
        if (!musicEnabled!.Value) return;
        if (musicName == MusicName.BACKGROUND)
        {
            asBg!.Clip = backgroundMusic;
            bgMusicPlaying = true;
            MenuMusicWanted = false;
        }
        asBg!.Play();
    }

    /// <summary>
    /// The main menu's music: the <see cref="play"/> clip, looped on the music source in place of
    /// whatever it played, and only while the music is switched on (switched on later, it starts
    /// then). The level's start-up still starts its own music, which takes the source back.
    /// </summary>
    public void PlayMenuMusic()
    {
        Prepare();
        MenuMusicWanted = true;
        bgMusicPlaying = false;
        if (musicEnabled!.Value) StartMenuMusic();
    }

    void StartMenuMusic()
    {
        if (string.IsNullOrEmpty(play) || asBg!.IsPlaying && asBg.Clip == play) return;
        asBg.Clip = play;
        asBg.Play();
    }

    /// <summary>Plays an interface sound or a result jingle; nothing while the effects are switched off.</summary>
    public void playEffect(MusicName musicName)
    {
        Prepare();
        if (!effectsEnabled!.Value) return;
        switch (musicName)
        {
            case MusicName.PLAY:
                Log.Info("Playmusic");
                PlayOn(asEffects!, play);
                break;
            case MusicName.NORMAL_BTN:
                PlayOn(asEffects!, normalBtn);
                break;
            case MusicName.LEVEL_WIN:
                PlayOn(asCelebration!, levelWin);
                break;
            case MusicName.LEVEL_FAIL:
                PlayOn(asCelebration!, levelFail);
                break;
        }
    }

    /// <summary>Whether effects may sound now: the effects switch ("ee"), or with no sound manager the engine's effects volume.</summary>
    public static bool EffectsOn(Scene scene)
    {
        if (Instance is { } sound)
        {
            sound.Prepare();
            return sound.effectsEnabled!.Value;
        }
        return scene.Audio.EffectsVolume > 0f;
    }

    /// <summary>Plays <see cref="BulletWhizz"/> where a bullet passed by; nothing while the effects are switched off.</summary>
    public void PlayWhizz(Vector3 at)
    {
        Prepare();
        if (!effectsEnabled!.Value || string.IsNullOrEmpty(BulletWhizz)) return;
        var source = WhizzSources[NextWhizz];
        NextWhizz = (NextWhizz + 1) % WhizzSources.Length;
        source.Transform.Position = at;
        source.PlayOnce(BulletWhizz);
    }

    /// <summary>
    /// Stops the music. The flag goes down with it, so the next level's start-up starts the music
    /// again after a visit to the menu, which stops it.
    /// </summary>
    public void stopMusic()
    {
        Prepare();
        asBg!.Stop();
        bgMusicPlaying = false;
        MenuMusicWanted = false;
    }

    /// <summary>Stops the interface sound and the jingle.</summary>
    public void stopEffect()
    {
        Prepare();
        asEffects!.Stop();
        asCelebration!.Stop();
    }

    public void setMusicVolume(float volume)
    {
        Prepare();
        asBg!.Volume = volume;
    }

    public void setEffectVolume(float volume)
    {
        Prepare();
        asEffects!.Volume = volume;
    }

    public void setCelebrationVolume(float volume)
    {
        Prepare();
        asCelebration!.Volume = volume;
    }

    /// <summary>The music and effects switches, through which a settings panel writes so the channels follow at once.</summary>
    internal (PersistentProperty<bool> music, PersistentProperty<bool> effects) Switches()
    {
        Prepare();
        return (musicEnabled!, effectsEnabled!);
    }

    /// <summary>The three sources and the two switches, made once.</summary>
    void Prepare()
    {
        if (asEffects != null) return;
        musicEnabled = PersistedState.Music(Scene.Store);
        effectsEnabled = PersistedState.Effects(Scene.Store);
        asEffects = createAudioSource(Owner, 1f, SoundChannel.Effects);
        var bg = createGameobject("bg", Transform);
        asBg = createAudioSource(bg, bgVolume, SoundChannel.Music);
        asBg.Loop = true;
        var celebration = createGameobject("celebration", Transform);
        asCelebration = createAudioSource(celebration, 1f, SoundChannel.Effects);
        for (var i = 0; i < WhizzSources.Length; i++)
        {
            var whizz = createAudioSource(createGameobject($"whizz {i}", Transform), 0.8f, SoundChannel.Effects);
            // Mostly placed, so the pan says which side it passed; never far enough to fade out.
            whizz.PositionalBlend = 0.7f;
            whizz.MinDistance = 2f;
            WhizzSources[i] = whizz;
        }
        musicEnabled.OnUpdate.AddListener(music =>
        {
            FollowSwitches();
            if (music.Value && MenuMusicWanted) StartMenuMusic();
        });
        effectsEnabled.OnUpdate.AddListener(_ => FollowSwitches());
        FollowSwitches();
    }

    /// <summary>The engine's channels follow the switches: what this manager does not play (enemy fire, voices) obeys them too.</summary>
    void FollowSwitches()
    {
        Scene.Audio.MusicVolume = musicEnabled!.Value ? 1f : 0f;
        Scene.Audio.EffectsVolume = effectsEnabled!.Value ? 1f : 0f;
    }

    static void PlayOn(SoundEmitter source, string clip)
    {
        source.Clip = clip;
        source.Play();
    }

    // Unlike the scene helper of the same name, the new object keeps the position it was made at.
    SceneObject createGameobject(string objName, Transform? objParent) => Scene.CreateObject(objName, objParent);

    static SoundEmitter createAudioSource(SceneObject audioSourceObj, float volume, SoundChannel channel)
    {
        var source = audioSourceObj.AddComponent<SoundEmitter>();
        source.PlayOnEnable = false;
        source.Volume = volume;
        source.Channel = channel;
        return source;
    }

    public void Validate(FieldErrors errors)
    {
        CheckClip(errors, nameof(backgroundMusic), backgroundMusic);
        CheckClip(errors, nameof(play), play);
        CheckClip(errors, nameof(normalBtn), normalBtn);
        CheckClip(errors, nameof(levelWin), levelWin);
        CheckClip(errors, nameof(levelFail), levelFail);
        CheckClip(errors, nameof(EnemyGunFire), EnemyGunFire);
        CheckClip(errors, nameof(BulletWhizz), BulletWhizz);
        for (var i = 0; i < (enemiesVocals?.Length ?? 0); i++) CheckClip(errors, $"{nameof(enemiesVocals)}[{i}]", enemiesVocals![i]);
        errors.Range(nameof(bgVolume), bgVolume, 0f, 1f);
    }

    static void CheckClip(FieldErrors errors, string field, string? clip)
    {
        if (!string.IsNullOrEmpty(clip) && !SoundBank.Shared.Lists(clip))
            errors.Add(field, $"unknown clip \"{clip}\" (not in {SoundBank.FileName})");
    }
}
