using System.Text.Json;
using Breachline.Engine.Loading;

namespace Breachline.Desktop.Hosting;

/// <summary>
/// The level list in <c>content/levels.json</c>: numbered entries naming each level's scene. The
/// host reads it to start a level straight from the command line, as the menu would.
/// </summary>
public static class LevelList
{
    public static string FilePath => Path.Combine(ContentPaths.Root, "levels.json");

    /// <summary>The scene of level <paramref name="number"/>, or null with the reason (missing file, bad JSON, no such level).</summary>
    public static string? SceneOf(int number, out string? problem)
    {
        problem = null;
        string text;
        try { text = File.ReadAllText(FilePath); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"levels.json: cannot be read ({ex.Message})";
            return null;
        }
        return SceneOf(text, number, out problem);
    }

    /// <summary>The same lookup over JSON text already read.</summary>
    public static string? SceneOf(string json, int number, out string? problem)
    {
        problem = null;
        var known = new List<int>();
        string? found = null;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Array) { problem = "levels.json: expected a list of {\"number\", \"scene\"} entries"; return null; }
            var index = 0;
            foreach (var entry in doc.RootElement.EnumerateArray())
            {
                if (entry.ValueKind != JsonValueKind.Object
                    || !entry.TryGetProperty("number", out var n) || n.ValueKind != JsonValueKind.Number || !n.TryGetInt32(out var num)
                    || !entry.TryGetProperty("scene", out var s) || s.ValueKind != JsonValueKind.String)
                {
                    problem = $"levels.json: [{index}]: expected {{\"number\": N, \"scene\": \"Name\"}}";
                    return null;
                }
                // The whole list is checked, so a level listed twice is caught whichever one is asked for.
                if (known.Contains(num))
                {
                    problem = $"levels.json: [{index}]: level {num} is listed twice";
                    return null;
                }
                if (num == number) found = s.GetString();
                known.Add(num);
                index++;
            }
            if (found != null) return found;
        }
        catch (JsonException ex)
        {
            problem = $"levels.json: invalid JSON at line {(ex.LineNumber ?? 0) + 1}";
            return null;
        }
        problem = known.Count == 0
            ? $"levels.json: level {number} not found (the list is empty)"
            : $"levels.json: level {number} not found (levels: {string.Join(", ", known)})";
        return null;
    }
}
