using System.Globalization;
using System.Text.Json;
using Breachline.Engine.Diagnostics;

namespace Breachline.Engine.Storage;

/// <summary>
/// The device's persistent string store: one JSON object in <c>prefs.json</c> in the data folder.
/// Writes are atomic (see <see cref="AtomicFile"/>), so a killed process leaves a whole file.
/// Several copies of the game may share one data folder: a save writes only what this copy
/// changed since its last save, merged onto the file as it is on disk at that moment, under an
/// advisory lock on the folder (see <see cref="FolderLock"/>), so no copy writes back a stale view
/// over another's progress. A key whose values are joined rather than replaced (a count that only
/// grows) says so through <see cref="SetMerge"/>. Whatever the file is, the store never destroys it:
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
/// with a count of the failures in between) and the values live on in memory until a save works.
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

    Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    // What this copy set or removed since its last good save: all it writes, over what the file holds then.
    readonly Dictionary<string, Entry?> changed = new(StringComparer.Ordinal);
    readonly Dictionary<string, Func<string, string, string>> merges = new(StringComparer.Ordinal);
    readonly string? path;
    readonly TimeProvider time;
    long lastReport = -1;
    int unreported;
    bool lockWarned;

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

    /// <summary>Where the unreadable file was moved at start-up (or at a later save that found it broken), if it was.</summary>
    public string? MovedAsideTo { get; private set; }

    /// <summary>True while the last save failed; values are kept in memory meanwhile.</summary>
    public bool Unwritable { get; private set; }

    /// <summary>Why nothing is written this run (the file could not be read, or is read-only); null when saves go to disk.</summary>
    public string? ReadOnlyReason { get; private set; }

    /// <summary>How long a save waits for another copy of the game to finish its own before it gives up (and tries again at the next save).</summary>
    internal TimeSpan LockWait { get; set; } = TimeSpan.FromSeconds(2);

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
        var entry = new Entry(value, false);
        values[key] = entry;
        changed[key] = entry;
    }

    public void DeleteKey(string key)
    {
        values.Remove(key);
        changed[key] = null;
    }

    public IReadOnlyCollection<string> Keys => values.Keys;

    /// <summary>
    /// Says how <paramref name="key"/> is saved when the file already holds a value for it (written
    /// by another copy of the game since this one read it): <paramref name="merge"/> gets the text
    /// on disk and this copy's, and returns the text to keep. Without one, this copy's value wins.
    /// </summary>
    public void SetMerge(string key, Func<string, string, string> merge) => merges[key] = merge;

    /// <summary>
    /// Writes this copy's changes to disk now, atomically, merged onto the file as it is. False when
    /// this run does not save (see <see cref="ReadOnlyReason"/>) or the write failed (logged); the
    /// changes are then kept and written by the next save that works.
    /// </summary>
    public bool Save()
    {
        if (path is null)
        {
            changed.Clear();
            return true;
        }
        if (ReadOnlyReason != null) return false;
        // Nothing of this copy's to write: the file is another copy's business, and stays as it is.
        if (changed.Count == 0) return true;
        try
        {
            Directory.CreateDirectory(DataDir!);
            var target = AtomicFile.Target(path);
            using (var held = FolderLock.Take(Path.GetDirectoryName(target)!, LockWait, out var lockProblem))
            {
                if (held is null)
                {
                    Failed(lockProblem!);
                    return false;
                }
                if (lockProblem != null && !lockWarned)
                {
                    lockWarned = true;
                    Log.Warn($"store: {lockProblem}; saves of {path} go on without the lock, so two copies of the game saving in the same instant may race");
                }
                if (OnDisk(target, out var unreadable) is not { } onDisk)
                {
                    Failed(unreadable!);
                    return false;
                }
                var merged = Merge(onDisk);
                AtomicFile.Write(path, Serialize(merged));
                values = merged;
                changed.Clear();
            }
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

    /// <summary>
    /// The values the file holds now, the base this copy's changes go onto; null with the reason
    /// when it cannot be read. A file gone (removed by hand) or broken since this copy read it
    /// gives way to what this copy last knew, so a save never drops progress it has seen.
    /// </summary>
    Dictionary<string, Entry>? OnDisk(string target, out string? unreadable)
    {
        unreadable = null;
        if (!File.Exists(target) && !Directory.Exists(target)) return new Dictionary<string, Entry>(values, StringComparer.Ordinal);
        var bytes = SafeFile.Read(target, MaxFileBytes, out unreadable);
        if (bytes is null) return null;
        var onDisk = new Dictionary<string, Entry>(StringComparer.Ordinal);
        if (Parse(bytes, onDisk) is not { } problem) return onDisk;
        MoveAside(target, problem, "kept it as {0} and saved what this copy knows");
        // Not even moved aside: it stays, and so does everything this copy would save.
        if (ReadOnlyReason != null)
        {
            unreadable = ReadOnlyReason;
            return null;
        }
        return new Dictionary<string, Entry>(values, StringComparer.Ordinal);
    }

    /// <summary><paramref name="onDisk"/> with this copy's changes applied, each through its key's merge where it has one.</summary>
    Dictionary<string, Entry> Merge(Dictionary<string, Entry> onDisk)
    {
        foreach (var (key, mine) in changed)
        {
            if (mine is not { } set)
            {
                onDisk.Remove(key);
                continue;
            }
            onDisk[key] = onDisk.TryGetValue(key, out var theirs) && merges.TryGetValue(key, out var merge)
                ? Merged(key, theirs, set, merge)
                : set;
        }
        return onDisk;
    }

    static Entry Merged(string key, Entry theirs, Entry mine, Func<string, string, string> merge)
    {
        string kept;
        try { kept = merge(theirs.Text, mine.Text); }
        catch (Exception ex)
        {
            Log.Error($"store: merging {StoredText.Quote(key)} threw {ex.GetType().Name}: {ex.Message}; this copy's value is saved");
            return mine;
        }
        if (kept == theirs.Text) return theirs;
        if (kept == mine.Text) return mine;
        if (StoredText.Problem(kept) is { } problem)
        {
            Log.Error($"store: merging {StoredText.Quote(key)} gave text the file cannot hold ({problem}); this copy's value is saved");
            return mine;
        }
        return new Entry(kept, false);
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

    static byte[] Serialize(Dictionary<string, Entry> entries)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in entries)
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
        var problem = Parse(bytes, values);
        if (problem != null)
        {
            values.Clear();
            MoveAside(target, problem, "kept it as {0} and started with defaults");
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

    /// <summary>Reads the file's values into <paramref name="into"/>; the located reason when it is not a JSON object of text the store can hold.</summary>
    static string? Parse(byte[] bytes, Dictionary<string, Entry> into)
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
                into[p.Name] = p.Value.ValueKind == JsonValueKind.String ? new Entry(p.Value.GetString()!, false) : new Entry(p.Value.GetRawText(), true);
            return null;
        }
        catch (JsonException ex)
        {
            return StoredText.Reason(body.Span, ex);
        }
    }

    /// <summary>Moves the broken file aside and logs it with <paramref name="outcome"/> ("{0}" for where it went); when it cannot be moved, nothing is saved this run.</summary>
    void MoveAside(string target, string problem, string outcome)
    {
        var aside = AsideName(target);
        try
        {
            File.Move(target, aside);
            MovedAsideTo = aside;
            Log.Error($"store: {path} is unreadable ({problem}); {string.Format(CultureInfo.InvariantCulture, outcome, aside)}");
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
