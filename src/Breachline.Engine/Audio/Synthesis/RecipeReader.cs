/*
 * Turns the JSON text of the sound recipes into `SoundRecipe` objects keyed by clip name. `Read`
 * checks the root and hands each entry under "clips" to `ReadClip`, which descends into layers,
 * envelopes and filters, or into music tracks and their notes. The small helpers at the end report
 * a bad value and hand back something usable, so one pass can collect many problems in a clip
 * instead of stopping at the first. They share `clipErrors`, which `ReadClip` zeroes on entry and
 * tests on exit to decide whether the recipe is kept. That shared count means a reader must finish
 * one clip before it starts the next.
 */
using System.Text.Json;
using Breachline.Engine.Loading;

namespace Breachline.Engine.Audio.Synthesis;

/// <summary>
/// Reads the sound recipe file strictly: unknown keys, wrong types, out-of-range numbers, unknown
/// oscillators and bad note names are reported with their JSON path. A clip with problems is left
/// out and every other clip still loads.
/// </summary>
internal sealed class RecipeReader
{
    /// <summary>
    /// A key must be listed here as well as read in `ReadClip` or `ReadMix`, or `Object` reports it
    /// as unknown. Which keys may appear together is checked separately in `ReadClip`.
    /// </summary>
    static readonly string[] ClipKeys = { "duration", "peak", "drive", "layers", "music", "kind", "loudness", "variants", "pitchJitter", "levelJitter" };
    /// <summary>
    /// Must stay above `InstrumentKeys`, which is built from it: static fields are initialized in
    /// textual order, and a null array there would make the type fail to load.
    /// </summary>
    static readonly string[] LayerKeys =
    {
        "wave", "freq", "freqEnd", "sweepTime", "sweep", "duty", "start", "length", "volume", "envelope",
        "filters", "drive", "clip", "vibrato", "unison", "detune", "seed",
    };
    static readonly string[] EnvelopeKeys = { "attack", "decay", "sustain", "release", "curve" };
    static readonly string[] FilterKeys = { "type", "cutoff", "cutoffEnd", "q" };
    static readonly string[] VibratoKeys = { "rate", "depth" };
    static readonly string[] MusicKeys = { "tempo", "beats", "loop", "tracks" };
    static readonly string[] TrackKeys = { "instrument", "step", "gate", "volume", "notes", "from", "until" };

    readonly LoadErrors errors;
    /// <summary>
    /// Problems found so far in the current clip, whereas `errors` gathers those of the whole file.
    /// </summary>
    int clipErrors;

    RecipeReader(LoadErrors errors) { this.errors = errors; }

    /// <summary>
    /// The well-formed recipes of <paramref name="json"/>, by name; problems go to <paramref name="errors"/>
    /// and the names of the clips left out for them to <paramref name="broken"/>.
    /// </summary>
    public static Dictionary<string, SoundRecipe> Read(string json, LoadErrors errors, ISet<string>? broken = null)
    {
        // Ordinal comparison makes names case-sensitive: "Shot" and "shot" are two clips.
        var recipes = new Dictionary<string, SoundRecipe>(StringComparer.Ordinal);
        var doc = ContentJson.Parse(json, errors);
        if (doc is null) return recipes;
        // The elements read below are views into the document and fail once it is disposed, so
        // recipes keep only strings and numbers taken out of them.
        using (doc)
        {
            var root = doc.RootElement;
            // The kind is tested before each lookup because `TryGetProperty` throws on anything
            // but an object.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("clips", out var clips) || clips.ValueKind != JsonValueKind.Object)
            {
                errors.Add("", "expected an object with a \"clips\" object of named recipes");
                return recipes;
            }
            // Reported straight to `errors` and not through `Error`: a stray key beside "clips"
            // belongs to no clip, so it makes none of them broken.
            foreach (var p in root.EnumerateObject())
                if (p.Name != "clips") errors.Add(p.Name, $"unknown key \"{p.Name}\" (the file holds one \"clips\" object)");
            var reader = new RecipeReader(errors);
            foreach (var clip in clips.EnumerateObject())
            {
                var recipe = reader.ReadClip(clip.Name, clip.Value, $"clips.{clip.Name}");
                // Assigning by key lets a repeated name replace the earlier recipe, where `Add`
                // would throw.
                if (recipe != null) recipes[clip.Name] = recipe;
                else broken?.Add(clip.Name);
            }
        }
        return recipes;
    }

