using System.Text.Json;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Scenes;

namespace Breachline.Engine.Loading;

/// <summary>
/// A saved object tree (a soldier, a bullet, a blood burst) read from
/// <c>content/templates/NAME.template.json</c>, checked once when first used, and copied into the
/// scene with <see cref="Scene.Spawn"/>. A template file holds one object entry under "object".
/// </summary>
public sealed class Template
{
    readonly JsonElement root;

    internal Template(string name, string file, JsonElement root)
    {
        Name = name;
        File = file;
        this.root = root;
    }

    public string Name { get; }

    /// <summary>The file name used in error messages.</summary>
    public string File { get; }

    /// <summary>The problems found when the template was checked; a broken template builds nothing.</summary>
    public LoadErrors Errors { get; internal set; } = null!;

    /// <summary>How many levels deep one copy nests (1 for a lone object), templates inside included.</summary>
    internal int Depth { get; private set; }

    /// <summary>How many objects one copy makes, templates inside included.</summary>
    internal int ObjectCount { get; private set; }

    /// <summary>True when the check stopped at the depth limit, counted from where it was first used.</summary>
    internal bool DepthCut { get; private set; }

    /// <summary>Builds a detached copy; <see cref="Scene.Spawn"/> is the usual way to make a live one.</summary>
    public SceneObject Build()
    {
        var errors = new LoadErrors(File);
        var obj = BuildChecked(errors, new Expansion(new HashSet<string>(StringComparer.Ordinal), 0), "");
        foreach (var line in errors.Lines) Log.Error(line);
        return obj ?? new SceneObject(Name);
    }

    /// <summary>Builds a copy, reporting problems to <paramref name="errors"/>; <paramref name="at"/> is where the file uses this template.</summary>
    internal SceneObject? BuildChecked(LoadErrors errors, Expansion expansion, string at)
    {
        if (Errors is { Any: true }) return null;
        if (!expansion.Templates.Add(Name))
        {
            errors.Add(at, $"template \"{Name}\" contains itself");
            return null;
        }
        try
        {
            var builder = new SceneBuilder(errors, expansion);
            var obj = builder.BuildObject(root, "object", null);
            builder.BindAll();
            return obj;
        }
        finally { expansion.Templates.Remove(Name); }
    }

    /// <summary>The trial build that checks a new template, measuring its depth and size; it starts at <paramref name="depth"/>, where it is first used.</summary>
    internal void Check(LoadErrors errors, HashSet<string> stack, int depth)
    {
        var trial = new Expansion(stack, depth);
        BuildChecked(errors, trial, "");
        Depth = trial.Deepest - trial.Start;
        ObjectCount = trial.Objects;
        DepthCut = trial.DepthCut;
    }

    /// <summary>Makes a template from JSON text in code (tests and tools); problems are in <see cref="Errors"/>.</summary>
    public static Template FromJson(string name, string json) => TemplateLibrary.Parse(name, name + ".template.json", json, new HashSet<string>(StringComparer.Ordinal), 0);

    public override string ToString() => $"template {Name}";
}

/// <summary>The templates read so far, by file; each is checked once when first referenced.</summary>
internal static class TemplateLibrary
{
    static readonly Dictionary<string, Template> Cache = new(StringComparer.Ordinal);

    internal static void Clear() { lock (Cache) Cache.Clear(); }

    /// <summary>
    /// The template called <paramref name="name"/>, or null after reporting why at <paramref name="path"/>.
    /// A template read for the first time is checked where <paramref name="user"/> has got to (one
    /// level further for one a field names, <paramref name="spawnedLater"/>), so a chain of templates
    /// that each use the next stops at the depth limit instead of at the end of the stack.
    /// </summary>
    internal static Template? Get(string name, LoadErrors errors, string path, Expansion user, bool spawnedLater = false)
    {
        var file = ContentPaths.TemplateFile(name, out var problem);
        if (file is null) { errors.Add(path, problem!); return null; }
        Template? t;
        lock (Cache) Cache.TryGetValue(file, out t);
        if (t is null)
        {
            var read = new LoadErrors(Path.GetFileName(file));
            var text = ContentJson.ReadFile(file, "the template", read);
            if (text is null)
            {
                errors.Add(path, $"template \"{name}\" has errors");
                errors.AddAll(read);
                return null;
            }
            t = Parse(name, Path.GetFileName(file), text, user.Templates, user.Depth + (spawnedLater ? 1 : 0), file);
        }
        if (t.DepthCut) user.DepthCut = true;
        if (t.Errors.Any)
        {
            errors.Add(path, $"template \"{name}\" has errors");
            errors.AddAll(t.Errors);
            return null;
        }
        return t;
    }

    internal static Template Parse(string name, string fileName, string text, HashSet<string> stack, int depth, string? cacheKey = null)
    {
        var errors = new LoadErrors(fileName);
        JsonElement root = default;
        using (var doc = ContentJson.Parse(text, errors))
        {
            var top = doc?.RootElement ?? default;
            if (doc != null && top.ValueKind != JsonValueKind.Object) errors.Add("", "expected a JSON object with an \"object\" entry");
            else if (doc != null)
            {
                foreach (var p in top.EnumerateObject())
                    if (p.Name != "object") errors.Add(p.Name, $"unknown key \"{p.Name}\" (a template file holds one \"object\")");
                if (top.TryGetProperty("object", out var o)) root = o.Clone();
                else errors.Add("object", "missing the template's \"object\" entry");
            }
        }
        var template = new Template(name, fileName, root) { Errors = new LoadErrors(fileName) };
        // Cached before its trial build: a template whose fields name templates that name it back is fine.
        if (cacheKey != null) lock (Cache) Cache[cacheKey] = template;
        if (errors.Any) { template.Errors = errors; return template; }
        // A trial build checks every field, reference and nested template now, not at the first spawn.
        template.Check(errors, stack, depth);
        template.Errors = errors;
        // Too deep only for where it was first used: a use nearer the top checks it again.
        if (template.DepthCut && depth > 0 && cacheKey != null) lock (Cache) Cache.Remove(cacheKey);
        return template;
    }
}
