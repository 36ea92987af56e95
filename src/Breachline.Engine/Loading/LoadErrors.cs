using Breachline.Engine.Diagnostics;

namespace Breachline.Engine.Loading;

/// <summary>
/// The problems found in one content file, each with the JSON path where it was found
/// (e.g. <c>objects[14].components[2].fields.damage</c>). A file reports all its problems together.
/// </summary>
public sealed class LoadErrors
{
    /// <summary>
    /// Problems listed one by one; past them only a count is kept, so a file of nothing but
    /// mistakes (4 MB of unknown keys) costs one line more, not hundreds of thousands of lines.
    /// </summary>
    public const int MaxLines = 200;

    readonly List<string> lines = new();
    int unlisted;

    public LoadErrors(string file) { File = file; }

    /// <summary>The file name the errors belong to, as shown to the player ("level2.scene.json").</summary>
    public string File { get; }

    public bool Any => Count > 0;

    /// <summary>Every problem found, listed or only counted.</summary>
    public int Count => lines.Count + unlisted;

    /// <summary>Each problem as "file: path: message", and after the first <see cref="MaxLines"/> one line with how many more there are.</summary>
    public IReadOnlyList<string> Lines => unlisted == 0 ? lines : [.. lines, $"{File}: and {unlisted} more problems"];

    /// <summary>Adds a problem found at <paramref name="jsonPath"/>; text from the file in it is escaped to one line.</summary>
    public void Add(string jsonPath, string message)
    {
        if (lines.Count >= MaxLines) { unlisted++; return; }
        lines.Add(LogText.Escape(string.IsNullOrEmpty(jsonPath) ? $"{File}: {message}" : $"{File}: {jsonPath}: {message}"));
    }

    /// <summary>Takes over another file's problems (a template used by this scene), keeping their own file names.</summary>
    public void AddAll(LoadErrors other)
    {
        foreach (var line in other.lines)
        {
            if (lines.Count < MaxLines) lines.Add(line);
            else unlisted++;
        }
        unlisted += other.unlisted;
    }

    public override string ToString() => string.Join(Environment.NewLine, Lines);
}

/// <summary>
/// Problems a component reports about its own field values after a scene file set them. The
/// number checks (<c>FieldErrors.Checks.cs</c>) give every component the same wording.
/// </summary>
public sealed partial class FieldErrors
{
    internal readonly List<(string field, string message)> Items = new();

    /// <summary>Reports that <paramref name="field"/> (a field name, or "field[2].x") holds a bad value.</summary>
    public void Add(string field, string message) => Items.Add((field, message));

    public bool Any => Items.Count > 0;
}

/// <summary>A component that checks the values a scene file gave it (negative sizes, unknown names…) at load time.</summary>
public interface IValidated
{
    void Validate(FieldErrors errors);
}
