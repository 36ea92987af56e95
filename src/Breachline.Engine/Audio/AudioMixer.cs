using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Scenes;

namespace Breachline.Engine.Audio;

/// <summary>
/// The scene's sound: every voice sounding now, and the mixer that renders them. Emitters start and
/// stop voices; once per frame the mixer works out each one's gain and pan from the listener, and
/// at the start of the next frame renders that frame's samples: each voice on its bus (equal-power
/// pan, gains ramped across the block so nothing clicks), the buses summed with their gains (the
/// music ducked under the player's fire, a jingle and the pause), then the master high-pass and
/// limiter. The window streams the result to the device and a headless run can write it to a
/// file: both hear the very same samples. Without an <see cref="Output"/> the voices still advance
/// exactly as they would, and nothing is summed.
/// </summary>
public sealed class AudioMixer : SceneService
{
    /// <summary>Voices that may sound at once; past it a voice gives way by priority and audibility.</summary>
    public const int MaxVoices = 64;

    /// <summary>Stopped and stolen voices fading out; past it the nearest to silence goes first.</summary>
    public const int MaxTails = 32;

    public const int SampleRate = SoundBank.SampleRate;

    /// <summary>Seconds after the player's last shot that the music stays ducked.</summary>
    public const float DuckHold = 0.35f;

    readonly SoundVoice[] voices = new SoundVoice[MaxVoices];
    readonly Tail[] tails = new Tail[MaxTails];
    readonly List<SoundListener> listeners = new();
    readonly float[] busGains = new float[MixPlan.BusCount];
    int count, tailCount;
    long nextId = 1;
    float musicVolume = 1f, effectsVolume = 1f;
    bool warnedFlat;
    uint random;
    double sampleDebt;
    double clock;
    double playerFiredAt = double.NegativeInfinity;
    float duck = 1f;

    float[] mix = Array.Empty<float>();
    float[][] buses = Array.Empty<float[]>();
    MasterStage? master;

    SoundBank? bank;

    struct Tail
    {
        public SoundClip Clip;
        public int Variant;
        public double Position;
        public float Pitch;
        public float GainLeft, GainRight;
        public SoundBus Bus;
        public int Remaining;
        public int Total;
        public bool Loop;
    }

    public AudioMixer()
    {
        for (var b = 0; b < busGains.Length; b++) busGains[b] = 1f;
    }

    /// <summary>Where clips come from; the content folder's bank unless a test gives its own.</summary>
    public SoundBank Bank
    {
        get => bank ??= SoundBank.Shared;
        set => bank = value;
    }

    /// <summary>Where each frame's rendered samples go; null (the default) renders nothing.</summary>
    public IMixOutput? Output { get; set; }

    /// <summary>A tap on every bus before the master (measurements); null for none.</summary>
    public IMixStems? Stems { get; set; }

    /// <summary>The voices sounding this frame, in no particular order (fading tails are not among them).</summary>
    public ReadOnlySpan<SoundVoice> Voices => voices.AsSpan(0, count);

    /// <summary>Voices fading out after a stop or a steal.</summary>
    public int TailCount => tailCount;

    /// <summary>The music bus's volume, 0..1; 0 mutes the music.</summary>
    public float MusicVolume
    {
        get => musicVolume;
        set => musicVolume = Unit(value, nameof(MusicVolume), musicVolume);
    }

    /// <summary>The volume of every other bus, 0..1; 0 mutes the effects.</summary>
    public float EffectsVolume
    {
        get => effectsVolume;
        set => effectsVolume = Unit(value, nameof(EffectsVolume), effectsVolume);
    }

    /// <summary>The gain of <paramref name="bus"/> (1 unless set), on top of the channel volumes.</summary>
    public float BusGain(SoundBus bus) => busGains[(int)bus];

    public void SetBusGain(SoundBus bus, float gain) => busGains[(int)bus] = Math.Clamp(float.IsFinite(gain) ? gain : 1f, 0f, 4f);

    /// <summary>The music's ducking gain now (1 when not ducked).</summary>
    public float MusicDuck => duck;

    /// <summary>The ear of the scene: the last enabled <see cref="SoundListener"/>, or null.</summary>
    public SoundListener? Listener => listeners.Count == 0 ? null : listeners[^1];

    internal void AddListener(SoundListener l)
    {
        listeners.Add(l);
        if (listeners.Count > 1)
            Log.WarnOnce($"sound: more than one SoundListener is enabled ({l.Owner.Path}); the newest one hears the scene");
    }

    internal void RemoveListener(SoundListener l) => listeners.Remove(l);

