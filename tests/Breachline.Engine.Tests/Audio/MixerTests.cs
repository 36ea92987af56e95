/*
 * Plays sounds through the scene's AudioMixer and measures what comes out. Most tests attach a
 * MixCapture first, create emitters, step the host so that audio is rendered, then read peaks or
 * loudness from the captured output, which is interleaved stereo: an index into it is twice the
 * frame number. Loudness tests subtract the random gain each play drew, so their limits apply to
 * the mix and not to chance. The slot-stealing table and the high-pass test skip the scene and
 * call AudioMixer.Victim and MasterStage directly.
 */
using System.Numerics;
using Breachline.Engine.Audio;
using Breachline.Engine.Scenes;
using Breachline.TestSupport;

namespace Breachline.Engine.Tests.Audio;

/// <summary>The samples the mixer renders: loudness targets, distance laws, variety, the master's headroom, fades and stealing.</summary>
public class MixerTests : EngineTest
{
    /// <summary>
    /// Linear amplitude, because captured peaks are linear too: a ceiling of -1 dB would be about
    /// 0.891.
    /// </summary>
    static readonly float Ceiling = MixPlan.FromDb(MixPlan.CeilingDb);

    SoundEmitter Emitter(string clip, Vector3 at = default, float blend = 0f, SoundChannel channel = SoundChannel.Effects, Transform? parent = null)
    {
        var obj = Scene.CreateObject(clip, parent);
        // Set after parenting and through Position, not LocalPosition, so callers give scene
        // coordinates even for an emitter under the character.
        obj.Transform.Position = at;
        var e = obj.AddComponent<SoundEmitter>();
        e.Clip = clip;
        e.PositionalBlend = blend;
        e.Channel = channel;
        return e;
    }

    /// <summary>
    /// Amplitude ratio to decibels: a ratio of 10 gives 20 dB and 0.5 gives about -6. Zero gives
    /// minus infinity, which is why JitterDb answers 0 for a muted voice before it divides.
    /// </summary>
    static float Db(double x) => (float)(20 * Math.Log10(x));

    /// <summary>The gain this play drew, in dB, from what the voice reports.</summary>
    static double JitterDb(in SoundVoice v) => v.Volume <= 0f ? 0 : Db(v.Gain / (v.Volume * v.Clip.Gain(v.Variant)));

