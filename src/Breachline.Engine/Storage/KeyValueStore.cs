using System.Globalization;
using System.Text.Json;
using Breachline.Engine.Diagnostics;

namespace Breachline.Engine.Storage;

/// <summary>
/// The device's persistent string store: one JSON object in <c>prefs.json</c> in the data folder.
/// Writes are atomic (see <see cref="AtomicFile"/>), so a killed process or a second process on the
/// same folder leaves a whole file. Whatever the file is, the store never destroys it:
/// <list type="bullet">
/// <item>a file that cannot be read (no permission, an I/O error, not a regular file, over
/// <see cref="MaxFileBytes"/>) is left untouched and nothing is saved this run;</item>
/// <item>a file that is read but is not a JSON object of valid UTF-8 text (a lone surrogate escape
/// and NUL included) is moved aside to <c>prefs.json.corrupt-&lt;time&gt;</c> and play goes on
/// with defaults;</item>
/// <item>a read-only file is read, and changes are kept in memory only;</item>
/// <item>a symbolic link is written through to its target.</item>
/// </list>
/// A folder that refuses a write is reported (at most once per <see cref="FailureReportInterval"/>,
/// with a count of the failures in between) and the values live on in memory.
/// </summary>
public sealed class KeyValueStore
{
    public const string FileName = "prefs.json";

    /// <summary>The largest <c>prefs.json</c> read; a few numbers and switches take a few dozen bytes.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>How often failed saves are reported at most.</summary>
    public static readonly TimeSpan FailureReportInterval = TimeSpan.FromSeconds(10);

    /// <summary>A stored value: text set by the game, or the JSON a hand-edited file held, kept as it was.</summary>
    readonly record struct Entry(string Text, bool IsJson);

    readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    readonly string? path;
    readonly TimeProvider time;
    long lastReport = -1;
    int unreported;

    /// <summary>Opens the store in <paramref name="dataDir"/>; null keeps it in memory only (tests, tools).</summary>
    public KeyValueStore(string? dataDir) : this(dataDir, TimeProvider.System) { }

    /// <summary>Opens the store in <paramref name="dataDir"/>, timing its failure reports by <paramref name="time"/>.</summary>
    public KeyValueStore(string? dataDir, TimeProvider time)
    {
        this.time = time;
        DataDir = dataDir;
        if (dataDir is null) return;
        path = Path.Combine(dataDir, FileName);
        Load();
    }

    /// <summary>The folder holding the file, or null for a memory-only store.</summary>
    public string? DataDir { get; }

    /// <summary>Where the unreadable file was moved at start-up, if it was.</summary>
    public string? MovedAsideTo { get; private set; }

    /// <summary>True while the last save failed; values are kept in memory meanwhile.</summary>
    public bool Unwritable { get; private set; }

    /// <summary>Why nothing is written this run (the file could not be read, or is read-only); null when saves go to disk.</summary>
    public string? ReadOnlyReason { get; private set; }

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>The stored text of <paramref name="key"/>, or <paramref name="fallback"/> when absent.</summary>
    public string GetString(string key, string fallback = "") => values.TryGetValue(key, out var v) ? v.Text : fallback;

    /// <summary>
    /// Sets the text of <paramref name="key"/> in memory; <see cref="Save"/> writes it to disk. Text
    /// the file could not hold and read back (a lone surrogate, NUL) is refused with an error and
    /// the key keeps its value: saved, it would make the whole file unreadable at the next start.
    /// </summary>
    public void SetString(string key, string value)
    {
        if ((StoredText.Problem(key) ?? StoredText.Problem(value)) is { } problem)
        {
            Log.Error($"store: refused to set {StoredText.Quote(key)}: {problem}; it keeps its value");
            return;
        }
        values[key] = new Entry(value, false);
    }

    public void DeleteKey(string key) => values.Remove(key);

    public IReadOnlyCollection<string> Keys => values.Keys;