    SoundRecipe? ReadClip(string name, JsonElement e, string path)
    {
        clipErrors = 0;
        if (!ContentPaths.IsPlainName(name)) Error(path, $"clip name \"{name}\" is not a plain name (letters, digits, '_' and '-')");
        // Only a value of the wrong type ends the reading here, since no key could be looked up in
        // it. After an unknown key or a bad name, reading goes on and the error count rejects the
        // clip at the end.
        if (!Object(e, path, ClipKeys)) return null;
        var recipe = new SoundRecipe { Name = name };
        recipe.Peak = Number(e, "peak", path, 0.89f, 0.05f, 1f);
        recipe.Drive = Number(e, "drive", path, 1f, 1f, 20f);
        ReadMix(recipe, e, path);
        var hasLayers = e.TryGetProperty("layers", out var layers);
        var hasMusic = e.TryGetProperty("music", out var music);
        // The two flags are equal when both keys are present or both are missing; either way
        // neither body is read.
        if (hasLayers == hasMusic) Error(path, "a clip has either \"layers\" (an effect) or \"music\" (a pattern)");
        else if (hasLayers)
        {
            // Presence is tested first because `Number` accepts a missing key silently. The
            // fallback of 0 can remain only after an error, so a kept effect clip has a length
            // above zero.
            if (e.TryGetProperty("duration", out _)) recipe.Duration = Number(e, "duration", path, 0f, 0.001f, 60f);
            else Error($"{path}.duration", "missing: an effect clip needs its length in seconds");
            // The default seed depends on the layer's place in the array, so inserting a layer
            // changes the seeds of those after it unless they name their own.
            recipe.Layers = Array(layers, $"{path}.layers", (l, p, i) => ReadLayer(l, p, LayerKeys, Seed(name, i)));
            // The array also comes back empty when it had the wrong type or its items were
            // refused. Those cases are already reported, so this message is held back once the
            // clip has an error.
            if (recipe.Layers.Length == 0 && clipErrors == 0) Error($"{path}.layers", "needs at least one layer");
        }
        else
        {
            if (e.TryGetProperty("duration", out _)) Error($"{path}.duration", "a music clip's length comes from its tempo and beats");
            recipe.Music = ReadMusic(name, music, $"{path}.music");
            // Needs the finished tracks, because a jingle adds its longest release. 16 beats at
            // tempo 120 last 16 * 60 / 120 = 8 s as a loop, but 8.5 s as a jingle whose longest
            // release is 0.5 s.
            if (recipe.Music != null) recipe.Duration = recipe.Music.ClipSeconds;
        }
        return clipErrors == 0 ? recipe : null;
    }

    /// <summary>The clip's place in the mix: kind, loudness target, variants and per-play jitter.</summary>
    void ReadMix(SoundRecipe recipe, JsonElement e, string path)
    {
        if (e.TryGetProperty("kind", out var kind))
        {
            // `GetString` throws on numbers and objects, so those become null, which matches no
            // name and is reported below.
            var s = kind.ValueKind == JsonValueKind.String ? kind.GetString() : null;
            var known = System.Array.FindIndex(KindNames, k => k == s);
            // The position in `KindNames` is the enum value, so "explosion" at index 2 becomes
            // `(SoundKind)2`. Reordering either list alone would silently mislabel clips.
            if (known >= 0) recipe.Kind = (SoundKind)known;
            else Error($"{path}.kind", $"unknown kind {Describe(kind)} (expected {string.Join(", ", KindNames.Skip(1))})");
        }
        recipe.Loudness = Optional(e, "loudness", path, -70f, 0f);
        // The cast drops any fraction: 2.9 gives 2 variants.
        recipe.Variants = (int)Number(e, "variants", path, 1f, 1f, 8f);
        recipe.PitchJitter = Number(e, "pitchJitter", path, 0f, 0f, 0.25f);
        recipe.LevelJitter = Number(e, "levelJitter", path, 0f, 0f, 6f);
    }

