using System.Diagnostics;
using System.Text.Json;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Scenes;

namespace Breachline.Engine.Loading;

/// <summary>
/// A scene being loaded in the background of play. <see cref="Progress"/> follows real work:
/// reading and parsing the file, then building its objects and setting their fields in slices
/// across frames. While <see cref="HoldActivation"/> is set the finished scene waits; once released
/// the running scene is swapped for it.
/// </summary>
public sealed class SceneLoad
{
    internal enum Phase { Read, Build, Bind, Ready, Done }

    internal Phase stage = Phase.Read;
    internal string? text;
    internal JsonDocument? doc;
    internal SceneBuilder? builder;
    internal readonly List<JsonElement> entries = new();
    internal readonly List<SceneObject> roots = new();
    internal readonly List<(ISceneSection section, object? data)> sections = new();
    internal int built;
    internal int bindTotal;

    internal SceneLoad(string name, string fileName)
    {
        Name = name;
        Errors = new LoadErrors(fileName);
    }

    /// <summary>The scene's name.</summary>
    public string Name { get; }

    /// <summary>0 at the start, 0.9 when built and waiting, 1 when active (or failed).</summary>
    public float Progress { get; internal set; }

    /// <summary>While true a finished load waits before it replaces the running scene.</summary>
    public bool HoldActivation { get; set; }

    /// <summary>True when the new scene is running or the load failed.</summary>
    public bool IsDone => stage == Phase.Done;

    /// <summary>
    /// True once the load has ended for the file's problems; <see cref="Errors"/> lists them all.
    /// While it runs, problems found so far wait in <see cref="Errors"/> for the rest of the file's,
    /// and the load is not yet failed: the errors are logged and shown when it ends.
    /// </summary>
    public bool Failed => IsDone && Errors.Any;

    public LoadErrors Errors { get; }
}

/// <summary>
/// Loads scene files by name (<c>content/scenes/NAME.scene.json</c>) while play goes on. Only one
/// load runs at a time; beginning another abandons the first.
/// </summary>
public sealed class SceneLoader : SceneService
{
    static readonly Dictionary<string, ISceneSection> Sections = new(StringComparer.Ordinal);
    static readonly string[] ObjectsSection = { "objects" };

    /// <summary>How long a frame may spend building objects, so the loading screen keeps moving.</summary>
    public static TimeSpan SliceBudget { get; set; } = TimeSpan.FromMilliseconds(6);

    /// <summary>
    /// When set, how many objects a frame builds (and bindings it makes) instead of the time budget:
    /// a headless run loads in the same frames on every machine, so a seed repeats exactly.
    /// </summary>
    public int? SliceCount { get; set; }

    SceneLoad? current;

    /// <summary>Lets scene files carry a top-level section read by an engine service.</summary>
    public static void RegisterSection(ISceneSection section)
    {
        lock (Sections) Sections[section.Key] = section;
    }

    /// <summary>The load in progress, if any.</summary>
    public SceneLoad? Current => current is { IsDone: false } ? current : null;

    /// <summary>Raised when a load fails, however it was begun, so the window host can show the errors.</summary>
    public event Action<SceneLoad>? Failed;

    /// <summary>Starts loading scene <paramref name="name"/>; a bad name or missing file fails the load at once.</summary>
    public SceneLoad Begin(string name)
    {
        var file = ContentPaths.SceneFile(name, out var problem);
        var load = new SceneLoad(name, ContentPaths.IsPlainName(name) ? name + ".scene.json" : "scene name");
        if (file is null)
        {
            load.Errors.Add("", problem!);
            return Fail(load);
        }
        load.text = ContentJson.ReadFile(file, "the scene", load.Errors);
        return load.text is null ? Fail(load) : Start(load);
    }

    /// <summary>Starts loading a scene from JSON text held in memory (tests and tools).</summary>
    public SceneLoad BeginFromText(string name, string json)
    {
        var load = new SceneLoad(name, name + ".scene.json") { text = json };
        return Start(load);
    }

    /// <summary>Loads and activates a scene within this call; returns its errors, or null when it is running.</summary>
    public LoadErrors? LoadNow(string name) => Finish(Begin(name));

    /// <summary>Loads and activates a scene from JSON text within this call; returns its errors, or null when it is running.</summary>
    public LoadErrors? LoadNowFromText(string name, string json) => Finish(BeginFromText(name, json));

    LoadErrors? Finish(SceneLoad load)
    {
        load.HoldActivation = false;
        var saved = SliceBudget;
        SliceBudget = TimeSpan.MaxValue;
        try { while (!load.IsDone) Advance(load); }
        finally { SliceBudget = saved; }
        return load.Failed ? load.Errors : null;
    }

    SceneLoad Start(SceneLoad load)
    {
        if (current is { IsDone: false }) Log.Warn($"loader: abandoned loading {current.Name} for {load.Name}");
        current = load;
        // Whoever began the load may still hold its activation once this returns.
        Advance(load, activate: false);
        return load;
    }

    SceneLoad Fail(SceneLoad load)
    {
        load.stage = SceneLoad.Phase.Done;
        load.Progress = 1f;
        load.doc?.Dispose();
        foreach (var line in load.Errors.Lines) Log.Error(line);
        Failed?.Invoke(load);
        return load;
    }