    /// <summary>Writes every value to disk now, atomically. False when this run does not save (see <see cref="ReadOnlyReason"/>) or the write failed (logged).</summary>
    public bool Save()
    {
        if (path is null) return true;
        if (ReadOnlyReason != null) return false;
        try
        {
            Directory.CreateDirectory(DataDir!);
            AtomicFile.Write(path, Serialize());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Failed(ex.Message);
            return false;
        }
        if (Unwritable)
        {
            Unwritable = false;
            var missed = unreported > 0 ? $" ({unreported} more failed save(s) were not reported)" : "";
            Log.Info($"store: {path} is writable again{missed}");
            unreported = 0;
            lastReport = -1;
        }
        return true;
    }

    void Failed(string why)
    {
        Unwritable = true;
        var now = time.GetTimestamp();
        if (lastReport >= 0 && time.GetElapsedTime(lastReport, now) < FailureReportInterval)
        {
            unreported++;
            return;
        }
        var missed = unreported > 0 ? $" ({unreported} more failed since the last report)" : "";
        Log.Error($"store: cannot write {path} ({why}); progress is kept in memory for this session{missed}");
        lastReport = now;
        unreported = 0;
    }

    byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in values)
            {
                w.WritePropertyName(k);
                if (v.IsJson) w.WriteRawValue(v.Text);
                else w.WriteStringValue(v.Text);
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    void Load()
    {
        string target;
        try { target = AtomicFile.Target(path!); }
        catch (IOException ex)
        {
            KeepUntouched($"its link cannot be followed: {ex.Message}");
            return;
        }
        AtomicFile.RemoveAbandoned(path!);
        // Nothing there (a first run, or a link whose target is still to be written): defaults.
        if (!File.Exists(target) && !Directory.Exists(target)) return;
        var bytes = SafeFile.Read(target, MaxFileBytes, out var unreadable);
        if (bytes is null)
        {
            KeepUntouched(unreadable!);
            return;
        }
        var problem = Parse(bytes);
        if (problem != null)
        {
            values.Clear();
            MoveAside(target, problem);
            return;
        }
        if (File.GetAttributes(target).HasFlag(FileAttributes.ReadOnly))
        {
            ReadOnlyReason = "it is read-only";
            Log.Warn($"store: {path} is read-only; it is left as it is and changes are kept in memory for this run");
        }
    }

    void KeepUntouched(string why)
    {
        ReadOnlyReason = why;
        Log.Error($"store: cannot read {path} ({why}); it is left as it is, play starts with defaults and nothing is saved this run");
    }

    /// <summary>Reads the file's values; the located reason when it is not a JSON object of text the store can hold.</summary>
    string? Parse(byte[] bytes)
    {
        // Editors on some systems save UTF-8 with a byte order mark; the file is still good.
        var body = bytes.AsMemory(bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0);
        if (StoredText.FindProblem(body.Span) is { } problem) return problem;
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return $"expected a JSON object, found {doc.RootElement.ValueKind}";
            foreach (var p in doc.RootElement.EnumerateObject())
                // A hand-edited file may hold a bare number, a bool or more: keep its JSON, callers parse defensively.
                values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? new Entry(p.Value.GetString()!, false) : new Entry(p.Value.GetRawText(), true);
            return null;
        }
        catch (JsonException ex)
        {
            return StoredText.Reason(body.Span, ex);
        }
    }

    void MoveAside(string target, string problem)
    {
        var aside = AsideName(target);
        try
        {
            File.Move(target, aside);
            MovedAsideTo = aside;
            Log.Error($"store: {path} is unreadable ({problem}); kept it as {aside} and started with defaults");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            KeepUntouched($"{problem}, and it could not be moved aside: {ex.Message}");
        }
    }

    /// <summary>A name beside the file that no earlier unreadable file took, so none of them is overwritten.</summary>
    static string AsideName(string target)
    {
        var stem = target + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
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