    // ------------------------------------------------------------ voices

    // Main clips whose loop the bank is still rendering, started on the first frame it is there.
    readonly List<(long Id, SoundEmitter Emitter, string Name)> waiting = new();

    /// <summary>
    /// Reserves a voice for <paramref name="name"/>, a loop the bank's background pass is still
    /// rendering: it starts from its beginning on the first frame the clip is there, and until then
    /// counts as sounding for its emitter, so nothing starts it twice.
    /// </summary>
    internal long StartWhenRendered(SoundEmitter emitter, string name)
    {
        var id = nextId++;
        waiting.Add((id, emitter, name));
        return id;
    }

    void StartRendered()
    {
        for (var i = 0; i < waiting.Count; i++)
        {
            var (id, emitter, name) = waiting[i];
            if (Bank.IsLoopStillRendering(name)) continue;
            waiting.RemoveAt(i--);
            if (Bank.Get(name) is { } clip && emitter.IsActiveAndEnabled) Start(emitter, clip, false, 1f, id);
        }
    }

    internal long Start(SoundEmitter emitter, SoundClip clip, bool oneShot, float volumeScale, long reserved = 0)
    {
        var v = new SoundVoice
        {
            Clip = clip,
            Emitter = emitter,
            OneShot = oneShot,
            VolumeScale = volumeScale,
            Pitch = 1f,
        };
        // Every play draws from the mixer's own sequence, seeded from the game's seed: a headless
        // run repeats exactly, and the game's random draws are the same with sound or without.
        v.Variant = clip.Variants > 1 ? (int)(Next() * clip.Variants) % clip.Variants : 0;
        v.PitchJitter = clip.PitchJitter > 0f ? 1f + clip.PitchJitter * (2f * Next() - 1f) : 1f;
        v.LevelJitter = clip.LevelJitter > 0f ? MixPlan.FromDb(clip.LevelJitter * (2f * Next() - 1f)) : 1f;
        v.Own = IsOwn(emitter);
        Spatialize(ref v);
        if (count == MaxVoices)
        {
            var victim = Victim(Voices, MixPlan.Priority(v.Bus), v.Loop, v.Gain > 0f);
            if (victim < 0)
            {
                Log.WarnOnce($"sound: more than {MaxVoices} voices at once; \"{clip.Name}\" on {emitter.Owner.Path} was dropped");
                return 0;
            }
            RemoveAt(victim);
        }
        v.Id = reserved != 0 ? reserved : nextId++;
        if (v.Bus == SoundBus.PlayerWeapons) playerFiredAt = clock;
        voices[count++] = v;
        return v.Id;
    }

    /// <summary>
    /// The voice a new one of <paramref name="priority"/> takes the slot of, or -1 when it should
    /// not sound: a silent voice first, then the lowest priority, then the least audible (quiet,
    /// far or nearly finished). A voice of higher priority never gives way, nor does a loop to a
    /// one-shot; a new voice that is itself silent takes only a silent slot.
    /// </summary>
    internal static int Victim(ReadOnlySpan<SoundVoice> sounding, int priority, bool loop, bool audible)
    {
        var best = -1;
        var bestSilent = false;
        var bestPriority = int.MaxValue;
        var bestScore = double.MaxValue;
        for (var i = 0; i < sounding.Length; i++)
        {
            ref readonly var v = ref sounding[i];
            if (v.Loop && !loop) continue;
            var silent = v.Gain <= 0f;
            var p = MixPlan.Priority(v.Bus);
            if (!silent && (p > priority || !audible)) continue;
            // Audibility: how loud it is, weighed down over its last quarter second.
            var score = v.Gain * Math.Min(1.0, v.Remaining / 0.25);
            var better = best < 0
                || silent && !bestSilent
                || silent == bestSilent && (p < bestPriority || p == bestPriority && score < bestScore);
            if (!better) continue;
            best = i;
            bestSilent = silent;
            bestPriority = p;
            bestScore = score;
        }
        return best;
    }

    internal void Stop(long id)
    {
        if (waiting.Count > 0) waiting.RemoveAll(w => w.Id == id);
        var i = IndexOf(id);
        if (i >= 0) RemoveAt(i);
    }

    internal void StopAll(SoundEmitter emitter)
    {
        if (waiting.Count > 0) waiting.RemoveAll(w => w.Emitter == emitter);
        for (var i = count - 1; i >= 0; i--)
            if (voices[i].Emitter == emitter) RemoveAt(i);
    }

