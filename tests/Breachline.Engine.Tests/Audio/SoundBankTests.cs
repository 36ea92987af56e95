/*
 * Checks how a SoundBank turns JSON recipes into clips, both for the game's own sounds and for
 * small recipes written in the tests. Parsing gathers problems in Errors instead of throwing, so
 * tests with good input check that list before they trust a clip. Get returns the finished clip,
 * whose silent tail may be trimmed, while Synthesizer.Render returns the full length. Expected
 * sample counts rest on 44100 samples per second.
 */
using Breachline.Engine.Audio;
using Breachline.Engine.Audio.Synthesis;
using Breachline.Engine.Loading;

namespace Breachline.Engine.Tests.Audio;

public class SoundBankTests
{
    /// <summary>
    /// Written out by hand instead of read from the bank, so that a clip missing from the recipes
    /// fails its row and does not quietly drop out of the test.
    /// </summary>
    public static TheoryData<string> GameClips => new()
    {
        "pistol_shot", "rifle_shot", "reload_click", "bullet_whizz", "explosion", "grenade_bounce", "footstep",
        "button_click", "enemy_vocal", "level_win", "level_fail", "menu_music", "play_music",
    };

    [Fact]
    public void The_content_recipes_load_without_errors()
    {
        Assert.Empty(SoundBank.Shared.Errors.Lines);
    }

    [Theory]
    [MemberData(nameof(GameClips))]
    public void Each_game_clip_has_its_recipe_length_full_headroom_sound_and_renders_identically(string name)
    {
        var bank = SoundBank.Shared;
        var clip = bank.Get(name);
        Assert.NotNull(clip);
        var recipe = bank.Recipe(name)!;
        // The clip is the recipe's length less its inaudible tail; a loop keeps every sample, or its seam would move.
        var length = (int)MathF.Round(recipe.Duration * SoundBank.SampleRate);
        if (clip.Loops) Assert.Equal(length, clip.SampleCount);
        else
        {
            // Rendered again without trimming, to show that the clip is an exact prefix of the
            // full sound and that what was cut lies wholly below TailLevel.
            var full = Synthesizer.Render(recipe, SoundBank.SampleRate);
            Assert.Equal(length, full.Length);
            Assert.True(full.AsSpan(0, clip.SampleCount).SequenceEqual(clip.Samples));
            Assert.All(full[clip.SampleCount..], s => Assert.InRange(Math.Abs((int)s), 0, SoundBank.TailLevel - 1));
            // Nothing inaudible is left at the end to hold a voice.
            Assert.True(Math.Abs((int)clip.Samples[^1]) >= SoundBank.TailLevel, $"{name} ends on a silent tail");
        }

        var samples = clip.Samples;
        var peak = 0;
        double energy = 0;
        var flatTop = 0;
        for (var i = 0; i < samples.Length; i++)
        {
            // Widened to int first, because Math.Abs throws on the lowest short, -32768.
            var a = Math.Abs((int)samples[i]);
            peak = Math.Max(peak, a);
            energy += a * (double)a;
            // Clipping shows as runs of samples stuck at the extreme.
            if (i > 0 && a >= 32000 && samples[i] == samples[i - 1]) flatTop++;
        }
        // One step either way allows for rounding: a Peak of 0.9 gives 29490.3, so 29489 to 29491
        // pass.
        Assert.InRange(peak, (int)(recipe.Peak * 32767) - 1, (int)(recipe.Peak * 32767) + 1);
        Assert.True(peak < short.MaxValue);
        Assert.Equal(0, flatTop);
        var rms = Math.Sqrt(energy / samples.Length) / short.MaxValue;
        // The peak alone would accept a lone click in silence or a solid wall of sound; the
        // average level rules out both.
        Assert.InRange(rms, 0.01, 0.5);

        // A separate bank read from the file has to do its own rendering, so the shared clip is
        // not compared with itself.
        var again = SoundBank.FromJson(File.ReadAllText(Path.Combine(ContentPaths.Root, "sounds.json"))).Get(name)!;
        Assert.True(samples.SequenceEqual(again.Samples), $"{name} rendered differently the second time");
    }

