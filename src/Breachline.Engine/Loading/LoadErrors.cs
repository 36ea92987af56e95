using Breachline.Engine.Diagnostics;

namespace Breachline.Engine.Loading;

/// <summary>
/// The problems found in one content file, each with the JSON path where it was found
/// (e.g. <c>objects[14].components[2].fields.damage</c>). A file reports all its problems together.
/// </summary>
public sealed class LoadErrors
{
    readonly List<string> lines = new();

    public LoadErrors(string file) { File = file; }

    /// <summary>The file name the errors belong to, as shown to the player ("level2.scene.json").</summary>
    public string File { get; }

    public bool Any => lines.Count > 0;
    public int Count => lines.Count;

    /// <summary>Each problem as "file: path: message".</summary>
    public IReadOnlyList<string> Lines => lines;

    /// <summary>Adds a problem found at <paramref name="jsonPath"/>; text from the file in it is escaped to one line.</summary>
    public void Add(string jsonPath, string message) =>
        lines.Add(LogText.Escape(string.IsNullOrEmpty(jsonPath) ? $"{File}: {message}" : $"{File}: {jsonPath}: {message}"));

    /// <summary>Takes over another file's problems (a template used by this scene), keeping their own file names.</summary>
    public void AddAll(LoadErrors other) => lines.AddRange(other.lines);

    public override string ToString() => string.Join(Environment.NewLine, lines);
}
