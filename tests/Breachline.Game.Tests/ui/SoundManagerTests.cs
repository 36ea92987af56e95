/*
 * Loads a scene holding one SoundManager into a headless host and checks which clips sound, on
 * which channel and at what volume. A test puts a switch into the store if it needs one, calls
 * Start, issues play or stop calls, steps the host and then reads the scene's voices. The host is
 * given the test's own store, where "me" holds the music switch and "ee" the effects switch, so a
 * switch must be stored before Start.
 */
using Breachline.Engine.Audio;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Storage;
using static Breachline.Game.SoundManager;
using Breachline.TestSupport;

namespace Breachline.Game.Tests;

/// <summary>The sound manager's music and jingles, gated by the stored switches, and the engine's channels following them.</summary>
public sealed class SoundManagerTests : GameTest
{
    // Short clips stand in for the designer's, so nothing long is synthesized.
    const string Manager = """
        {"objects":[{"id":"sound","name":"Sound","components":[{"type":"SoundManager","fields":{
          "backgroundMusic":"footstep","play":"reload_click","normalBtn":"button_click",
          "levelWin":"grenade_bounce","levelFail":"pistol_shot","bgVolume":0.4}}]}]}
        """;

    /// <summary>
    /// Made with the test class, ahead of the host, so a test can fill in a switch before the
    /// manager exists and read back what was written.
    /// </summary>
    readonly KeyValueStore store = new(null);
    HeadlessHost host = null!;

    protected override void Release()
    {
        host?.Dispose();
        base.Release();
    }

    /// <summary>
    /// With step false the scene is loaded but not stepped, which leaves the manager before its
    /// first activation; Instance is already set by then.
    /// </summary>
    SoundManager Start(bool step = true)
    {
        host = TestHosts.Track(new HeadlessHost(7, store));
        Assert.Null(host.LoadText("Sounds", Manager));
        if (step) host.Step();
        return SoundManager.Instance!;
    }

    /// <summary>
    /// Lists voices whatever their volume and in the engine's order, so tests that expect several
    /// names sort them first.
    /// </summary>
    List<string> Sounding()
    {
        var names = new List<string>();
        foreach (var v in host.Scene.Audio.Voices) names.Add(v.Clip.Name);
        return names;
    }