    [Theory]
    [InlineData("menu_music", 60.0, 90.0)]
    [InlineData("play_music", 60.0, 90.0)]
    public void Music_loops_last_a_minute_to_a_minute_and_a_half(string name, double min, double max)
    {
        Assert.InRange(SoundBank.Shared.Get(name)!.Duration, min, max);
    }

    [Theory]
    [InlineData("menu_music")]
    [InlineData("play_music")]
    public void A_music_loop_is_made_of_sections_that_differ(string name)
    {
        var clip = SoundBank.Shared.Get(name)!;
        var music = SoundBank.Shared.Recipe(name)!.Music!;
        // A section is 32 beats. At tempo 120, for example, that is 16 s or 705600 samples.
        var length = (int)(32 * 60f / music.Tempo * SoundBank.SampleRate);
        var sections = new List<short[]>();
        // Only whole sections are taken, so a shorter remainder at the end is ignored.
        for (var at = 0; at + length <= clip.SampleCount; at += length) sections.Add(clip.Samples.Slice(at, length).ToArray());
        // Two sections are the same one repeated when their samples correlate almost fully.
        static double Correlation(short[] a, short[] b)
        {
            double ab = 0, aa = 0, bb = 0;
            for (var i = 0; i < a.Length; i++) { ab += a[i] * (double)b[i]; aa += a[i] * (double)a[i]; bb += b[i] * (double)b[i]; }
            // Dividing by both energies makes the result independent of level: a section repeated
            // at half volume still scores 1.
            return ab / Math.Sqrt(aa * bb);
        }
        var distinct = new List<short[]>();
        // A section counts as new only if it resembles none of those already kept, so a pattern
        // such as A B A B gives two.
        foreach (var s in sections)
            if (!distinct.Any(d => Correlation(d, s) > 0.98)) distinct.Add(s);
        Assert.True(distinct.Count >= 4, $"{name}: {distinct.Count} different sections of {sections.Count}");
    }

    [Fact]
    public void A_track_plays_only_between_its_from_and_until_beats()
    {
        // At tempo 60 a beat lasts one second, so beats 2 to 4 are seconds 2 to 4. The one-beat
        // pattern repeats inside that span.
        var bank = SoundBank.FromJson("""
            {"clips":{"c":{"music":{"tempo":60,"beats":6,"tracks":[
              {"instrument":{"wave":"sine","envelope":{"release":0.01}},"step":1,"from":2,"until":4,"notes":["A4"]}]}}}}
            """);
        Assert.Empty(bank.Errors.Lines);
        var samples = bank.Get("c")!.Samples;
        static int Peak(ReadOnlySpan<short> s) { var p = 0; foreach (var x in s) p = Math.Max(p, Math.Abs((int)x)); return p; }
        var second = SoundBank.SampleRate;
        Assert.True(Peak(samples[..(2 * second - 100)]) < 40);
        Assert.True(Peak(samples[(2 * second)..(4 * second)]) > 10000);
        // Starts 1000 samples, about 23 ms, after beat 4 to leave room for the last note's 10 ms
        // release.
        Assert.True(Peak(samples[(4 * second + 1000)..]) < 40);
    }

    [Fact]
    public void Play_music_is_faster_than_menu_music()
    {
        Assert.True(SoundBank.Shared.Recipe("play_music")!.Music!.Tempo > SoundBank.Shared.Recipe("menu_music")!.Music!.Tempo);
    }

