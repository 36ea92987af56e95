using System.Globalization;
using System.Text.Json;
using Breachline.Engine.Diagnostics;

namespace Breachline.Engine.Storage;

/// <summary>
/// The device's persistent string store: one JSON object in <c>prefs.json</c> in the data folder.
/// Writes are atomic (temp file, flush to disk, rename), so a killed process leaves either the old
/// file or the new one. A file that cannot be read as a JSON object is moved aside to
/// <c>prefs.json.corrupt-&lt;time&gt;</c> and play goes on with defaults; a folder that cannot be
/// written is reported once and the values live on in memory.
/// </summary>
public sealed class KeyValueStore
{
    public const string FileName = "prefs.json";

    readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    readonly string? path;
    bool dirty;
    bool reportedUnwritable;

    /// <summary>Opens the store in <paramref name="dataDir"/>; null keeps it in memory only (tests, tools).</summary>
    public KeyValueStore(string? dataDir)
    {
        DataDir = dataDir;
        if (dataDir is null) return;
        path = Path.Combine(dataDir, FileName);
        Load();
    }

    /// <summary>The folder holding the file, or null for a memory-only store.</summary>
    public string? DataDir { get; }

    /// <summary>Where the unreadable file was moved at start-up, if it was.</summary>
    public string? MovedAsideTo { get; private set; }

    /// <summary>True while the folder refused a write; values are kept in memory meanwhile.</summary>
    public bool Unwritable { get; private set; }

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>The stored text of <paramref name="key"/>, or <paramref name="fallback"/> when absent.</summary>
    public string GetString(string key, string fallback = "") => values.TryGetValue(key, out var v) ? v : fallback;

    /// <summary>Sets the text of <paramref name="key"/> in memory; <see cref="Save"/> writes it to disk.</summary>
    public void SetString(string key, string value)
    {
        values[key] = value;
        dirty = true;
    }

    public void DeleteKey(string key) { if (values.Remove(key)) dirty = true; }

    public IReadOnlyCollection<string> Keys => values.Keys;

    /// <summary>Writes every value to disk now, atomically. Returns false (after logging once) when the folder refuses it.</summary>
    public bool Save()
    {
        if (path is null) { dirty = false; return true; }
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(DataDir!);
            var bytes = Serialize();
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            dirty = false;
            if (Unwritable)
            {
                Unwritable = false;
                Log.Info($"store: {path} is writable again");
            }
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Unwritable = true;
            if (!reportedUnwritable)
            {
                reportedUnwritable = true;
                Log.Error($"store: cannot write {path} ({ex.Message}); progress is kept in memory for this session");
            }
            try { if (File.Exists(temp)) File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>Writes to disk if anything changed since the last write.</summary>
    public void SaveIfChanged() { if (dirty) Save(); }

    byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in values) w.WriteString(k, v);
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return;
            bytes = File.ReadAllBytes(path!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"store: cannot read {path} ({ex.Message}); starting with defaults");
            return;
        }
        string? problem = null;
        // Editors on some systems save UTF-8 with a byte order mark; the file is still good.
        ReadOnlyMemory<byte> json = bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsMemory(3) : bytes;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                problem = $"expected a JSON object, found {doc.RootElement.ValueKind}";
            else
                foreach (var p in doc.RootElement.EnumerateObject())
                    // A hand-edited file may hold a bare number or bool; keep its text, callers parse defensively.
                    values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
        }
        catch (JsonException ex)
        {
            problem = $"line {(ex.LineNumber ?? 0) + 1}, column {(ex.BytePositionInLine ?? 0) + 1}: {ex.Message}";
        }
        catch (InvalidOperationException ex)
        {
            // Well-formed JSON whose strings are not valid UTF-8.
            problem = ex.Message;
        }
        if (problem is null) return;
        values.Clear();
        var aside = AsideName();
        try
        {
            File.Move(path!, aside);
            MovedAsideTo = aside;
            Log.Error($"store: {path} is unreadable ({problem}); kept it as {aside} and started with defaults");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"store: {path} is unreadable ({problem}) and could not be moved aside ({ex.Message}); starting with defaults");
        }
    }

    /// <summary>A name beside the file that no earlier unreadable file took, so none of them is overwritten.</summary>
    string AsideName()
    {
        var stem = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var name = stem;
        for (var n = 2; File.Exists(name); n++) name = $"{stem}-{n}";
        return name;
    }

    /// <summary>The data folder: <c>--data-dir</c>, else BREACHLINE_DATA_DIR, else $XDG_DATA_HOME/breachline, else ~/.local/share/breachline.</summary>
    public static string ResolveDataDir(string? fromCommandLine)
    {
        if (!string.IsNullOrEmpty(fromCommandLine)) return Path.GetFullPath(fromCommandLine);
        var env = Environment.GetEnvironmentVariable("BREACHLINE_DATA_DIR");
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg)) return Path.Combine(xdg, "breachline");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "breachline");
    }
}