    /// <summary>
    /// Clips without a loudness target are left out, since the test reads Loudness.Value and would
    /// throw on null.
    /// </summary>
    public static TheoryData<string> Recipes()
    {
        var rows = new TheoryData<string>();
        foreach (var name in SoundBank.Shared.Names)
            if (SoundBank.Shared.Recipe(name)!.Loudness != null) rows.Add(name);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Recipes))]
    public void Each_recipe_plays_within_one_loudness_unit_of_its_target(string name)
    {
        var recipe = SoundBank.Shared.Recipe(name)!;
        var capture = MixCapture.On(Scene.Audio);
        var music = recipe.Kind == SoundKind.Music;
        var e = Emitter(name, channel: music ? SoundChannel.Music : SoundChannel.Effects);
        if (music)
        {
            e.Loop = true;
            e.Play();
            // Exactly one pass of the loop is captured, so the integrated figure covers the whole
            // piece once.
            Host.StepSeconds((float)SoundBank.Shared.Get(name)!.Duration);
            var loudness = Loudness.Integrated(capture.Output, 2, SoundBank.SampleRate);
            Assert.InRange(loudness, recipe.Loudness!.Value - 1.0, recipe.Loudness!.Value + 1.0);
            return;
        }
        // Several plays, so several takes: each is brought to the target on its own.
        var gap = (float)SoundBank.Shared.Get(name)!.Duration + 0.5f;
        for (var play = 0; play < 4; play++)
        {
            // Marks where this play starts in the output, so that earlier takes do not count in
            // its maximum. The half second added to the gap keeps the previous take's end out as
            // well.
            var from = capture.Output.Length;
            e.PlayOnce(name);
            // Has to be read before time is stepped, while the new play is still the last voice in
            // the list.
            var jitter = JitterDb(Scene.Audio.Voices[^1]);
            Host.StepSeconds(gap);
            // Takes the drawn gain back out: a take measured at -18.5 that drew +1.5 dB counts as
            // -20.
            var loudness = Loudness.MomentaryMax(capture.Output.AsSpan(from), 2, SoundBank.SampleRate) - jitter;
            Assert.InRange(loudness, recipe.Loudness!.Value - 1.0, recipe.Loudness!.Value + 1.0);
        }
    }

    [Fact]
    public void Three_plays_of_one_gunshot_differ_in_their_samples()
    {
        var capture = MixCapture.On(Scene.Audio);
        var e = Emitter("rifle_shot");
        var plays = new List<float[]>();
        for (var i = 0; i < 3; i++)
        {
            var from = capture.Output.Length;
            e.PlayOnce("rifle_shot");
            Host.StepSeconds(1f);
            plays.Add(capture.Output[from..]);
        }
        Assert.False(plays[0].SequenceEqual(plays[1]));
        Assert.False(plays[1].SequenceEqual(plays[2]));
        Assert.False(plays[0].SequenceEqual(plays[2]));
        // Tiny differences between nearly silent captures would satisfy the comparisons above, so
        // each play must also be clearly audible.
        Assert.All(plays, p => Assert.True(MixCapture.Peak(p) > 0.1f));
    }

    // The listener is the camera 4 m behind the character it follows; the player's gun is the
    // character's own. Each row: a clip played from a distance, and how far under one shot of
    // the player's own rifle it must sit (at least and at most, in LU).
    [Theory]
    [InlineData("rifle_shot", 5f, 0.0, 8.0)]
    [InlineData("rifle_shot", 20f, 3.0, 12.0)]
    [InlineData("pistol_shot", 20f, 3.0, 12.0)]
    [InlineData("explosion", 15f, -4.0, 10.0)]
    [InlineData("bullet_whizz", 1f, 6.0, 14.0)]
    [InlineData("enemy_vocal", 10f, 8.0, 20.0)]
    [InlineData("footstep", 12f, 20.0, 60.0)]
    public void Sounds_in_the_fight_sit_under_the_player_s_own_gun_by_the_plan(string clip, float distance, double least, double most)
    {
        var character = Scene.CreateObject("Character");
        character.Transform.Position = new Vector3(0, 0, 4);
        var ear = Scene.CreateObject("Camera").AddComponent<SoundListener>();
        // With the focus on the character, a sound parented to it counts as the player's own; the
        // bus check below depends on this.
        ear.Focus = character.Transform;
        var capture = MixCapture.On(Scene.Audio);

        var gun = Emitter("rifle_shot", new Vector3(0.3f, 1.4f, 4.5f), 1f, parent: character.Transform);
        gun.PlayOnce("rifle_shot");
        var own = JitterDb(Scene.Audio.Voices[^1]);
        Assert.Equal(SoundBus.PlayerWeapons, Scene.Audio.Voices[^1].Bus);
        // Three seconds let the player's shot ring out before the second measurement begins.
        Host.StepSeconds(3f);
        var player = Loudness.MomentaryMax(capture.Output, 2, SoundBank.SampleRate) - own;

        var from = capture.Output.Length;
        // Distance is counted from the character at z 4, not from the camera at the origin: the 5
        // m row puts the sound 9 m from the camera.
        var other = Emitter(clip, new Vector3(0, 0, 4 + distance), 1f);
        other.PlayOnce(clip);
        var theirs = JitterDb(Scene.Audio.Voices[^1]);
        Host.StepSeconds(3f);
        var heard = Loudness.MomentaryMax(capture.Output.AsSpan(from), 2, SoundBank.SampleRate) - theirs;
        // Positive means the other sound is quieter than the player's gun. The explosion's least
        // of -4 lets it be up to 4 LU louder.
        Assert.InRange(player - heard, least, most);
    }

    [Fact]
    public void However_many_shots_coincide_no_sample_leaves_past_minus_one_dBFS_and_the_sum_stays_loud()
    {
        var capture = MixCapture.On(Scene.Audio);
        for (var i = 0; i < 40; i++) Emitter("rifle_shot").PlayOnce("rifle_shot");
        Emitter("explosion").PlayOnce("explosion");
        Host.StepSeconds(3f);
        var output = capture.Output;
        // Summed without a limiter the shots reach far past full scale.
        Assert.True(MixCapture.Peak(capture.Sum(SoundBus.Weapons)) > 4f);
        // Bounded on both sides: above the ceiling the limiter would have let a peak through, and
        // well below it the mix would have been turned down more than needed.
        Assert.InRange(MixCapture.Peak(output), Ceiling - 0.05f, Ceiling + 1e-6f);
        // A mean near zero on each channel shows that limiting such a pile of shots adds no
        // constant offset; -60 dB is 0.001.
        Assert.InRange(Math.Abs(MixCapture.Mean(output, 0)), 0, MixPlan.FromDb(-60f));
        Assert.InRange(Math.Abs(MixCapture.Mean(output, 1)), 0, MixPlan.FromDb(-60f));
    }

    [Theory]
    [InlineData(10f, -60f, -20f)]
    [InlineData(20f, -4f, -2f)]
    [InlineData(60f, -0.5f, 0.1f)]
    [InlineData(1000f, -0.1f, 0.1f)]
    public void The_master_high_passes_what_small_speakers_cannot_play(float hz, float least, float most)
    {
        var stage = new MasterStage(SoundBank.SampleRate);
        // Counts frames, two seconds of them, so the interleaved buffer holds twice as many
        // floats.
        var n = SoundBank.SampleRate * 2;
        var tone = new float[2 * n];
        for (var i = 0; i < n; i++) tone[2 * i] = tone[2 * i + 1] = 0.25f * MathF.Sin(2f * MathF.PI * hz * i / SoundBank.SampleRate);
        stage.Process(tone);
        // Skipping n floats skips n / 2 frames, which is the first second. The filter's response
        // to the tone's sudden start is over by then and the peak is that of the steady tone.
        var settled = tone.AsSpan(n);
        Assert.InRange(Db(MixCapture.Peak(settled) / 0.25f), least, most);
    }

    /// <summary>
    /// Plain sines, so the largest honest step between neighbouring samples can be computed. Both
    /// last 2 s, longer than the 1.6 s the fade test runs, so neither ends by itself there.
    /// </summary>
    static readonly SoundBank Tones = SoundBank.FromJson("""
    {"clips":{
      "hum":{"duration":2,"layers":[{"wave":"sine","freq":200}]},
      "loop":{"kind":"music","duration":2,"layers":[{"wave":"sine","freq":300}]}
    }}
    """);

    /// <summary>
    /// Effects must fade within 3 to 20 ms, and music over about half a second. The third row
    /// silences the hum by stopping the clock instead of the emitter.
    /// </summary>
    [Theory]
    [InlineData("hum", SoundChannel.Effects, false, 0.003, 0.02)]
    [InlineData("loop", SoundChannel.Music, false, 0.4, 0.6)]
    [InlineData("hum", SoundChannel.Effects, true, 0.003, 0.02)]
    public void A_stopped_or_paused_voice_fades_out_instead_of_stopping_dead(string clip, SoundChannel channel, bool pause, double least, double most)
    {
        Scene.Audio.Bank = Tones;
        var capture = MixCapture.On(Scene.Audio);
        var e = Emitter(clip, channel: channel);
        e.Play();
        Host.StepSeconds(0.6f);
        var stoppedAt = capture.Output.Length / 2;
        if (pause) Scene.Clock.Scale = 0f;
        else e.Stop();
        // A paused emitter still counts as playing, whereas a stopped one does not, even while its
        // fade is sounding.
        Assert.Equal(pause, e.IsPlaying);
        Host.StepSeconds(1f);
        var output = capture.Output;
        var peak = MixCapture.Peak(output);
        // The last sample above 1% of the tone's level, counted from the stop.
        var last = stoppedAt;
        for (var f = stoppedAt; f < output.Length / 2; f++)
            if (MathF.Abs(output[2 * f]) > 0.01f * peak) last = f;
        Assert.InRange((last - stoppedAt) / (double)SoundBank.SampleRate, least, most);
        // No step from one sample to the next larger than the tone's own.
        var step = 0f;
        for (var f = 1; f < output.Length / 2; f++) step = MathF.Max(step, MathF.Abs(output[2 * f] - output[2 * f - 2]));
        // A sine of amplitude p changes by at most p * 2π * f / rate per sample. At 300 Hz, the
        // higher of the two tones, that is about 4.3% of the peak, with 5% allowed on top. A voice
        // cut off dead would usually jump further.
        Assert.True(step <= peak * 2f * MathF.PI * 300f / SoundBank.SampleRate * 1.05f, $"a jump of {step}");
        // Once the fade is over, the mixer must have let go of the voice it kept for it.
        Assert.Equal(0, Scene.Audio.TailCount);
    }

    /// <summary>
    /// The events tried against the music. EnemyFires is the contrast case: the same gun at the
    /// same place, but not under the character, must leave the music at 0 dB.
    /// </summary>
    public enum Duck { PlayerFires, EnemyFires, Jingle, Pause }

    [Theory]
    [InlineData(Duck.PlayerFires, MixPlan.DuckDb)]
    [InlineData(Duck.EnemyFires, 0f)]
    [InlineData(Duck.Jingle, MixPlan.DuckDb)]
    [InlineData(Duck.Pause, MixPlan.PauseDuckDb)]
    public void The_music_ducks_under_the_player_s_fire_a_jingle_and_the_pause_and_comes_back_after(Duck what, float db)
    {
        var character = Scene.CreateObject("Character");
        Scene.CreateObject("Camera").AddComponent<SoundListener>().Focus = character.Transform;
        MixCapture.On(Scene.Audio);
        var music = Emitter("play_music", channel: SoundChannel.Music);
        music.Loop = true;
        music.Play();
        Host.StepSeconds(1f);
        Assert.Equal(1f, Scene.Audio.MusicDuck, 1e-3f);
        var gun = Emitter("rifle_shot", new Vector3(0, 0, 10), 1f, parent: what == Duck.PlayerFires ? character.Transform : null);
        // Gunfire repeats every 0.1 s so that the duck is held down and has 0.8 s to reach its
        // full depth. The jingle starts once, and the pause just keeps the clock at zero.
        for (var i = 0; i < 8; i++)
        {
            if (what is Duck.PlayerFires or Duck.EnemyFires) gun.PlayOnce("rifle_shot");
            if (what == Duck.Jingle && i == 0) Emitter("level_win").PlayOnce("level_win");
            if (what == Duck.Pause) Scene.Clock.Scale = 0f;
            Host.StepSeconds(0.1f);
        }
        Assert.InRange(MixPlan.ToDb(Scene.Audio.MusicDuck), db - 0.5f, db + 0.5f);
        Scene.Clock.Scale = 1f;
        Host.StepSeconds(4f);
        // Four seconds cover both the end of the last sound and the slow rise back to full gain.
        Assert.Equal(1f, Scene.Audio.MusicDuck, 1e-2f);
    }

    /// <summary>
    /// Builds a voice for the stealing table with no mixer behind it. The clip is 4 s long, so a
    /// position of 4 - secondsLeft leaves that much to play at pitch 1. Its samples are all zero,
    /// so loudness in the table comes from Gain alone.
    /// </summary>
    static SoundVoice Voice(SoundBus bus, float gain, double secondsLeft, bool loop = false)
    {
        var clip = new SoundClip("c", new short[SoundBank.SampleRate * 4], SoundBank.SampleRate);
        return new SoundVoice { Bus = bus, Gain = gain, Loop = loop, Clip = clip, Pitch = 1f, Position = 4 - secondsLeft };
    }

    /// <summary>
    /// Each row holds the reason, the sounding voices, the incoming bus, whether the incoming sound
    /// loops, and the index of the voice to give up, with -1 when none may be taken. The winner is
    /// seldom at index 0, so always taking the first slot would fail.
    /// </summary>
    public static TheoryData<string, SoundVoice[], SoundBus, bool, int> Steals() => new()
    {
        { "a silent voice goes first, even a gun's",
            [Voice(SoundBus.Foley, 0.5f, 1), Voice(SoundBus.PlayerWeapons, 0f, 1), Voice(SoundBus.Foley, 0.1f, 1)], SoundBus.Foley, false, 1 },
        { "the lowest priority before a louder shot",
            [Voice(SoundBus.Weapons, 0.05f, 1), Voice(SoundBus.Foley, 0.9f, 1), Voice(SoundBus.Close, 0.2f, 1)], SoundBus.PlayerWeapons, false, 1 },
        { "of one priority, the quietest",
            [Voice(SoundBus.Weapons, 0.5f, 1), Voice(SoundBus.Weapons, 0.1f, 1), Voice(SoundBus.Weapons, 0.3f, 1)], SoundBus.Weapons, false, 1 },
        { "of one priority and loudness, the one nearly finished",
            [Voice(SoundBus.Weapons, 0.5f, 2), Voice(SoundBus.Weapons, 0.5f, 0.05), Voice(SoundBus.Weapons, 0.5f, 1)], SoundBus.Weapons, false, 1 },
        { "a footstep takes nothing from guns and explosions",
            [Voice(SoundBus.PlayerWeapons, 0.5f, 1), Voice(SoundBus.Weapons, 0.01f, 1)], SoundBus.Foley, false, -1 },
        { "a footstep takes another footstep's slot",
            [Voice(SoundBus.PlayerWeapons, 0.5f, 1), Voice(SoundBus.Foley, 0.4f, 1), Voice(SoundBus.Weapons, 0.01f, 1)], SoundBus.Foley, false, 1 },
        { "a one-shot never takes the music's loop",
            [Voice(SoundBus.Music, 0.3f, 1, loop: true), Voice(SoundBus.Jingles, 0.6f, 1)], SoundBus.PlayerWeapons, false, 1 },
    };

    [Theory]
    [MemberData(nameof(Steals))]
    public void A_full_mixer_takes_the_slot_of_the_least_needed_voice(string why, SoundVoice[] sounding, SoundBus incoming, bool loop, int stolen)
    {
        // The reason is passed as the failure message, since the voices in a row say little by
        // themselves.
        Assert.True(stolen == AudioMixer.Victim(sounding, MixPlan.Priority(incoming), loop, audible: true), why);
    }

    [Fact]
    public void Silent_voices_hold_no_slot_a_sound_could_use()
    {
        MixCapture.On(Scene.Audio);
        Scene.Audio.Bank = Tones;
        for (var i = 0; i < AudioMixer.MaxVoices; i++)
        {
            var far = Emitter("hum");
            far.Volume = 0f;
            far.Play();
        }
        var heard = Emitter("hum");
        heard.Play();
        Assert.True(heard.IsPlaying);
        // The count stays at the limit: the audible sound replaced a silent one and did not get an
        // extra slot.
        Assert.Equal(AudioMixer.MaxVoices, Scene.Audio.Voices.Length);
        // A silent newcomer does not push out a sound that is heard.
        var mute = Emitter("hum");
        mute.Volume = 0f;
        // No time passes, so nothing ends by itself. These plays push out the remaining silent
        // voices, and the mute one then finds only audible voices.
        for (var i = 0; i < AudioMixer.MaxVoices; i++) Emitter("hum").Play();
        mute.Play();
        Assert.False(mute.IsPlaying);
    }
}