    internal bool AnyOf(SoundEmitter emitter)
    {
        foreach (var w in waiting)
            if (w.Emitter == emitter) return true;
        for (var i = 0; i < count; i++)
            if (voices[i].Emitter == emitter) return true;
        return false;
    }

    /// <summary>Seconds into the clip of voice <paramref name="id"/>, or -1 when it is not sounding.</summary>
    internal double PositionOf(long id)
    {
        var i = IndexOf(id);
        return i < 0 ? -1 : voices[i].Position;
    }

    int IndexOf(long id)
    {
        if (id == 0) return -1;
        for (var i = 0; i < count; i++)
            if (voices[i].Id == id) return i;
        return -1;
    }

    /// <summary>Takes the voice out of the list; what it was sounding fades out as a tail.</summary>
    void RemoveAt(int i)
    {
        FadeOut(voices[i]);
        voices[i] = voices[--count];
        voices[count] = default;
    }

    void FadeOut(in SoundVoice v)
    {
        if (Output is null || !v.Started || v.RenderLeft + v.RenderRight <= 0f) return;
        var slot = tailCount < MaxTails ? tailCount++ : Quietest();
        var music = v.Bus == SoundBus.Music;
        var total = (int)((music ? MixPlan.MusicFade : MixPlan.EffectFade) * SampleRate);
        tails[slot] = new Tail
        {
            Clip = v.Clip, Variant = v.Variant, Position = v.Position, Pitch = v.Pitch, Loop = v.Loop,
            GainLeft = v.RenderLeft, GainRight = v.RenderRight, Bus = v.Bus, Remaining = total, Total = total,
        };
    }

    int Quietest()
    {
        var q = 0;
        for (var i = 1; i < tailCount; i++)
            if (tails[i].Remaining * (tails[i].GainLeft + tails[i].GainRight) / tails[i].Total < tails[q].Remaining * (tails[q].GainLeft + tails[q].GainRight) / tails[q].Total) q = i;
        return q;
    }

    bool IsOwn(SoundEmitter emitter)
    {
        var focus = Listener?.Focus;
        if (!focus.IsAlive()) return false;
        for (var t = emitter.Transform; t != null; t = t.Parent)
            if (t == focus) return true;
        return false;
    }

    float Next()
    {
        if (random == 0) random = ((uint)Scene.Random.Seed * 0x9E3779B1u ^ 0xA5C35A3Cu) | 1u;
        random ^= random << 13;
        random ^= random >> 17;
        random ^= random << 5;
        return (random >> 8) / 16777216f;
    }

    // ------------------------------------------------------------ the frame

    /// <summary>Renders the frame that is starting (its real time; effects hold still while the game is paused); finished clips end here.</summary>
    protected internal override void FrameStart()
    {
        if (waiting.Count > 0) StartRendered();
        var dt = Scene.Clock.RealDelta;
        sampleDebt += dt * SampleRate;
        var n = (int)sampleDebt;
        sampleDebt -= n;
        if (n <= 0) return;
        clock += n / (double)SampleRate;
        if (Output != null) Render(n);
        else Advance(n);
    }