    /// <summary>The recipe names of <see cref="SoundKind"/>, in its order.</summary>
    static readonly string[] KindNames = { "other", "gunshot", "explosion", "whizz", "vocal", "foley", "interface", "jingle", "music" };

    /// <summary>
    /// `keys` separates the two uses: effect layers pass `LayerKeys`, track instruments pass
    /// `InstrumentKeys`, so "start" or "length" on an instrument is an error. `seed` holds unless
    /// the layer has its own "seed" key.
    /// </summary>
    SynthLayer? ReadLayer(JsonElement e, string path, string[] keys, uint seed)
    {
        if (!Object(e, path, keys)) return null;
        var layer = new SynthLayer { Seed = seed };
        if (!e.TryGetProperty("wave", out var w)) Error($"{path}.wave", "missing: one of sine, square, saw, triangle, noise");
        else if (w.ValueKind != JsonValueKind.String || !TryWave(w.GetString()!, out layer.Wave))
            Error($"{path}.wave", $"unknown oscillator {Describe(w)} (expected sine, square, saw, triangle or noise)");
        // Depends on `Wave` being read first. Noise defaults to 0 Hz, at which the oscillator
        // draws a fresh value for each sample; the pitched waves default to 440 Hz.
        layer.Freq = Number(e, "freq", path, layer.Wave == Waveform.Noise ? 0f : 440f, 0f, 20000f);
        layer.FreqEnd = Optional(e, "freqEnd", path, 0f, 20000f);
        layer.SweepTime = Optional(e, "sweepTime", path, 0f, 60f);
        if (e.TryGetProperty("sweep", out var sweep))
        {
            var s = sweep.ValueKind == JsonValueKind.String ? sweep.GetString() : null;
            if (s is "exp" or "linear") layer.ExpSweep = s == "exp";
            else Error($"{path}.sweep", $"expected \"exp\" or \"linear\", found {Describe(sweep)}");
        }
        layer.Duty = Number(e, "duty", path, 0.5f, 0.01f, 0.99f);
        layer.Start = Number(e, "start", path, 0f, 0f, 60f);
        layer.Length = Optional(e, "length", path, 0.001f, 60f);
        layer.Volume = Number(e, "volume", path, 1f, 0f, 10f);
        layer.Drive = Number(e, "drive", path, 1f, 1f, 100f);
        layer.Clip = Number(e, "clip", path, 1f, 0.01f, 1f);
        layer.Unison = (int)Number(e, "unison", path, 1f, 1f, 8f);
        layer.Detune = Number(e, "detune", path, 0f, 0f, 100f);
        // An explicit seed no longer depends on the clip's name or the layer's position, so it
        // survives renaming and reordering.
        if (e.TryGetProperty("seed", out _)) layer.Seed = (uint)Number(e, "seed", path, 1f, 1f, int.MaxValue);
        // The defaults inside apply once the object exists: an empty "vibrato" object gives rate 5
        // and depth 0.3, while leaving the key out keeps the values of `SynthLayer`.
        if (e.TryGetProperty("vibrato", out var vib) && Object(vib, $"{path}.vibrato", VibratoKeys))
        {
            layer.VibratoRate = Number(vib, "rate", $"{path}.vibrato", 5f, 0f, 50f);
            layer.VibratoDepth = Number(vib, "depth", $"{path}.vibrato", 0.3f, 0f, 24f);
        }
        if (e.TryGetProperty("envelope", out var env)) layer.Envelope = ReadEnvelope(env, $"{path}.envelope");
        if (e.TryGetProperty("filters", out var filters))
            layer.Filters = Array(filters, $"{path}.filters", (f, p, _) => ReadFilter(f, p));
        return layer;
    }

