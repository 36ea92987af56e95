namespace Breachline.Engine.Audio.Synthesis;

/// <summary>
/// Renders a <see cref="SoundRecipe"/> to 16-bit mono PCM. Layers and notes are mixed in floats,
/// cleared of DC, optionally saturated as a whole, then scaled so the loudest sample sits at the
/// recipe's peak: loud recipes never clip and quiet ones still reach a useful level.
/// </summary>
internal static class Synthesizer
{
    /// <summary>
    /// Renders take <paramref name="variant"/> of the recipe. Take 0 is the recipe as written; each
    /// later one draws its layers' noise from other seeds and moves each layer's pitch by up to
    /// ±4% and its level by up to ±2 dB, so takes differ the way two real shots of one gun do.
    /// </summary>
    public static short[] Render(SoundRecipe recipe, int sampleRate, int variant = 0)
    {
        var length = Math.Max(1, (int)MathF.Round(recipe.Duration * sampleRate));
        using var buffer = new MixBuffer(length);
        var mix = buffer.Samples;
        var scratch = Array.Empty<float>();
        if (recipe.Music is { } music) RenderMusic(music, mix, ref scratch, sampleRate);
        else
            for (var index = 0; index < recipe.Layers.Length; index++)
            {
                var layer = variant == 0 ? recipe.Layers[index] : Take(recipe.Layers[index], variant, index);
                var start = (int)MathF.Round(layer.Start * sampleRate);
                if (start >= length) continue;
                var seconds = layer.Length ?? (recipe.Duration - layer.Start);
                var n = Math.Min(length - start, (int)MathF.Round(seconds * sampleRate));
                var gateOff = seconds - layer.Envelope.Release;
                RenderLayer(layer, layer.Freq, 1f, layer.Volume, gateOff, n, ref scratch, sampleRate);
                for (var i = 0; i < n; i++) mix[start + i] += scratch[i];
            }
        RemoveDc(mix, sampleRate, recipe.Music is { Loop: true });
        if (recipe.Drive > 1f) Saturate(mix, recipe.Drive);
        return ToPcm(mix, recipe.Peak);
    }

    static SynthLayer Take(SynthLayer layer, int variant, int index)
    {
        var h = (uint)(variant * 0x9E3779B1u) ^ (uint)(index * 0x85EBCA6Bu) ^ layer.Seed;
        float Unit()
        {
            h ^= h << 13;
            h ^= h >> 17;
            h ^= h << 5;
            return h / (float)uint.MaxValue * 2f - 1f;
        }
        var pitch = 1f + 0.04f * Unit();
        var level = MathF.Pow(10f, 2f * Unit() / 20f);
        var take = layer.MemberwiseCopy();
        take.Seed = layer.Seed + (uint)variant * 104729u;
        take.Freq *= pitch;
        if (take.FreqEnd is { } end) take.FreqEnd = end * pitch;
        take.Volume *= level;
        return take;
    }

    /// <summary>Corner of the DC blocker: far below the lowest rumble of any recipe.</summary>
    public const float DcCutoff = 8f;

    /// <summary>
    /// A one-pole high-pass at <see cref="DcCutoff"/>: saturated or asymmetric waves leave an
    /// offset that would thump when a voice starts and stops. A loop is filtered twice round, the
    /// second pass starting from the state the first ended in, so the seam stays continuous.
    /// </summary>
    internal static void RemoveDc(Span<float> mix, int sampleRate, bool loop)
    {
        var r = 1f - 2f * MathF.PI * DcCutoff / sampleRate;
        float x1 = 0f, y1 = 0f;
        if (loop)
        {
            x1 = mix[^1];
            foreach (var x in mix)
            {
                y1 = x - x1 + r * y1;
                x1 = x;
            }
        }
        for (var i = 0; i < mix.Length; i++)
        {
            var x = mix[i];
            y1 = x - x1 + r * y1;
            x1 = x;
            mix[i] = y1;
        }
    }

    /// <summary>Rounds the loudest parts of the mix off with tanh, relative to its own peak.</summary>
    internal static void Saturate(Span<float> mix, float drive)
    {
        var max = 0f;
        foreach (var x in mix) max = Math.Max(max, Math.Abs(x));
        if (max <= 0f) return;
        var g = drive / max;
        for (var i = 0; i < mix.Length; i++) mix[i] = MathF.Tanh(mix[i] * g);
    }

    static void RenderMusic(MusicPattern music, Span<float> mix, ref float[] scratch, int sampleRate)
    {
        var beat = 60f / music.Tempo;
        var total = mix.Length;
        foreach (var track in music.Tracks)
        {
            var step = track.Step * beat;
            var passSeconds = track.PatternSteps * step;
            for (var pass = 0; pass * passSeconds < music.Seconds; pass++)
                foreach (var note in track.Notes)
                {
                    var t0 = pass * passSeconds + note.StartStep * step;
                    if (t0 >= music.Seconds) break;
                    // A track plays its pattern only inside its section, counted from the clip's start.
                    if (t0 < track.From * beat - 1e-4f || t0 >= track.Until * beat - 1e-4f) continue;
                    var gate = note.Steps * step * track.Gate;
                    var n = (int)MathF.Round((gate + track.Instrument.Envelope.Release) * sampleRate);
                    var start = (int)MathF.Round(t0 * sampleRate);
                    var hit = note.Frequencies.Length == 0;
                    var voices = hit ? 1 : note.Frequencies.Length;
                    for (var v = 0; v < voices; v++)
                    {
                        var hz = hit ? track.Instrument.Freq : note.Frequencies[v];
                        var ratio = hit ? 1f : hz / track.Instrument.Freq;
                        RenderLayer(track.Instrument, hz, ratio, track.Volume * track.Instrument.Volume, gate, n, ref scratch, sampleRate);
                        // In a loop, tails past the end land at the start: the loop point is seamless.
                        if (music.Loop) for (var i = 0; i < n; i++) mix[(start + i) % total] += scratch[i];
                        else for (var i = 0; i < n && start + i < total; i++) mix[start + i] += scratch[i];
                    }
                }
        }
    }

