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
