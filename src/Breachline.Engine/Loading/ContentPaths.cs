using System.Text.RegularExpressions;
using Breachline.Engine.Storage;

namespace Breachline.Engine.Loading;

/// <summary>
/// Where content files live and which names may be asked for. Scene and template names are plain
/// identifiers resolved inside <c>content/scenes</c> and <c>content/templates</c>; a name with a
/// path separator, "..", or a rooted path is refused before any file is touched, and a file whose
/// links lead out of its folder is refused before it is read.
/// </summary>
public static partial class ContentPaths
{
    /// <summary>The environment variable that names the content folder when no option does.</summary>
    public const string Variable = "BREACHLINE_CONTENT";

    static string? root;

    /// <summary>
    /// The content folder: the one set here (the desktop's <c>--content</c> option), else
    /// BREACHLINE_CONTENT, else the "content" folder beside the program. Never one found by
    /// looking round the working directory, where anyone could have left a folder of that name.
    /// </summary>
    public static string Root
    {
        get => root ??= Discover(Environment.GetEnvironmentVariable(Variable), AppContext.BaseDirectory);
        set => root = Path.GetFullPath(value);
    }

    public static string ScenesDir => Path.Combine(Root, "scenes");
    public static string TemplatesDir => Path.Combine(Root, "templates");

    // \z, not $: $ also matches before a final newline, which would let "Name\n" through.
    [GeneratedRegex(@"^[A-Za-z0-9_][A-Za-z0-9_-]{0,63}\z")]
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
        var real = RealPath(full);
        var realDir = RealPath(dir);
        if (real is null || realDir is null || !real.StartsWith(realDir + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            problem = $"{what} \"{name}\" is a link that leads out of the content folder ({Path.GetRelativePath(Root, full)})";
            return null;
        }
        return full;
    }

    /// <summary>
    /// Why the file at <paramref name="path"/>, inside the content folder, may not be read: its
    /// links lead out of the folder (the rule scenes and templates follow, for the level list and
    /// the sound recipes too); null when it may, or when it is not in the content folder at all.
    /// </summary>
    internal static string? LeavesContent(string path)
    {
        var full = Path.GetFullPath(path);
        var root = Path.GetFullPath(Root);
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(full)) return null;
        var real = RealPath(full);
        var realRoot = RealPath(root);
        if (real != null && realRoot != null && real.StartsWith(realRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return $"{Path.GetRelativePath(root, full)} is a link that leads out of the content folder";
    }

    /// <summary>Where <paramref name="path"/> really is, every link followed; null when that cannot be found out.</summary>
    static string? RealPath(string path)
    {
        var real = Posix.RealPath(path);
        if (real != null) return real;
        // Where the platform has no realpath, follow the links of the last step, which is all a plain name adds.
        try
        {
            var target = new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true);
            return Path.GetFullPath(target?.FullName ?? path);
        }
        catch (IOException) { return null; }
    }

    /// <summary>The content folder from the environment variable's value, else the one in <paramref name="programDir"/>.</summary>
    static string Discover(string? variable, string programDir) =>
        Path.GetFullPath(string.IsNullOrEmpty(variable) ? Path.Combine(programDir, "content") : variable);
}