    /// <summary>Renders <paramref name="n"/> samples of one layer into the start of <paramref name="scratch"/>.</summary>
    static void RenderLayer(SynthLayer layer, float hz, float sweepRatio, float volume, float gateOff, int n, ref float[] scratch, int sampleRate)
    {
        // At least doubling the size keeps reallocations few. Only the first n samples are
        // cleared, so anything beyond them is left from earlier renders.
        if (scratch.Length < n) scratch = new float[Math.Max(n, scratch.Length * 2)];
        Array.Clear(scratch, 0, n);
        var seconds = n / (float)sampleRate;
        var endHz = (layer.FreqEnd ?? layer.Freq) * sweepRatio;
        var sweep = layer.SweepTime ?? seconds;
        var unison = Math.Max(1, layer.Unison);
        // Scaling by the square root keeps the power of differently phased copies roughly level:
        // four copies play at 0.5 each.
        var unisonGain = 1f / MathF.Sqrt(unison);
        for (var u = 0; u < unison; u++)
        {
            // Unison copies spread evenly across ±detune and start at different phases.
            var cents = unison == 1 ? 0f : layer.Detune * (2f * u / (unison - 1) - 1f);
            // With a detune of 10, three copies get -10, 0 and +10 cents, or ratios of about
            // 0.994, 1 and 1.006. A lone copy stays at 0, which avoids dividing by zero.
            var detune = MathF.Pow(2f, cents / 1200f);
            var osc = new Oscillator(layer.Seed + (uint)u * 7919u, u * 0.37);
            var sweeping = endHz != hz;
            var vibrato = layer.VibratoDepth != 0f;
            for (var i = 0; i < n; i++)
            {
                var t = i / (float)sampleRate;
                // A sweep time of 0 jumps straight to the end pitch and avoids a division by zero;
                // after a sweep the end pitch is held.
                var f = sweeping ? Pitch(hz, endHz, layer.ExpSweep, sweep <= 0f ? 1f : Math.Min(1f, t / sweep)) : hz;
                if (vibrato) f *= MathF.Pow(2f, layer.VibratoDepth / 12f * MathF.Sin(2f * MathF.PI * layer.VibratoRate * t));
                scratch[i] += osc.Next(layer.Wave, f * detune, layer.Duty, sampleRate) * unisonGain;
            }
        }
        // Each filter starts from silent state and runs over the whole buffer before the next one
        // begins.
        for (var s = 0; s < layer.Filters.Length; s++)
        {
            var stage = layer.Filters[s];
            var filter = new StateVariableFilter();
            filter.Tune(stage.Cutoff, stage.Q, sampleRate);
            for (var i = 0; i < n; i++)
            {
                // A sweeping cutoff is retuned every few samples: smooth to the ear, far cheaper than every sample.
                if (stage.CutoffEnd is { } end && (i & 15) == 0) filter.Tune(Pitch(stage.Cutoff, end, true, i / (float)n), stage.Q, sampleRate);
                scratch[i] = filter.Process(scratch[i], stage.Kind);
            }
        }
        // Dividing by tanh(drive) keeps full scale at full scale: at drive 2 an input of 1 stays
        // 1, while 0.5 rises to about 0.79.
        var driveNorm = layer.Drive > 1f ? 1f / MathF.Tanh(layer.Drive) : 1f;
        for (var i = 0; i < n; i++)
        {
            var x = scratch[i];
            if (layer.Drive > 1f) x = MathF.Tanh(x * layer.Drive) * driveNorm;
            // Clipping is scaled back up to full level: with a clip of 0.5, 0.3 becomes 0.6 and
            // 0.8 becomes 1. The envelope comes after, so the distortion does not thin out as the
            // note fades.
            if (layer.Clip < 1f) x = Math.Clamp(x, -layer.Clip, layer.Clip) / layer.Clip;
            scratch[i] = x * volume * layer.Envelope.Level(i / (float)sampleRate, gateOff);
        }
    }

    /// <summary>
    /// Halfway from 440 to 110 is 220 exponentially and 275 linearly. A zero at either end has no
    /// usable ratio, so it falls back to linear. Filter cutoffs use this too.
    /// </summary>
    static float Pitch(float from, float to, bool exponential, float k) =>
        exponential && from > 0f && to > 0f ? from * MathF.Pow(to / from, k) : from + (to - from) * k;

    static short[] ToPcm(ReadOnlySpan<float> mix, float peak)
    {
        var max = 0f;
        foreach (var x in mix) max = Math.Max(max, Math.Abs(x));
        var scale = max > 0f ? peak / max : 0f;
        var pcm = new short[mix.Length];
        for (var i = 0; i < mix.Length; i++)
            pcm[i] = (short)Math.Clamp(MathF.Round(mix[i] * scale * short.MaxValue), -short.MaxValue, short.MaxValue);
        return pcm;
    }
}