    /// <summary>
    /// The first two rows are plain durations: 0.5 s is 22050 samples. Eight beats at tempo 120
    /// make 4 s, 176400 samples, although the notes fill only part of them. The last piece does not
    /// loop, so its final 0.5 s release is added to 2 s of beats: 2.5 s, 110250 samples.
    /// </summary>
    [Theory]
    [InlineData("""{"duration":0.5,"layers":[{"wave":"sine","freq":440}]}""", 22050)]
    [InlineData("""{"duration":0.25,"layers":[{"wave":"noise","length":0.1},{"wave":"saw","start":0.2,"freq":100}]}""", 11025)]
    [InlineData("""{"music":{"tempo":120,"beats":8,"tracks":[{"instrument":{"wave":"square"},"notes":["C4","rest:3"]}]}}""", 176400)]
    [InlineData("""{"music":{"tempo":60,"beats":2,"loop":false,"tracks":[{"instrument":{"wave":"sine","envelope":{"release":0.5}},"step":1,"notes":["A4","E5"]}]}}""", 110250)]
    public void Clip_length_follows_the_recipe(string recipe, int samples)
    {
        var bank = SoundBank.FromJson($$$"""{"clips":{"c":{{{recipe}}}}}""");
        Assert.Empty(bank.Errors.Lines);
        // Renders directly, because Get may return a clip with its silent tail cut off.
        Assert.Equal(samples, Synthesizer.Render(bank.Recipe("c")!, SoundBank.SampleRate).Length);
    }

    [Fact]
    public void A_music_pattern_repeats_to_fill_its_beats()
    {
        // One hit per beat, pattern of one beat, over four beats: four identical onsets.
        var bank = SoundBank.FromJson("""{"clips":{"c":{"music":{"tempo":60,"beats":4,"tracks":[{"instrument":{"wave":"sine","freq":220,"envelope":{"attack":0.001,"decay":0.1,"sustain":0,"release":0.01}},"step":1,"notes":["x"]}]}}}}""");
        var s = bank.Get("c")!.Samples;
        // At tempo 60 each beat starts 44100 samples after the last. Every 97th sample of the
        // first 2000 is compared with the opening beat, and must match exactly.
        for (var beat = 1; beat < 4; beat++)
            for (var i = 0; i < 2000; i += 97)
                Assert.Equal(s[i], s[beat * 44100 + i]);
    }

    /// <summary>
    /// Each row gives a recipe, the path the error must name and a part of its message. The path
    /// stops at the entry in the notes list: the bad E9 inside the chord C4+E9 is reported at
    /// notes[0].
    /// </summary>
    [Theory]
    [InlineData("""{"duration":0.5,"layers":[{"wave":"sinus"}]}""", "clips.bad.layers[0].wave", "unknown oscillator \"sinus\"")]
    [InlineData("""{"duration":-1,"layers":[{"wave":"sine"}]}""", "clips.bad.duration", "out of range")]
    [InlineData("""{"layers":[{"wave":"sine"}]}""", "clips.bad.duration", "missing")]
    [InlineData("""{"duration":0.5,"layers":[{"wave":"sine","length":-0.2}]}""", "clips.bad.layers[0].length", "out of range")]
    [InlineData("""{"duration":0.5,"layers":[{"wave":"sine","volume":"loud"}]}""", "clips.bad.layers[0].volume", "expected number")]
    [InlineData("""{"duration":0.5,"layers":[{"wave":"sine","filters":[{"type":"notch","cutoff":100}]}]}""", "clips.bad.layers[0].filters[0].type", "unknown filter")]
    [InlineData("""{"duration":0.5,"layers":[{"wave":"sine","envelope":{"attack":0.1,"hold":1}}]}""", "clips.bad.layers[0].envelope.hold", "unknown key")]
    [InlineData("""{"duration":0.5,"layers":[]}""", "clips.bad.layers", "at least one layer")]
    [InlineData("""{"duration":0.5,"layers":[{"wave":"sine"}],"music":{}}""", "clips.bad", "either")]
    [InlineData("""{"music":{"tracks":[{"instrument":{"wave":"saw"},"notes":["C4","H4"]}]}}""", "clips.bad.music.tracks[0].notes[1]", "bad note name \"H4\"")]
    [InlineData("""{"music":{"tracks":[{"instrument":{"wave":"saw"},"notes":["C4+E9"]}]}}""", "clips.bad.music.tracks[0].notes[0]", "bad note name \"E9\"")]
    [InlineData("""{"music":{"tracks":[{"instrument":{"wave":"saw"},"notes":["C4:0"]}]}}""", "clips.bad.music.tracks[0].notes[0]", "bad note length")]
    [InlineData("""{"music":{"tracks":[{"instrument":{"wave":"saw","length":1},"notes":["C4"]}]}}""", "clips.bad.music.tracks[0].instrument.length", "unknown key")]
    [InlineData("""{"music":{"tempo":0,"tracks":[{"instrument":{"wave":"saw"},"notes":["C4"]}]}}""", "clips.bad.music.tempo", "out of range")]
    [InlineData("""{"kind":"gun","duration":0.5,"layers":[{"wave":"sine"}]}""", "clips.bad.kind", "unknown kind \"gun\" (expected gunshot,")]
    [InlineData("""{"loudness":3,"duration":0.5,"layers":[{"wave":"sine"}]}""", "clips.bad.loudness", "out of range")]
    [InlineData("""{"variants":0,"duration":0.5,"layers":[{"wave":"sine"}]}""", "clips.bad.variants", "out of range")]
    [InlineData("""{"music":{"tracks":[{"instrument":{"wave":"saw"},"from":8,"until":4,"notes":["C4"]}]}}""", "clips.bad.music.tracks[0].until", "expected a beat after \"from\"")]
    public void A_broken_recipe_is_reported_with_file_and_path_and_the_others_still_load(string recipe, string path, string message)
    {
        // The three dollar signs make triple braces the placeholder, so the JSON's own braces stay
        // as text. A sound recipe stands first, to show that the bad one does not take it down.
        var bank = SoundBank.FromJson($$$"""{"clips":{"ok":{"duration":0.1,"layers":[{"wave":"sine"}]},"bad":{{{recipe}}}}}""");
        // Exactly one line is allowed, so a mistake may not set off further errors about the same
        // recipe.
        var line = Assert.Single(bank.Errors.Lines);
        Assert.StartsWith($"content/sounds.json: {path}: ", line);
        Assert.Contains(message, line);
        Assert.False(bank.Contains("bad"));
        Assert.Null(bank.Get("bad"));
        Assert.NotNull(bank.Get("ok"));
        // Still listed: a scene naming it loads, its field is not reported a second time.
        Assert.True(bank.Lists("bad") && bank.IsBroken("bad"));
        Assert.True(bank.Lists("ok") && !bank.IsBroken("ok"));
        // A name that appears in no recipe is neither listed nor broken, which keeps it distinct
        // from a recipe that failed.
        Assert.False(bank.Lists("nothing") || bank.IsBroken("nothing"));
    }