    Envelope ReadEnvelope(JsonElement e, string path)
    {
        // The error is already counted, so this envelope never reaches a kept recipe; it only
        // gives the caller a value to go on with. An empty object yields the same figures through
        // the fallbacks below.
        if (!Object(e, path, EnvelopeKeys)) return Envelope.Default;
        var exp = false;
        if (e.TryGetProperty("curve", out var c))
        {
            var s = c.ValueKind == JsonValueKind.String ? c.GetString() : null;
            if (s is "exp" or "linear") exp = s == "exp";
            else Error($"{path}.curve", $"expected \"exp\" or \"linear\", found {Describe(c)}");
        }
        return new Envelope(
            Number(e, "attack", path, Envelope.Default.Attack, 0f, 30f),
            Number(e, "decay", path, 0f, 0f, 30f),
            Number(e, "sustain", path, 1f, 0f, 1f),
            Number(e, "release", path, Envelope.Default.Release, 0f, 30f),
            exp);
    }

    FilterStage? ReadFilter(JsonElement e, string path)
    {
        if (!Object(e, path, FilterKeys)) return null;
        var kind = FilterKind.Lowpass;
        // A missing or unknown type leaves `kind` at lowpass, but the counted error rejects the
        // clip. The switch yields null for an unknown name, which sends it to the last branch.
        if (!e.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String)
            Error($"{path}.type", "missing: one of lowpass, highpass, bandpass");
        else if (t.GetString() switch { "lowpass" => FilterKind.Lowpass, "highpass" => FilterKind.Highpass, "bandpass" => FilterKind.Bandpass, _ => (FilterKind?)null } is { } k)
            kind = k;
        else Error($"{path}.type", $"unknown filter {Describe(t)} (expected lowpass, highpass or bandpass)");
        // Checked apart because `Number` would quietly use 1000 Hz for a missing cutoff.
        if (!e.TryGetProperty("cutoff", out _)) Error($"{path}.cutoff", "missing: the cutoff in Hz");
        return new FilterStage(kind, Number(e, "cutoff", path, 1000f, 10f, 20000f), Optional(e, "cutoffEnd", path, 10f, 20000f), Number(e, "q", path, 0.707f, 0.1f, 30f));
    }

    MusicPattern? ReadMusic(string clip, JsonElement e, string path)
    {
        if (!Object(e, path, MusicKeys)) return null;
        var music = new MusicPattern
        {
            Tempo = Number(e, "tempo", path, 120f, 20f, 400f),
            Beats = Number(e, "beats", path, 16f, 1f, 1024f),
        };
        if (e.TryGetProperty("loop", out var loop))
        {
            if (loop.ValueKind is JsonValueKind.True or JsonValueKind.False) music.Loop = loop.GetBoolean();
            else Error($"{path}.loop", $"expected true or false, found {Describe(loop)}");
        }
        if (!e.TryGetProperty("tracks", out var tracks)) { Error($"{path}.tracks", "missing: the music's tracks"); return null; }
        // Tracks are seeded from index 100 up: track 0 hashes the clip's name with 100, track 1
        // with 101.
        music.Tracks = Array(tracks, $"{path}.tracks", (t, p, i) => ReadTrack(t, p, Seed(clip, 100 + i)));
        if (music.Tracks.Length == 0 && clipErrors == 0) Error($"{path}.tracks", "needs at least one track");
        return music;
    }

    /// <summary>
    /// An instrument has no start or length of its own, since its notes place it in time.
    /// </summary>
    static readonly string[] InstrumentKeys = LayerKeys.Where(k => k is not ("start" or "length")).ToArray();

