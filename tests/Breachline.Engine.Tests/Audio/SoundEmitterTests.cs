/*
 * Plays SoundEmitter components in a headless host and checks the voices the scene's mixer holds
 * after a known number of frames. Most tests follow one path: Speakers puts the shared Bank in the
 * mixer, Emitter builds an object with a clip, then the test calls Play or PlayOnce, steps the
 * host and reads the mixer's voices. A step is 1/60 s, so expected times are frame counts divided
 * by 60. The test of a loop still being rendered builds its own bank, because it changes that
 * bank's rendering state.
 */
using System.Numerics;
using Breachline.Engine.Audio;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Scenes;

namespace Breachline.Engine.Tests.Audio;

public class SoundEmitterTests : EngineTest
{
    // Short clips with round lengths, so frame counts in the tests are easy to reason about.
    static readonly SoundBank Bank = SoundBank.FromJson("""
    {"clips":{
      "half":{"duration":0.5,"layers":[{"wave":"sine","freq":440}]},
      "two":{"duration":2,"layers":[{"wave":"triangle","freq":220}]},
      "tick":{"duration":0.1,"layers":[{"wave":"noise"}]}
    }}
    """);

    (HeadlessHost host, AudioMixer mixer) Speakers()
    {
        Scene.Audio.Bank = Bank;
        return (Host, Scene.Audio);
    }

    /// <summary>
    /// The setup callback runs after the component has been added and its clip set. A PlayOnEnable
    /// set there therefore misses the first enabling, which the enable test relies on.
    /// </summary>
    static SoundEmitter Emitter(HeadlessHost host, string clip, Vector3 at = default, Action<SoundEmitter>? setup = null)
    {
        var obj = host.Scene.CreateObject("Speaker");
        obj.Transform.Position = at;
        var e = obj.AddComponent<SoundEmitter>();
        e.Clip = clip;
        setup?.Invoke(e);
        return e;
    }