    /// <summary>A stored switch (null: never stored), what it counts as, and whether an error names its key.</summary>
    public static TheoryData<string?, bool, bool> Switches => new()
    {
        { null, true, false },
        { "true", true, false },
        { "false", false, false },
        { "True", true, true },
        { "0", true, true },
        { "abc", true, true },
        { "", true, true },
        { "null", true, true },
        { "\"false\"", true, true },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void The_music_plays_only_while_its_switch_is_on_and_its_channel_follows_the_switch(string? stored, bool on, bool error)
    {
        // The null row leaves the key absent, and an absent switch counts as on without an error.
        if (stored != null) store.SetString("me", stored);
        var sound = Start();

        sound.playMusic(MusicName.BACKGROUND);
        host.Step();

        Assert.Equal(on, sound.bgMusicPlaying);
        Assert.Equal(on, Sounding().Contains("footstep"));
        // The channel is either fully open or shut; the 0.4 of bgVolume shows up in the music's
        // own voice instead.
        Assert.Equal(on ? 1f : 0f, host.Scene.Audio.MusicVolume);
        Assert.Equal(1f, host.Scene.Audio.EffectsVolume);
        // Of the stored texts in the rows, only the exact "true" and "false" pass: "True" or "0"
        // leaves the switch on and logs an error.
        Assert.Equal(error, Log.Lines(LogLevel.Error).Any(e => e.Contains("\"me\"", StringComparison.Ordinal)));
        // Reading a switch must not rewrite it, so even a malformed text stays in the store.
        Assert.Equal(stored, store.HasKey("me") ? store.GetString("me") : null);
    }

    [Theory]
    [MemberData(nameof(Switches))]
    public void Interface_sounds_and_jingles_play_only_while_the_effects_switch_is_on_and_every_effect_follows_it(string? stored, bool on, bool error)
    {
        if (stored != null) store.SetString("ee", stored);
        var sound = Start();

        // The button and the win jingle use different sources, so both can be heard after the same
        // step.
        sound.playEffect(MusicName.NORMAL_BTN);
        sound.playEffect(MusicName.LEVEL_WIN);
        host.Step();

        Assert.Equal(on, Sounding().Contains("button_click"));
        Assert.Equal(on, Sounding().Contains("grenade_bounce"));
        Assert.Equal(on ? 1f : 0f, host.Scene.Audio.EffectsVolume);
        Assert.Equal(error, Log.Lines(LogLevel.Error).Any(e => e.Contains("\"ee\"", StringComparison.Ordinal)));
    }

    [Fact]
    public void Each_name_goes_to_its_own_source_and_a_sound_cuts_off_the_one_its_source_was_playing()
    {
        var sound = Start();

        // PLAY and NORMAL_BTN share one source while LEVEL_FAIL has another, so the later button
        // click replaces "reload_click" and leaves "pistol_shot" sounding.
        sound.playEffect(MusicName.PLAY);
        Assert.Contains("Playmusic", Log.Lines());
        sound.playEffect(MusicName.LEVEL_FAIL);
        host.Step();
        Assert.Equal(["pistol_shot", "reload_click"], Sounding().Order());

        sound.playEffect(MusicName.NORMAL_BTN);
        host.Step();
        Assert.Equal(["button_click", "pistol_shot"], Sounding().Order());

        // None of these three has a sound to play through playEffect: they must neither add a
        // voice nor cut one off.
        sound.playEffect(MusicName.BACKGROUND);
        sound.playEffect(MusicName.ENEMY_VOCAL);
        sound.playEffect((MusicName)42);
        host.Step();
        Assert.Equal(["button_click", "pistol_shot"], Sounding().Order());

        sound.stopEffect();
        host.Step();
        Assert.Empty(Sounding());
    }

    [Fact]
    public void The_music_loops_on_its_own_quieter_source_and_stopping_it_lets_the_next_level_start_it_again()
    {
        var sound = Start();
        sound.playMusic(MusicName.BACKGROUND);
        host.Step();
        var voice = host.Scene.Audio.Voices[0];
        Assert.True(voice.Loop);
        Assert.Equal(SoundChannel.Music, voice.Channel);
        Assert.Equal(0.4f, voice.Volume, 3);

        sound.stopMusic();
        host.Step();
        Assert.Empty(Sounding());
        Assert.False(sound.bgMusicPlaying);

        // A level start plays the music only while the flag is down.
        if (!sound.bgMusicPlaying) sound.playMusic(MusicName.BACKGROUND);
        host.Step();
        Assert.Contains("footstep", Sounding());
    }

    [Fact]
    public void Playing_before_the_managers_first_activation_makes_its_sources_first()
    {
        var sound = Start(step: false);

        // No step has run yet, so these calls must create the sources themselves; the step after
        // them runs the activation, which must not create a second set.
        sound.playMusic(MusicName.BACKGROUND);
        sound.playEffect(MusicName.NORMAL_BTN);
        host.Step();

        Assert.Empty(Log.Lines(LogLevel.Error));
        Assert.Equal(["button_click", "footstep"], Sounding().Order());
        // Music, interface and jingle, and the three whizz sources taken in turn: each made once.
        Assert.Equal(6, sound.Owner.FindAllBelow<SoundEmitter>().Count);
    }

    [Theory]
    [InlineData("stopMusic")]
    [InlineData("stopEffect")]
    [InlineData("setMusicVolume")]
    [InlineData("setEffectVolume")]
    [InlineData("setCelebrationVolume")]
    public void Any_operation_called_before_the_first_activation_makes_the_sources_first(string operation)
    {
        var sound = Start(step: false);

        switch (operation)
        {
            case "stopMusic": sound.stopMusic(); break;
            case "stopEffect": sound.stopEffect(); break;
            case "setMusicVolume": sound.setMusicVolume(0.3f); break;
            case "setEffectVolume": sound.setEffectVolume(0.3f); break;
            default: sound.setCelebrationVolume(0.3f); break;
        }
        host.Step();
        // Played after the step to show that the sources made early still work once the manager is
        // active.
        sound.playMusic(MusicName.BACKGROUND);
        host.Step();

        Assert.Empty(Log.Lines(LogLevel.Error));
        // Music, interface and jingle, and the three whizz sources taken in turn: each made once.
        Assert.Equal(6, sound.Owner.FindAllBelow<SoundEmitter>().Count);
        Assert.Equal(["footstep"], Sounding());
    }

    [Fact]
    public void Switching_the_effects_off_silences_sounds_the_manager_does_not_play()
    {
        var sound = Start();
        // This emitter is outside the manager, so stopping the manager's own sources would not
        // mute it; the effects channel has to.
        var gun = host.Scene.CreateObject("Gun").AddComponent<SoundEmitter>();
        gun.PlayOnce("rifle_shot");
        host.Step();
        Assert.True(host.Scene.Audio.Voices[0].Volume > 0f);

        sound.effectsEnabled!.Value = false;
        host.Step();

        // The voice stays in the list at volume 0 instead of being removed, and setting the switch
        // also writes it to the store.
        Assert.Equal(0f, host.Scene.Audio.Voices[0].Volume);
        Assert.Equal("false", store.GetString("ee"));
    }
}