    MusicTrack? ReadTrack(JsonElement e, string path, uint seed)
    {
        if (!Object(e, path, TrackKeys)) return null;
        // `Number` does not range-check its fallback, which lets a missing "until" be infinite
        // although 1024 is the highest value a file may give.
        var track = new MusicTrack
        {
            Step = Number(e, "step", path, 0.25f, 1f / 64f, 64f),
            Gate = Number(e, "gate", path, 0.9f, 0.01f, 1f),
            Volume = Number(e, "volume", path, 1f, 0f, 10f),
            From = Number(e, "from", path, 0f, 0f, 1024f),
            Until = Number(e, "until", path, float.PositiveInfinity, 0f, 1024f),
        };
        // Equal beats are refused too: from 16 until 16 would leave no room for a note. A missing
        // "until" is infinite and passes.
        if (!(track.Until > track.From)) Error($"{path}.until", $"expected a beat after \"from\" ({track.From}), found {track.Until}");
        // When `ReadLayer` returns null the default instrument stays, because `ClipSeconds` reads
        // each track's envelope even for a clip that is about to be rejected.
        if (!e.TryGetProperty("instrument", out var inst)) Error($"{path}.instrument", "missing: the track's instrument layer");
        else track.Instrument = ReadLayer(inst, $"{path}.instrument", InstrumentKeys, seed) ?? track.Instrument;
        if (!e.TryGetProperty("notes", out var notes) || notes.ValueKind != JsonValueKind.Array)
        {
            Error($"{path}.notes", "expected an array of notes (\"C4\", \"A3+C4+E4:4\", \"x\", \"rest\")");
            return track;
        }
        var events = new List<NoteEvent>();
        // Serves as the start of the next note and, after the loop, as the pattern's length.
        // "C4:2", "rest", "x" puts notes at steps 0 and 3 and ends at 4.
        var step = 0;
        var i = 0;
        foreach (var n in notes.EnumerateArray())
        {
            // The index advances before any check, so paths keep matching positions in the file
            // after a bad entry.
            var npath = $"{path}.notes[{i++}]";
            if (n.ValueKind != JsonValueKind.String) { Error(npath, $"expected a note name, found {Describe(n)}"); continue; }
            var steps = ReadNote(n.GetString()!, step, npath, out var ev);
            if (ev != null) events.Add(ev);
            step += steps;
        }
        // Each good token takes at least one step, so 0 means an empty array or only bad tokens,
        // and the latter are already reported.
        if (step == 0 && clipErrors == 0) Error($"{path}.notes", "needs at least one note or rest");
        track.Notes = events.ToArray();
        track.PatternSteps = step;
        return track;
    }

    /// <summary>
    /// Reads a note token (pitches joined by '+', "x" for a hit, "rest" or "-" for silence, ":n" for
    /// n steps) and returns the steps it takes; 0 after reporting a bad token. A rest yields no event.
    /// </summary>
    int ReadNote(string token, int startStep, string path, out NoteEvent? note)
    {
        note = null;
        var body = token;
        var steps = 1;
        var colon = token.IndexOf(':');
        if (colon >= 0)
        {
            body = token[..colon];
            // `NumberStyles.None` admits digits only, so "C4:", "C4:-2", "C4: 2" and "C4:2:3" are
            // all refused.
            if (!int.TryParse(token.AsSpan(colon + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out steps) || steps is < 1 or > 256)
            {
                Error(path, $"bad note length in \"{token}\" (expected \":1\" to \":256\" steps)");
                return 0;
            }
        }
        if (body is "rest" or "-") return steps;
        if (body == "x")
        {
            note = new NoteEvent(startStep, steps, System.Array.Empty<float>());
            return steps;
        }
        // "A3+C4+E4:4" arrives here as "A3+C4+E4" with 4 steps and gives about 220, 261.6 and
        // 329.6 Hz. A trailing '+' leaves an empty name, which `NoteNames` refuses.
        var names = body.Split('+');
        var hz = new float[names.Length];
        // One bad pitch drops the whole chord, and only the first bad one is reported.
        for (var k = 0; k < names.Length; k++)
            if (!NoteNames.TryParse(names[k], out hz[k]))
            {
                Error(path, $"bad note name \"{names[k]}\" in \"{token}\" (expected a name like \"C4\", \"F#3\", \"Bb2\", or \"x\", \"rest\")");
                return 0;
            }
        note = new NoteEvent(startStep, steps, hz);
        return steps;
    }

    // ------------------------------------------------------------ helpers

    T[] Array<T>(JsonElement e, string path, Func<JsonElement, string, int, T?> read) where T : class
    {
        // `System.Array` is written out throughout this class because plain `Array` means this
        // method here.
        if (e.ValueKind != JsonValueKind.Array) { Error(path, $"expected an array, found {Describe(e)}"); return System.Array.Empty<T>(); }
        var list = new List<T>();
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // Refused items are left out of the result, so it can be shorter than the JSON array.
            // `i` still counts them, which keeps paths and seeds tied to the position in the file.
            var value = read(item, $"{path}[{i}]", i);
            if (value != null) list.Add(value);
            i++;
        }
        return list.ToArray();
    }

