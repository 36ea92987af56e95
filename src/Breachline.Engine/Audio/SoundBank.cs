using System.Collections.Concurrent;
using Breachline.Engine.Audio.Synthesis;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Loading;

namespace Breachline.Engine.Audio;

/// <summary>
/// The named clips of the game, synthesized from the recipes in <c>content/sounds.json</c>. Recipes
/// are read when the bank is made; each clip is rendered the first time it is asked for, or ahead
/// of time by <see cref="RenderAll"/> or <see cref="RenderInBackground"/>, and kept for the life of
/// the process. Rendering is deterministic: the same recipe always gives the same samples, on
/// whichever thread it ran.
/// </summary>
public sealed class SoundBank
{
    /// <summary>The rate every clip is rendered at.</summary>
    public const int SampleRate = 44100;

    /// <summary>How recipe problems are attributed in messages.</summary>
    public const string FileName = "content/sounds.json";

    static SoundBank? shared;

    readonly Dictionary<string, SoundRecipe> recipes;
    readonly HashSet<string> broken;
    // One lazy clip per name: a clip asked for while the background pass renders it waits for that
    // pass instead of rendering it a second time.
    readonly ConcurrentDictionary<string, Lazy<SoundClip>> clips = new(StringComparer.Ordinal);
    readonly object backgroundGate = new();
    Task? background;
    readonly string[] names;

    SoundBank(Dictionary<string, SoundRecipe> recipes, LoadErrors errors, HashSet<string>? broken = null)
    {
        this.recipes = recipes;
        this.broken = broken ?? new HashSet<string>(StringComparer.Ordinal);
        Errors = errors;
        names = recipes.Keys.Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>
    /// The bank of the content folder, read on first use. Problems in the file are logged once
    /// here, with the file and JSON path; the clips without problems are still available.
    /// </summary>
    public static SoundBank Shared
    {
        get
        {
            if (shared != null) return shared;
            shared = Load(Path.Combine(ContentPaths.Root, "sounds.json"));
            foreach (var line in shared.Errors.Lines) Log.Error(line);
            return shared;
        }
    }

    /// <summary>Reads the recipe file at <paramref name="path"/>; a missing or unreadable file gives an empty bank with the reason in <see cref="Errors"/>.</summary>
    public static SoundBank Load(string path)
    {
        var errors = new LoadErrors(FileName);
        var text = ContentJson.ReadFile(path, "the sound recipes", errors);
        return text is null ? new SoundBank(new Dictionary<string, SoundRecipe>(), errors) : FromJson(text);
    }

    /// <summary>A bank from recipe text (tests and tools); problems are in <see cref="Errors"/>.</summary>
    public static SoundBank FromJson(string json)
    {
        var errors = new LoadErrors(FileName);
        var broken = new HashSet<string>(StringComparer.Ordinal);
        var recipes = RecipeReader.Read(json, errors, broken);
        return new SoundBank(recipes, errors, broken);
    }

    /// <summary>Every problem found in the recipe file; a clip with problems is not in the bank.</summary>
    public LoadErrors Errors { get; }

    /// <summary>The names of the clips the bank can play, in ordinal order.</summary>
    public IReadOnlyList<string> Names => names;

    public bool Contains(string name) => recipes.ContainsKey(name);

    /// <summary>
    /// True when the file lists a clip of this name, well-formed or not. A scene field naming a
    /// clip whose recipe has problems is not a second error: the recipe's own lines say what is
    /// wrong, and the clip plays nothing, so one slip in the recipes does not stop the scenes that
    /// name it from loading (the first scene names most of them).
    /// </summary>
    public bool Lists(string name) => recipes.ContainsKey(name) || broken.Contains(name);

    /// <summary>True when the file lists a clip of this name that was left out for its problems.</summary>
    public bool IsBroken(string name) => broken.Contains(name);

    /// <summary>The clip called <paramref name="name"/>, rendered now if this is its first use; null when there is no such recipe.</summary>
    public SoundClip? Get(string name) => clips.TryGetValue(name, out var made) ? made.Value : Make(name);

    // Apart from Get: the closure it needs would otherwise be allocated on every call, played or not.
    SoundClip? Make(string name)
    {
        if (!recipes.TryGetValue(name, out var recipe)) return null;
        return clips.GetOrAdd(name, n => new Lazy<SoundClip>(() => Build(n, recipe))).Value;
    }

    /// <summary>Every take of a recipe, trimmed of its inaudible tail, with the gain that meets its loudness target.</summary>
    static SoundClip Build(string name, SoundRecipe recipe)
    {
        var loops = recipe.Music is { Loop: true };
        var count = recipe.Music is null ? recipe.Variants : 1;
        var takes = new short[count][];
        for (var v = 0; v < count; v++)
        {
            var pcm = Synthesizer.Render(recipe, SampleRate, v);
            takes[v] = loops ? pcm : TrimTail(pcm);
        }
        // Each take is brought to the target on its own: they differ in their noise and balance, not in level.
        var gains = new float[count];
        for (var v = 0; v < count; v++)
        {
            gains[v] = 1f;
            if (recipe.Loudness is not { } target) continue;
            var measured = Loudness.Heard(takes[v], SampleRate, MixPlan.MeasuredWhole(recipe.Kind));
            if (measured > Loudness.Silent) gains[v] = (float)Math.Pow(10, (target - measured) / 20);
        }
        return new SoundClip(name, takes, SampleRate, recipe.Kind, gains, recipe.PitchJitter, recipe.LevelJitter, loops);
    }

    /// <summary>Below −60 dBFS: a tail this quiet is inaudible under anything, and would only hold a voice.</summary>
    public const short TailLevel = 33;

    /// <summary>The clip without the samples after its last one above <see cref="TailLevel"/>.</summary>
    internal static short[] TrimTail(short[] pcm)
    {
        var end = pcm.Length;
        while (end > 1 && Math.Abs((int)pcm[end - 1]) < TailLevel) end--;
        return end == pcm.Length ? pcm : pcm[..end];
    }

    internal SoundRecipe? Recipe(string name) => recipes.GetValueOrDefault(name);

    /// <summary>Renders every clip that is not rendered yet, so play never waits on synthesis.</summary>
    public void RenderAll()
    {
        foreach (var name in names) Get(name);
    }

    /// <summary>
    /// Renders every clip on a worker thread, so neither start-up nor play waits on synthesis (the
    /// music loops take a few hundred milliseconds each). A clip asked for before the worker reached
    /// it is rendered at once by the caller. Calling it again does nothing.
    /// </summary>
    public Task RenderInBackground()
    {
        lock (backgroundGate) return background ??= Task.Run(RenderAll);
    }

    /// <summary>
    /// True for a music loop the background pass has not rendered yet: a loop takes a few hundred
    /// milliseconds to render, which the menu's first frame should not wait for, so its start is
    /// put off until the pass has it (<see cref="AudioMixer"/>). False without a background pass,
    /// where a clip asked for is rendered at once.
    /// </summary>
    public bool IsLoopStillRendering(string name)
    {
        Task? pass;
        lock (backgroundGate) pass = background;
        return pass is { IsCompleted: false }
            && recipes.TryGetValue(name, out var recipe) && recipe.Music is { Loop: true }
            && !(clips.TryGetValue(name, out var made) && made.IsValueCreated);
    }

    /// <summary>Stands <paramref name="pass"/> in for the background pass (tests: a pass that ends when the test says).</summary>
    internal void UseBackgroundPass(Task pass)
    {
        lock (backgroundGate) background = pass;
    }
}