    void Advance(int n)
    {
        for (var i = count - 1; i >= 0; i--)
        {
            ref var v = ref voices[i];
            if (HeldStill(ref v)) continue;
            v.Started = true;
            v.Position += n * (double)v.Pitch / SampleRate;
            var length = v.Clip.Take(v.Variant).Length / (double)v.Clip.SampleRate;
            if (v.Position < length) continue;
            if (v.Loop && length > 0) v.Position %= length;
            else
            {
                // A clip that played to its end has nothing left to fade.
                v.RenderLeft = v.RenderRight = 0f;
                RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// A sound placed in the world (a whizz where a bullet passed) belongs to the scene it was
    /// played in; one on an object kept across scenes would go on sounding in the next, placed in
    /// a world that is gone and heard by no listener (the menu has none). Flat sounds (music, the
    /// interface, a jingle) go on.
    /// </summary>
    protected internal override void SceneSwapped(string newSceneName)
    {
        for (var i = count - 1; i >= 0; i--)
            if (voices[i].Emitter.PositionalBlend > 0f) RemoveAt(i);
    }

    /// <summary>After the camera has moved: each voice's volume and pan from its emitter and the listener.</summary>
    void Render(int n)
    {
        if (mix.Length < 2 * n)
        {
            mix = new float[2 * n];
            buses = new float[MixPlan.BusCount][];
            for (var b = 0; b < buses.Length; b++) buses[b] = new float[2 * n];
        }
        master ??= new MasterStage(SampleRate);
        for (var b = 0; b < buses.Length; b++) Array.Clear(buses[b], 0, 2 * n);

        for (var i = 0; i < count; i++)
        {
            ref var v = ref voices[i];
            if (HeldStill(ref v)) continue;
            var (left, right) = Target(v);
            if (!v.Started)
            {
                // A new one-shot starts at its level (its own attack shapes it); music fades in.
                v.RenderLeft = left;
                v.RenderRight = right;
                v.Started = true;
            }
            if (v.Bus == SoundBus.Music)
            {
                var fade = (float)Math.Min(1.0, (v.Rendered + n) / (MixPlan.MusicFade * SampleRate));
                left *= fade;
                right *= fade;
            }
            if (left + right > 0f || v.RenderLeft + v.RenderRight > 0f)
                Sum(buses[(int)v.Bus], n, v.Clip.Take(v.Variant), v.Position * v.Clip.SampleRate, v.Pitch, v.Loop, v.RenderLeft, v.RenderRight, left, right);
            v.RenderLeft = left;
            v.RenderRight = right;
            v.Rendered += n;
        }
        for (var t = tailCount - 1; t >= 0; t--)
        {
            ref var tail = ref tails[t];
            var k = Math.Min(n, tail.Remaining);
            var from = (float)tail.Remaining / tail.Total;
            var to = (float)(tail.Remaining - k) / tail.Total;
            var at = tail.Position * tail.Clip.SampleRate;
            Sum(buses[(int)tail.Bus], k, tail.Clip.Take(tail.Variant), at, tail.Pitch, tail.Loop, tail.GainLeft * from, tail.GainRight * from, tail.GainLeft * to, tail.GainRight * to);
            tail.Position += k * (double)tail.Pitch / SampleRate;
            tail.Remaining -= k;
            if (tail.Remaining <= 0) tails[t] = tails[--tailCount];
        }
        Advance(n);

        Array.Clear(mix, 0, 2 * n);
        var duckTarget = DuckTarget();
        // Under the player's fire about 60 ms down, half a second back up; a pause takes the
        // music down as slowly as it brings it back.
        var down = 1f - MathF.Exp(-1f / ((Scene.Clock.Scale == 0f ? 0.15f : 0.06f) * SampleRate));
        var up = 1f - MathF.Exp(-1f / (0.15f * SampleRate));
        for (var b = 0; b < buses.Length; b++)
        {
            var bus = buses[b];
            var gain = busGains[b];
            if (b == (int)SoundBus.Music)
            {
                for (var s = 0; s < n; s++)
                {
                    duck += (duckTarget - duck) * (duckTarget < duck ? down : up);
                    bus[2 * s] *= gain * duck;
                    bus[2 * s + 1] *= gain * duck;
                }
            }
            else if (gain != 1f)
                for (var s = 0; s < 2 * n; s++) bus[s] *= gain;
            for (var s = 0; s < 2 * n; s++) mix[s] += bus[s];
            Stems?.Write((SoundBus)b, bus.AsSpan(0, 2 * n));
        }
        master.Process(mix.AsSpan(0, 2 * n));
        Output!.Write(mix.AsSpan(0, 2 * n));
    }

    float DuckTarget()
    {
        var db = 0f;
        if (clock - playerFiredAt < DuckHold) db = MixPlan.DuckDb;
        for (var i = 0; i < count && db > MixPlan.DuckDb; i++)
            if (voices[i].Bus == SoundBus.Jingles && voices[i].Gain > 0f) db = MixPlan.DuckDb;
        if (Scene.Clock.Scale == 0f) db = MixPlan.PauseDuckDb;
        return MixPlan.FromDb(db);
    }

    /// <summary>The voice's channel gains now: its gain split by an equal-power pan.</summary>
    static (float Left, float Right) Target(in SoundVoice v)
    {
        var angle = (Math.Clamp(v.Pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        return (v.Gain * MathF.Cos(angle), v.Gain * MathF.Sin(angle));
    }

    /// <summary>Adds <paramref name="n"/> samples of a take, read from <paramref name="at"/> at <paramref name="pitch"/>, with gains ramped from the first pair to the second.</summary>
    static void Sum(float[] bus, int n, ReadOnlySpan<short> take, double at, float pitch, bool loop, float l0, float r0, float l1, float r1)
    {
        var length = take.Length;
        if (length == 0) return;
        const float Scale = 1f / 32767f;
        var dl = (l1 - l0) / n;
        var dr = (r1 - r0) / n;
        var whole = Math.Abs(pitch - 1f) < 1e-6f && at == Math.Floor(at);
        var index = (long)at;
        for (var s = 0; s < n; s++)
        {
            float x;
            if (whole)
            {
                if (index >= length)
                {
                    if (!loop) return;
                    index %= length;
                }
                x = take[(int)index++] * Scale;
            }
            else
            {
                var p = at + s * (double)pitch;
                var i = (long)p;
                if (i >= length)
                {
                    if (!loop) return;
                    i %= length;
                    p = i + (p - Math.Floor(p));
                }
                var frac = (float)(p - Math.Floor(p));
                var a = take[(int)i];
                var next = i + 1 < length ? take[(int)i + 1] : loop ? take[0] : (short)0;
                x = (a + (next - a) * frac) * Scale;
            }
            bus[2 * s] += x * (l0 + dl * s);
            bus[2 * s + 1] += x * (r0 + dr * s);
        }
    }

    /// <summary>After the camera has moved: each voice's gain and pan from its emitter and the listener.</summary>
    protected internal override void FrameEnd()
    {
        for (var i = 0; i < count; i++)
        {
            ref var v = ref voices[i];
            HeldStill(ref v);
            Spatialize(ref v);
        }
    }

    /// <summary>
    /// True while the game is paused for an effect: it holds its place. The pause takes it away
    /// over a few milliseconds (a tail from where it was), and the next block after the pause
    /// ramps it back up from silence.
    /// </summary>
    bool HeldStill(ref SoundVoice v)
    {
        var paused = v.Channel == SoundChannel.Effects && Scene.Clock.Scale == 0f;
        if (paused && !v.Paused)
        {
            FadeOut(v);
            v.RenderLeft = v.RenderRight = 0f;
        }
        v.Paused = paused;
        return paused;
    }

    void Spatialize(ref SoundVoice v)
    {
        var e = v.Emitter;
        v.Channel = e.Channel;
        v.Loop = !v.OneShot && e.Loop;
        v.Pitch = Sanitize(e.Pitch, 0.01f, 4f, 1f, e, nameof(SoundEmitter.Pitch)) * v.PitchJitter;
        v.Paused = v.Channel == SoundChannel.Effects && Scene.Clock.Scale == 0f;
        var kind = v.Clip.Kind;
        v.Bus = v.Channel == SoundChannel.Music ? SoundBus.Music : MixPlan.Bus(kind, v.Own) is var bus && bus == SoundBus.Music ? SoundBus.Foley : bus;
        var volume = Sanitize(e.Volume, 0f, 1f, 0f, e, nameof(SoundEmitter.Volume)) * v.VolumeScale;
        var blend = Sanitize(e.PositionalBlend, 0f, 1f, 0f, e, nameof(SoundEmitter.PositionalBlend));
        var attenuation = 1f;
        var pan = 0f;
        var listener = Listener;
        if (blend > 0f && listener != null)
        {
            if (!v.Own)
            {
                var ear = listener.Transform;
                var at = e.Transform.Position;
                var earAt = ear.Position;
                // Distance from the character the camera follows, when it names one: the player
                // hears a soldier from where he stands, not from the camera a few metres behind.
                var hearAt = listener.Focus.IsAlive() ? listener.Focus!.Position : earAt;
                var distance = Vector3.Distance(at, hearAt);
                attenuation = MixPlan.Law(kind) is { } law ? law.Gain(distance) : SoundSpatial.Attenuation(distance, e.MinDistance, e.MaxDistance);
                pan = SoundSpatial.Pan(earAt, ear.Rotation, at);
            }
        }
        else if (blend > 0f && !warnedFlat)
        {
            // Once per mixer: the log's own once-check hashes the text under a lock, too dear for every voice of every frame.
            warnedFlat = true;
            Log.WarnOnce("sound: positional sounds play flat: there is no enabled SoundListener (the main camera should carry one)");
        }
        var channel = v.Channel == SoundChannel.Music ? musicVolume : effectsVolume;
        v.Volume = Math.Clamp(volume * (1f + (attenuation - 1f) * blend) * channel, 0f, 1f);
        v.Pan = pan * blend;
        v.Gain = v.Volume * v.Clip.Gain(v.Variant) * v.LevelJitter;
    }

    static float Sanitize(float value, float min, float max, float fallback, SoundEmitter e, string field)
    {
        if (float.IsFinite(value)) return Math.Clamp(value, min, max);
        Log.ErrorOnce($"{e.Owner.Path}: SoundEmitter.{field} is {value}; using {fallback}");
        return fallback;
    }

    static float Unit(float value, string what, float current)
    {
        if (float.IsFinite(value)) return Math.Clamp(value, 0f, 1f);
        Log.Error($"sound: refused {what} {value}");
        return current;
    }
}
