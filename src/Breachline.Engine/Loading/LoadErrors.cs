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