    [Fact]
    public void A_music_loop_still_rendering_in_the_background_starts_on_the_first_frame_it_is_there_and_meanwhile_counts_as_playing()
    {
        var bank = SoundBank.FromJson("""
            {"clips":{
              "loop":{"music":{"tempo":120,"beats":4,"tracks":[{"instrument":{"wave":"sine"},"notes":["A4"]}]}},
              "tick":{"duration":0.1,"layers":[{"wave":"noise"}]}
            }}
            """);
        // Stands in for the background render, so the test itself decides on which frame the loop
        // becomes available.
        var pass = new TaskCompletionSource();
        bank.UseBackgroundPass(pass.Task);
        Scene.Audio.Bank = bank;
        var music = Emitter(Host, "loop");
        // A second emitter on the same loop, played and stopped while waiting: its stop must
        // cancel the pending start, or two voices would appear once the loop is ready.
        var other = Emitter(Host, "loop");

        music.Play();
        other.Play();
        other.Stop();
        // Not waited for: the frame goes on without the loop, and a one-shot is not held back.
        Assert.True(music.IsPlaying);
        Assert.False(other.IsPlaying);
        Assert.False(bank.IsLoopStillRendering("tick"));
        Host.Step();
        Assert.Equal(0, Scene.Audio.Voices.Length);

        // The clips are rendered before the pass is marked done, so the loop's samples exist by
        // the next frame.
        bank.RenderAll();
        pass.SetResult();
        Host.Step();
        var voice = Assert.Single(Scene.Audio.Voices.ToArray());
        Assert.Same(music, voice.Emitter);
        // Two frames have passed since Play. Time counted from Play would be 2/60 and fail, so
        // this shows the loop begins at its start when its voice does.
        Assert.True(music.Time < 2f / 60f);
        music.Stop();
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void A_clip_plays_for_its_length_then_ends()
    {
        var (host, mixer) = Speakers();
        var e = Emitter(host, "half");
        e.Play();
        host.Step();
        Assert.True(e.IsPlaying);
        var voice = Assert.Single(mixer.Voices.ToArray());
        Assert.Equal(("half", 1f, 1f, false), (voice.Clip.Name, voice.Volume, voice.Pitch, voice.Loop));
        Assert.Equal(1 / 60.0, e.Time, 1e-6);

        // 1 + 28 = 29 frames is 0.483 s, still inside the 0.5 s clip; two more make 0.517 s. Frame
        // 30 falls exactly on the end, where rounding could decide, so it is stepped over.
        host.Step(28);
        Assert.True(e.IsPlaying);
        host.Step(2);
        Assert.False(e.IsPlaying);
        Assert.Equal(0, mixer.Voices.Length);
        Assert.Equal(0f, e.Time);
    }

    [Fact]
    public void A_looping_clip_wraps_its_time_and_keeps_its_voice()
    {
        var (host, mixer) = Speakers();
        var e = Emitter(host, "half", setup: e => e.Loop = true);
        e.Play();
        host.Step();
        var id = mixer.Voices[0].Id;
        // 45 frames in all are 0.75 s; less one 0.5 s round, the time reads 0.25. An unchanged
        // voice id shows that the wrap did not start the sound anew.
        host.Step(44);
        Assert.True(e.IsPlaying);
        Assert.Equal(0.25, e.Time, 1e-3);
        Assert.Equal(id, Assert.Single(mixer.Voices.ToArray()).Id);
    }

    [Fact]
    public void Higher_pitch_plays_faster()
    {
        var (host, _) = Speakers();
        var e = Emitter(host, "half", setup: e => e.Pitch = 2f);
        e.Play();
        // At pitch 2 the 0.5 s clip lasts 0.25 s, or 15 frames, so it is over by frame 16. At
        // pitch 1 it would be only 0.267 s in.
        host.Step(16);
        Assert.False(e.IsPlaying);
    }

    [Fact]
    public void Stop_silences_the_clip_and_its_one_shots()
    {
        var (host, mixer) = Speakers();
        var e = Emitter(host, "two");
        e.Play();
        e.PlayOnce("tick");
        host.Step();
        Assert.Equal(2, mixer.Voices.Length);
        // No step follows: the voices must leave the mixer within the Stop call, not on the next
        // frame.
        e.Stop();
        Assert.False(e.IsPlaying);
        Assert.Equal(0, mixer.Voices.Length);
    }

    [Fact]
    public void Play_restarts_with_a_new_voice_while_one_shots_layer_over_the_main_clip()
    {
        var (host, mixer) = Speakers();
        var e = Emitter(host, "two");
        e.Play();
        host.Step(10);
        var first = mixer.Voices[0].Id;

        // The one-shot must get a voice of its own, with its own volume, and leave the main clip's
        // voice id as it was.
        e.PlayOnce("tick", 0.5f);
        host.Step();
        var voices = mixer.Voices.ToArray();
        Assert.Equal(2, voices.Length);
        var main = voices.Single(v => v.Clip.Name == "two");
        var shot = voices.Single(v => v.Clip.Name == "tick");
        Assert.Equal(first, main.Id);
        Assert.NotEqual(first, shot.Id);
        Assert.Equal(0.5f, shot.Volume);
        Assert.False(shot.Loop);

        e.Clip = "half";
        // The old clip lasts 2 s and is only 11 frames in, so its voice can be missing afterwards
        // only because Play replaced it. The time reads one frame, counted from this call.
        e.Play();
        host.Step();
        voices = mixer.Voices.ToArray();
        Assert.DoesNotContain(voices, v => v.Id == first);
        Assert.Contains(voices, v => v.Clip.Name == "half");
        Assert.Equal(1 / 60.0, e.Time, 1e-6);

        // The tick has now had 1 + 1 + 6 = 8 frames, 0.133 s against its length of 0.1 s, while
        // the new main clip is 7 frames into its 30.
        host.Step(6);
        Assert.DoesNotContain(mixer.Voices.ToArray(), v => v.Clip.Name == "tick");
        Assert.True(e.IsPlaying);
    }

    [Fact]
    public void Effects_hold_still_while_paused_and_music_plays_on()
    {
        var (host, mixer) = Speakers();
        var fx = Emitter(host, "two");
        var music = Emitter(host, "two", setup: e => e.Channel = SoundChannel.Music);
        fx.Play();
        music.Play();
        host.Step(6);
        // A clock scale of 0 is the pause. The effect stays at its 6 frames, 0.1 s, while the
        // music counts 6 + 30 = 36 frames, 0.6 s. The paused effect keeps its voice in the mixer,
        // only marked as Paused.
        host.Scene.Clock.Scale = 0f;
        host.Step(30);
        Assert.Equal(0.1, fx.Time, 1e-3);
        Assert.Equal(0.6, music.Time, 1e-3);
        var voices = mixer.Voices.ToArray();
        Assert.True(voices.Single(v => v.Channel == SoundChannel.Effects).Paused);
        Assert.False(voices.Single(v => v.Channel == SoundChannel.Music).Paused);

        host.Scene.Clock.Scale = 1f;
        host.Step(6);
        Assert.Equal(0.2, fx.Time, 1e-3);
        Assert.False(mixer.Voices[0].Paused);
    }

    /// <summary>
    /// The two global volumes differ in each row, so reading the wrong channel's volume gives a
    /// wrong result. Where 0 is expected the voice must still exist, since the test reads it.
    /// </summary>
    [Theory]
    [InlineData(SoundChannel.Music, 0.5f, 1f, 0.5f)]
    [InlineData(SoundChannel.Music, 0f, 1f, 0f)]
    [InlineData(SoundChannel.Effects, 1f, 0.25f, 0.25f)]
    [InlineData(SoundChannel.Effects, 0.3f, 0f, 0f)]
    public void Each_channel_answers_to_its_own_global_volume(SoundChannel channel, float music, float effects, float expected)
    {
        var (host, mixer) = Speakers();
        mixer.MusicVolume = music;
        mixer.EffectsVolume = effects;
        var e = Emitter(host, "two", setup: e => e.Channel = channel);
        e.Volume = 1f;
        e.Play();
        host.Step();
        Assert.Equal(expected, mixer.Voices[0].Volume, 1e-5f);
    }

    [Fact]
    public void An_unknown_clip_is_logged_once_and_plays_nothing()
    {
        var (host, mixer) = Speakers();
        var e = Emitter(host, "nope");
        // Two plays and a one-shot of the same missing name must share a single error line, so a
        // sound triggered repeatedly does not fill the log.
        e.Play();
        e.Play();
        e.PlayOnce("nope");
        host.Step();
        Assert.Equal(0, mixer.Voices.Length);
        Assert.False(e.IsPlaying);
        var line = Assert.Single(Log.Lines(LogLevel.Error));
        Assert.Contains("unknown clip \"nope\"", line);
    }

    [Fact]
    public void Disabling_or_destroying_the_emitter_silences_it_and_play_on_enable_starts_it()
    {
        var (host, mixer) = Speakers();
        var e = Emitter(host, "two", setup: e => e.PlayOnEnable = true);
        host.Step();
        Assert.False(e.IsPlaying);

        // Only this off-and-on switch is an enabling that happens with PlayOnEnable already set.
        e.Enabled = false;
        e.Enabled = true;
        host.Step();
        Assert.True(e.IsPlaying);

        // Deactivating the owner silences the emitter at once, and reactivating it counts as an
        // enabling, so it plays again without a step.
        e.Owner.IsActive = false;
        Assert.Equal(0, mixer.Voices.Length);
        e.Owner.IsActive = true;
        Assert.True(e.IsPlaying);

        host.Scene.Destroy(e.Owner);
        host.Step();
        Assert.Equal(0, mixer.Voices.Length);
    }

    /// <summary>
    /// Columns are position, blend, expected volume and pan. The volumes fit 1/d × (40 − d)/39 at
    /// distance d, full within 1 and silent from 40: at 4 that is 0.25 × 36/39 = 0.231. Pan is the
    /// sideways share of the direction, 3/4.243 = 0.7071 on the diagonal. Blend mixes from flat to
    /// placed, so 0.5 gives 0.5 + 0.5 × 0.231 = 0.615 and half the pan.
    /// </summary>
    [Theory]
    // Listener at the origin facing +Z; its right is +X.
    [InlineData(0f, 0f, 0.5f, 1f, 1f, 0f)]
    [InlineData(4f, 0f, 0f, 1f, 0.25f * 36f / 39f, 1f)]
    [InlineData(-4f, 0f, 0f, 1f, 0.25f * 36f / 39f, -1f)]
    [InlineData(0f, 0f, -4f, 1f, 0.25f * 36f / 39f, 0f)]
    [InlineData(3f, 0f, 3f, 1f, 0.2357f * 35.757f / 39f, 0.7071f)]
    [InlineData(0f, 0f, 45f, 1f, 0f, 0f)]
    [InlineData(4f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(4f, 0f, 0f, 0.5f, 0.5f + 0.5f * 0.25f * 36f / 39f, 0.5f)]
    public void Positional_sounds_fade_with_distance_and_pan_to_their_side(float x, float y, float z, float blend, float volume, float pan)
    {
        var (host, mixer) = Speakers();
        host.Scene.CreateObject("Camera").AddComponent<SoundListener>();
        var e = Emitter(host, "two", new Vector3(x, y, z), e => e.PositionalBlend = blend);
        e.Play();
        host.Step();
        var v = mixer.Voices[0];
        Assert.Equal(volume, v.Volume, 1e-3f);
        Assert.Equal(pan, v.Pan, 1e-3f);
    }

    [Fact]
    public void Pan_follows_the_listener_as_it_turns_and_moves()
    {
        var (host, mixer) = Speakers();
        var ear = host.Scene.CreateObject("Camera");
        ear.AddComponent<SoundListener>();
        var e = Emitter(host, "two", new Vector3(0, 0, 5), e => e.PositionalBlend = 1f);
        e.Play();
        host.Step();
        Assert.Equal(0f, mixer.Voices[0].Pan, 1e-4f);

        ear.Transform.EulerAngles = new Vector3(0, 90, 0); // now facing +X: the sound at +Z is on its left
        host.Step();
        Assert.Equal(-1f, mixer.Voices[0].Pan, 1e-4f);

        // The ear is now 0.5 from the sound, within the distance of full volume.
        ear.Transform.Position = new Vector3(0, 0, 4.5f);
        host.Step();
        Assert.Equal(1f, mixer.Voices[0].Volume, 1e-4f);
    }

    [Fact]
    public void Without_a_listener_positional_sounds_play_flat_with_one_warning()
    {
        var (host, mixer) = Speakers();
        // With an ear at the origin this sound would be almost silent and panned fully right, so
        // volume 1 and pan 0 show that placing was skipped. Three frames must still give one
        // warning.
        var e = Emitter(host, "two", new Vector3(30, 0, 0), e => e.PositionalBlend = 1f);
        e.Play();
        host.Step(3);
        Assert.Equal((1f, 0f), (mixer.Voices[0].Volume, mixer.Voices[0].Pan));
        Assert.Single(Log.Lines(LogLevel.Warn), l => l.Contains("no enabled SoundListener"));
    }

    [Fact]
    public void A_placed_sound_on_a_kept_object_ends_with_its_scene_and_a_flat_one_plays_on()
    {
        var (host, mixer) = Speakers();
        host.Scene.CreateObject("Camera").AddComponent<SoundListener>();
        var placed = Emitter(host, "two", new Vector3(3, 0, 0), e => e.PositionalBlend = 0.7f);
        var flat = Emitter(host, "two");
        host.Scene.KeepAcrossLoads(placed.Owner);
        host.Scene.KeepAcrossLoads(flat.Owner);
        // The placed emitter sounds through a one-shot, so the rule is checked for those too. Both
        // clips last 2 s and only four frames are stepped, so neither can end by running out.
        placed.PlayOnce("two");
        flat.Play();
        host.Step();

        // The next scene has no ear: a menu.
        Assert.Null(host.LoadText("Menu", """{ "objects": [ { "name": "Title" } ] }"""));
        host.Step(3);

        Assert.False(placed.IsPlaying);
        Assert.True(flat.IsPlaying);
        Assert.Equal(flat, Assert.Single(mixer.Voices.ToArray()).Emitter);
        Assert.DoesNotContain(Log.Lines(LogLevel.Warn), l => l.Contains("no enabled SoundListener"));
    }

    [Fact]
    public void Bad_values_set_in_code_are_caught_not_passed_to_the_host()
    {
        var (host, mixer) = Speakers();
        var e = Emitter(host, "two");
        e.Play();
        e.Volume = float.NaN;
        e.Pitch = float.PositiveInfinity;
        // Two frames with two bad values must log two errors, one for each value and not one for
        // each frame. The voice gets volume 0 for NaN and pitch 1 for infinity.
        host.Step(2);
        var v = mixer.Voices[0];
        Assert.Equal((0f, 1f), (v.Volume, v.Pitch));
        Assert.Equal(2, Log.Lines(LogLevel.Error).Count);
        mixer.MusicVolume = float.NaN;
        Assert.Equal(1f, mixer.MusicVolume);
    }

    [Fact]
    public void Emitter_fields_are_checked_when_a_scene_loads()
    {
        var (host, _) = Speakers();
        var errors = host.LoadText("sound", """
        {"objects":[{"id":"a","components":[{"type":"SoundEmitter","fields":{
          "Clip":"no_such_clip","Volume":1.5,"Pitch":0,"PositionalBlend":-1,"MinDistance":5,"MaxDistance":2}}]}]}
        """);
        Assert.NotNull(errors);
        var text = errors.ToString();
        // One load must report all the bad fields together. MinDistance is not listed because the
        // clash of 5 against 2 is reported on MaxDistance.
        foreach (var field in new[] { "Clip", "Volume", "Pitch", "PositionalBlend", "MaxDistance" })
            Assert.Contains($"sound.scene.json: objects[0].components[0].fields.{field}: ", text);
        Assert.Contains("unknown clip \"no_such_clip\"", text);

        Assert.Null(host.LoadText("ok", """
        {"objects":[{"id":"a","components":[{"type":"SoundEmitter","fields":{"Clip":"pistol_shot","Channel":"Music","PositionalBlend":1}}]}]}
        """));
    }

    [Fact]
    public void Steady_frames_with_sounding_voices_allocate_nothing()
    {
        var (host, mixer) = Speakers();
        host.Scene.CreateObject("Camera").AddComponent<SoundListener>();
        for (var i = 0; i < 8; i++)
        {
            var e = Emitter(host, "two", new Vector3(i, 0, 3), e => { e.Loop = true; e.PositionalBlend = 1f; });
            e.Play();
            e.PlayOnce("tick");
        }
        // These frames let the 0.1 s ticks end and any first-use allocation happen before
        // measuring. The next 120 frames take the 2 s loops past their wrap, so that is measured
        // too.
        host.Step(30);
        // The counter covers this thread only, so work on other threads does not disturb it. The
        // difference is taken before the asserts, which may allocate themselves.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(120);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(8, mixer.Voices.Length);
        Assert.Equal(0, allocated);
    }
}
