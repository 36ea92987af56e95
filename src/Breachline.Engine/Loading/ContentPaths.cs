using System.Text.RegularExpressions;

namespace Breachline.Engine.Loading;

/// <summary>
/// Where content files live and which names may be asked for. Scene and template names are plain
/// identifiers resolved inside <c>content/scenes</c> and <c>content/templates</c>; a name with a
/// path separator, "..", or a rooted path is refused before any file is touched.
/// </summary>
public static partial class ContentPaths
{
    static string? root;

    /// <summary>
    /// The content folder: BREACHLINE_CONTENT if set, else the nearest "content" folder with a
    /// "scenes" folder found walking up from the working directory, else the one beside the program.
    /// </summary>
    public static string Root
    {
        get => root ??= Discover();
        set => root = Path.GetFullPath(value);
    }

    public static string ScenesDir => Path.Combine(Root, "scenes");
    public static string TemplatesDir => Path.Combine(Root, "templates");

    [GeneratedRegex("^[A-Za-z0-9_][A-Za-z0-9_-]{0,63}$")]
    private static partial Regex NamePattern();

    /// <summary>True when <paramref name="name"/> is a plain content name.</summary>
    public static bool IsPlainName(string? name) => name != null && NamePattern().IsMatch(name);

    /// <summary>The file of scene <paramref name="name"/>, or null with the reason.</summary>
    public static string? SceneFile(string name, out string? problem) => Resolve(ScenesDir, name, ".scene.json", "scene", out problem);

    /// <summary>The file of template <paramref name="name"/>, or null with the reason.</summary>
    public static string? TemplateFile(string name, out string? problem) => Resolve(TemplatesDir, name, ".template.json", "template", out problem);

    static string? Resolve(string dir, string name, string suffix, string what, out string? problem)
    {
        problem = null;
        if (!IsPlainName(name))
        {
            problem = $"{what} name \"{name}\" is not a plain name (letters, digits, '_' and '-' only; no paths)";
            return null;
        }
        var full = Path.GetFullPath(Path.Combine(dir, name + suffix));
        if (!full.StartsWith(Path.GetFullPath(dir) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            problem = $"{what} name \"{name}\" leaves the content folder";
            return null;
        }
        if (!File.Exists(full))
        {
            problem = $"{what} \"{name}\" not found ({Path.GetRelativePath(Root, full)})";
            return null;
        }
        return full;
    }

    static string Discover()
    {
        var env = Environment.GetEnvironmentVariable("BREACHLINE_CONTENT");
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(candidate, "scenes"))) return candidate;
            }
        }
        return Path.Combine(AppContext.BaseDirectory, "content");
    }
}
