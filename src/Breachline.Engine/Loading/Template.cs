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

    /// <summary>Builds a detached copy; <see cref="Scene.Spawn"/> is the usual way to make a live one.</summary>
    public SceneObject Build()
    {
        var errors = new LoadErrors(File);
        var obj = BuildChecked(errors, new HashSet<string>(StringComparer.Ordinal), "");
        foreach (var line in errors.Lines) Log.Error(line);
        return obj ?? new SceneObject(Name);
    }

    /// <summary>Builds a copy, reporting problems to <paramref name="errors"/>; <paramref name="at"/> is where the file uses this template.</summary>
    internal SceneObject? BuildChecked(LoadErrors errors, HashSet<string> stack, string at)
    {
        if (Errors is { Any: true }) return null;
        if (!stack.Add(Name))
        {
            errors.Add(at, $"template \"{Name}\" contains itself");
            return null;
        }
        try
        {
            var builder = new SceneBuilder(errors, stack);
            var obj = builder.BuildObject(root, "object", null);
            builder.BindAll();
            return obj;
        }
        finally { stack.Remove(Name); }
    }

    /// <summary>Makes a template from JSON text in code (tests and tools); problems are in <see cref="Errors"/>.</summary>
    public static Template FromJson(string name, string json) => TemplateLibrary.Parse(name, name + ".template.json", json, new HashSet<string>(StringComparer.Ordinal));

    public override string ToString() => $"template {Name}";
}

/// <summary>The templates read so far, by file; each is checked once when first referenced.</summary>
internal static class TemplateLibrary
{
    static readonly Dictionary<string, Template> Cache = new(StringComparer.Ordinal);

    internal static void Clear() { lock (Cache) Cache.Clear(); }

    /// <summary>The template called <paramref name="name"/>, or null after reporting why at <paramref name="path"/>.</summary>
    internal static Template? Get(string name, LoadErrors errors, string path, HashSet<string> stack)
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
            t = Parse(name, Path.GetFileName(file), text, stack, file);
        }
        if (t.Errors.Any)
        {
            errors.Add(path, $"template \"{name}\" has errors");
            errors.AddAll(t.Errors);
            return null;
        }
        return t;
    }

    internal static Template Parse(string name, string fileName, string text, HashSet<string> stack, string? cacheKey = null)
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
        template.BuildChecked(errors, stack, "");
        template.Errors = errors;
        return template;
    }
}
