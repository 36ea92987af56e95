using Breachline.Engine.Storage;

namespace Breachline.Engine.Diagnostics;

/// <summary>How serious a log line is.</summary>
public enum LogLevel { Info, Warn, Error }

/// <summary>One line written through <see cref="Log"/>.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text, long Frame);

/// <summary>
/// The one log of the process: console, an optional file in the data folder and an in-memory
/// sink that tests and the error screen read. Every line is kept to one line (control characters
/// escaped, see <see cref="LogText"/>), so text from a file cannot forge another. The file is
/// rotated when it is opened, keeping the last <see cref="KeptFiles"/> runs, and a run writes at
/// most <see cref="MaxFileBytes"/> into it. The game runs on one thread; the lock only keeps a
/// stray background writer (the file sink's flush) from tearing a line.
/// </summary>
public static class Log
{
    const int MemoryCapacity = 4096;

    /// <summary>Log files kept in <c>logs/</c>: this run's <c>breachline.log</c> and the runs before it as <c>breachline.1.log</c>, ….</summary>
    public const int KeptFiles = 5;

    /// <summary>The most one run writes into its log file; later lines go to the console and memory only.</summary>
    public const long MaxFileBytes = 8L * 1024 * 1024;

    const string FileStem = "breachline";
    static readonly object Gate = new();
    static readonly List<LogEntry> Memory = new();
    static StreamWriter? file;
    static long fileBytes;
    static long errorCount;
    static readonly HashSet<string> Once = new();

    /// <summary>Whether lines are echoed to the console (the headless tests turn it off).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>The frame number stamped on new lines; the running scene keeps it current.</summary>
    public static long Frame { get; set; }

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warn(string text) => Write(LogLevel.Warn, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Logs an error only the first time this exact text is seen in the process.</summary>
    public static void ErrorOnce(string text)
    {
        lock (Gate) { if (!Once.Add(text)) return; }
        Write(LogLevel.Error, text);
    }

    /// <summary>Logs a warning only the first time this exact text is seen in the process.</summary>
    public static void WarnOnce(string text)
    {
        lock (Gate) { if (!Once.Add(text)) return; }
        Write(LogLevel.Warn, text);
    }

    /// <summary>Every error line written since the process started (or since <see cref="Clear"/>), including those no longer held in memory.</summary>
    public static long ErrorCount
    {
        get { lock (Gate) return errorCount; }
    }

    public static void Write(LogLevel level, string text)
    {
        var entry = new LogEntry(level, LogText.Escape(text), Frame);
        lock (Gate)
        {
            if (level == LogLevel.Error) errorCount++;
            if (Memory.Count >= MemoryCapacity) Memory.RemoveRange(0, MemoryCapacity / 4);
            Memory.Add(entry);
            if (file != null) WriteToFile(Format(entry));
        }
        if (ToConsole)
        {
            var w = level == LogLevel.Info ? Console.Out : Console.Error;
            w.WriteLine(Format(entry));
        }
    }

    static void WriteToFile(string line)
    {
        try
        {
            fileBytes += line.Length + 1;
            if (fileBytes > MaxFileBytes)
            {
                file!.WriteLine($"log: this run's log reached {MaxFileBytes / (1024 * 1024)} MB; later lines go to the console only");
                file.Dispose();
                file = null;
                return;
            }
            file!.WriteLine(line);
            file.Flush();
        }
        catch (IOException) { file = null; }
    }

    static string Format(LogEntry e) => e.Level switch
    {
        LogLevel.Error => "error: " + e.Text,
        LogLevel.Warn => "warn: " + e.Text,
        _ => e.Text,
    };

    /// <summary>A copy of the lines still held in memory, oldest first.</summary>
    public static List<LogEntry> Entries()
    {
        lock (Gate) return new List<LogEntry>(Memory);
    }

    /// <summary>Texts of the held lines at the given level or worse.</summary>
    public static List<string> Lines(LogLevel atLeast = LogLevel.Info)
    {
        var result = new List<string>();
        lock (Gate)
            foreach (var e in Memory)
                if (e.Level >= atLeast) result.Add(e.Text);
        return result;
    }

    /// <summary>Forgets the in-memory lines, the error count and the once-only texts (tests start clean).</summary>
    public static void Clear()
    {
        lock (Gate) { Memory.Clear(); Once.Clear(); errorCount = 0; }
    }

    /// <summary>
    /// Sends lines to <c>logs/breachline.log</c> under <paramref name="dataDir"/>, after moving the
    /// earlier runs' files one place down (the oldest of <see cref="KeptFiles"/> is dropped). A
    /// folder that cannot be written, or a log name that is not a regular file, is reported once
    /// and logging goes on without the file.
    /// </summary>
    public static void OpenFile(string dataDir)
    {
        try
        {
            var dir = Path.Combine(dataDir, "logs");
            Directory.CreateDirectory(dir);
            Rotate(dir);
            var path = Path.Combine(dir, FileStem + ".log");
            // Only a regular file (or none yet): opening a pipe for writing waits for a reader, and
            // the start of the game would wait with it; a device would take the log anywhere.
            if (Posix.KindOf(path) is not (Posix.Kind.Missing or Posix.Kind.Regular or Posix.Kind.Unknown))
            {
                Warn($"log: {path} is not a regular file (a pipe, socket, device or folder); logging to the console only");
                return;
            }
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            lock (Gate)
            {
                file?.Dispose();
                file = new StreamWriter(stream);
                fileBytes = stream.Length;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Warn($"log: cannot write the log file in {dataDir} ({ex.Message}); logging to the console only");
        }
    }

    static void Rotate(string dir)
    {
        static string Name(string dir, int run) => Path.Combine(dir, run == 0 ? FileStem + ".log" : $"{FileStem}.{run}.log");
        for (var run = KeptFiles - 1; run > 0; run--)
        {
            var older = Name(dir, run - 1);
            // A file that cannot be moved stays; this run then appends to it rather than losing it.
            try { if (File.Exists(older)) File.Move(older, Name(dir, run), overwrite: true); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Closes the log file, if one is open.</summary>
    public static void CloseFile()
    {
        lock (Gate) { file?.Dispose(); file = null; }
    }
}