    bool Object(JsonElement e, string path, string[] keys)
    {
        // False means only that the value is no object. Unknown keys are counted yet still return
        // true, so the caller goes on to check the known ones.
        if (e.ValueKind != JsonValueKind.Object) { Error(path, $"expected an object, found {Describe(e)}"); return false; }
        foreach (var p in e.EnumerateObject())
            if (System.Array.IndexOf(keys, p.Name) < 0) Error($"{path}.{p.Name}", $"unknown key \"{p.Name}\" (allowed: {string.Join(", ", keys)})");
        return true;
    }

    float Number(JsonElement e, string key, string path, float fallback, float min, float max)
    {
        // A missing key is no error and gives the fallback as it is; callers that require a key
        // test for it themselves.
        if (!e.TryGetProperty(key, out var v)) return fallback;
        // The kind comes first because `TryGetDouble` throws on non-numbers. The finite test
        // catches literals too large for a double, such as 1e999.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d))
        {
            Error($"{path}.{key}", $"expected number, found {Describe(v)}");
            return fallback;
        }
        if (d < min || d > max)
        {
            // Invariant formatting keeps the decimal point as JSON writes it, whatever the
            // machine's culture.
            Error($"{path}.{key}", $"{d.ToString(System.Globalization.CultureInfo.InvariantCulture)} is out of range ({min.ToString(System.Globalization.CultureInfo.InvariantCulture)} to {max.ToString(System.Globalization.CultureInfo.InvariantCulture)})");
            return fallback;
        }
        return (float)d;
    }

    /// <summary>
    /// Null means the key was absent, which callers keep distinct from any number. A JSON null is a
    /// present value of the wrong type, so it is an error; the `min` returned then goes no further
    /// than the rejected clip.
    /// </summary>
    float? Optional(JsonElement e, string key, string path, float min, float max) =>
        e.TryGetProperty(key, out _) ? Number(e, key, path, min, min, max) : null;

    void Error(string path, string message)
    {
        // Problems inside a clip must come through here: adding to `errors` directly would report
        // them but still let the recipe load.
        clipErrors++;
        errors.Add(path, message);
    }

    static bool TryWave(string name, out Waveform wave)
    {
        switch (name)
        {
            case "sine": wave = Waveform.Sine; return true;
            case "square": wave = Waveform.Square; return true;
            case "saw": wave = Waveform.Saw; return true;
            case "triangle": wave = Waveform.Triangle; return true;
            case "noise": wave = Waveform.Noise; return true;
            default: wave = default; return false;
        }
    }

    /// <summary>A stable seed from the clip's name (string hashes change between runs; FNV-1a does not).</summary>
    static uint Seed(string clip, int index)
    {
        var h = 2166136261u;
        // Relies on `uint` multiplication wrapping around. Changing the steps or constants would
        // give every layer without its own "seed" a different noise.
        foreach (var ch in clip) h = (h ^ ch) * 16777619u;
        h = (h ^ (uint)index) * 16777619u;
        // Zero is kept out, as it is by the lower limit of the "seed" key, because a xorshift
        // generator started at 0 yields nothing but zeros.
        return h == 0 ? 1u : h;
    }

    static string Describe(JsonElement e) => ContentJson.Describe(e);
}