    protected internal override void FrameStart()
    {
        if (current is { IsDone: false } load) Advance(load, activate: true);
    }

    /// <summary>
    /// One frame's share of the load. Whatever a file makes throw fails the load once, with the
    /// reason among its errors; left to the frame's own guard it would throw again every frame
    /// and the loading screen would never end.
    /// </summary>
    void Advance(SceneLoad load, bool activate = true)
    {
        try { Step(load, activate); }
        catch (Exception ex) when (!load.IsDone)
        {
            load.Errors.Add("", $"could not be loaded: {ex.GetType().Name}: {ex.Message}");
            Fail(load);
        }
    }

    void Step(SceneLoad load, bool activate)
    {
        // A timestamp, not a stopwatch object: a held load is advanced every frame it waits.
        var began = Stopwatch.GetTimestamp();
        // Loading by time (the window), a stage goes on to the next within the frame's budget, so a
        // small scene (the menu) is read, built and bound in one frame, not one frame a stage.
        // Loading by count (headless), each stage keeps its own frames, as runs are compared by frame.
        var chain = SliceCount is null;
        switch (load.stage)
        {
            case SceneLoad.Phase.Read:
                // Only a file that could not be read as a whole stops here; problems in its parts
                // are reported together with those of its objects once they are built.
                if (!Parse(load)) { Fail(load); return; }
                load.stage = SceneLoad.Phase.Build;
                load.Progress = 0.1f;
                if (!chain || Stopwatch.GetElapsedTime(began) >= SliceBudget) return;
                goto case SceneLoad.Phase.Build;
            case SceneLoad.Phase.Build:
                // At least one object per frame, so a budget smaller than one object's cost still finishes.
                var builtNow = 0;
                do
                {
                    if (load.built >= load.entries.Count) break;
                    var obj = load.builder!.BuildObject(load.entries[load.built], $"objects[{load.built}]", null);
                    if (obj != null) load.roots.Add(obj);
                    load.built++;
                }
                while (SliceCount is { } most ? ++builtNow < most : Stopwatch.GetElapsedTime(began) < SliceBudget);
                load.Progress = 0.1f + 0.5f * (load.entries.Count == 0 ? 1f : (float)load.built / load.entries.Count);
                if (load.built < load.entries.Count) return;
                load.bindTotal = load.builder!.PendingCount;
                load.stage = SceneLoad.Phase.Bind;
                if (!chain || Stopwatch.GetElapsedTime(began) >= SliceBudget) return;
                goto case SceneLoad.Phase.Bind;
            case SceneLoad.Phase.Bind:
                var left = load.builder!.PendingCount;
                if (SliceCount is { } count) left = load.builder.BindSome(Math.Max(1, count));
                else
                    while (left > 0)
                    {
                        left = load.builder.BindSome(32);
                        if (Stopwatch.GetElapsedTime(began) >= SliceBudget) break;
                    }
                load.Progress = 0.6f + 0.3f * (load.bindTotal == 0 ? 1f : 1f - (float)left / load.bindTotal);
                if (left > 0) return;
                if (load.Errors.Any) { Fail(load); return; }
                load.stage = SceneLoad.Phase.Ready;
                load.Progress = 0.9f;
                if (!activate) return;
                goto case SceneLoad.Phase.Ready;
            case SceneLoad.Phase.Ready:
                if (load.HoldActivation) return;
                Activate(load);
                return;
        }
    }

    /// <summary>Reads the file's sections and lists its objects; false when the file cannot be read as a scene at all.</summary>
    static bool Parse(SceneLoad load)
    {
        load.doc = ContentJson.Parse(load.text!, load.Errors);
        if (load.doc is null) return false;
        load.text = null;
        var top = load.doc.RootElement;
        if (top.ValueKind != JsonValueKind.Object)
        {
            load.Errors.Add("", "expected a JSON object with \"objects\"");
            return false;
        }
        foreach (var p in top.EnumerateObject())
        {
            if (p.Name == "objects")
            {
                if (p.Value.ValueKind != JsonValueKind.Array) { load.Errors.Add("objects", "expected an array"); continue; }
                foreach (var e in p.Value.EnumerateArray()) load.entries.Add(e);
                continue;
            }
            ISceneSection? section;
            lock (Sections) Sections.TryGetValue(p.Name, out section);
            if (section is null)
            {
                string known;
                lock (Sections) known = string.Join(", ", ObjectsSection.Concat(Sections.Keys));
                load.Errors.Add(p.Name, $"unknown section \"{p.Name}\" (known: {known})");
                continue;
            }
            try { load.sections.Add((section, section.Parse(p.Value, load.Errors, p.Name))); }
            catch (Exception ex) { load.Errors.Add(p.Name, $"could not be read: {ex.Message}"); }
        }
        load.builder = new SceneBuilder(load.Errors);
        return true;
    }

    void Activate(SceneLoad load)
    {
        Scene.Swap(load.Name, load.roots, () =>
        {
            foreach (var (section, data) in load.sections)
            {
                try { section.Apply(Scene, data); }
                catch (Exception ex) { Log.Error($"{load.Errors.File}: {section.Key}: could not be applied: {ex.Message}"); }
            }
        });
        load.stage = SceneLoad.Phase.Done;
        load.Progress = 1f;
        load.doc?.Dispose();
        load.doc = null;
        Log.Info($"scene {load.Name} loaded");
    }
}