    [Fact]
    public void Invalid_json_is_reported_with_its_position()
    {
        var bank = SoundBank.FromJson("{\"clips\": {\n  \"a\": }");
        Assert.Contains("content/sounds.json: invalid JSON at line 2", Assert.Single(bank.Errors.Lines));
        Assert.Empty(bank.Names);
    }

    [Fact]
    public void A_missing_recipe_file_gives_an_empty_bank_with_the_reason()
    {
        // The folder does not exist either. Load must turn the failed read into an error line and
        // an empty bank, not an exception.
        var bank = SoundBank.Load(Path.Combine(Path.GetTempPath(), "no-such-dir", "sounds.json"));
        Assert.Contains("cannot read the sound recipes", Assert.Single(bank.Errors.Lines));
        Assert.Empty(bank.Names);
    }

    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("C4", 261.626f)]
    [InlineData("F#3", 184.997f)]
    [InlineData("Bb2", 116.541f)]
    [InlineData("C0", 16.352f)]
    public void Note_names_give_equal_tempered_pitches(string name, float hz)
    {
        Assert.True(NoteNames.TryParse(name, out var f));
        // Each semitone is a factor of 2^(1/12) from A4 at 440 Hz. C4 lies nine below it: 440 *
        // 2^(-9/12) = 261.626.
        Assert.Equal(hz, f, 0.01f);
    }

    /// <summary>
    /// In order: a letter outside A to G, an octave too high, no octave, a lower-case letter, a
    /// sharp without an octave, and a double sharp.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("C9")]
    [InlineData("C")]
    [InlineData("c4")]
    [InlineData("C#")]
    [InlineData("C##4")]
    public void Bad_note_names_are_refused(string name)
    {
        Assert.False(NoteNames.TryParse(name, out _));
    }
}
