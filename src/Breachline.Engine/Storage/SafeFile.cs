using System.Globalization;

namespace Breachline.Engine.Storage;

/// <summary>
/// Reads a file that the game did not write itself and so cannot trust: a save, a scene, a
/// template. Only regular files are read (a pipe would wait forever, a device never ends), and
/// never more than a cap, so a link to an endless or a huge file costs one refusal, not the
/// machine's memory.
/// </summary>
public static class SafeFile
{
    /// <summary>
    /// The bytes of <paramref name="path"/> (links followed), or null with the reason when it is
    /// missing, not a regular file, unreadable or longer than <paramref name="maxBytes"/>.
    /// </summary>
    public static byte[]? Read(string path, long maxBytes, out string? problem)
    {
        problem = KindProblem(path);
        if (problem != null) return null;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
            if (stream.CanSeek && stream.Length > maxBytes)
            {
                problem = $"it is {Size(stream.Length)} long; files over {Size(maxBytes)} are refused";
                return null;
            }
            // Read to the cap and one byte past it: a file that grows while it is read is caught too.
            var buffer = new byte[stream.CanSeek ? stream.Length + 1 : Math.Min(maxBytes + 1, 64 * 1024)];
            var length = 0;
            while (true)
            {
                if (length == buffer.Length)
                {
                    if (length > maxBytes) break;
                    Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, (long)buffer.Length * 2));
                }
                var n = stream.Read(buffer, length, buffer.Length - length);
                if (n == 0) break;
                length += n;
            }
            if (length > maxBytes)
            {
                problem = $"it is longer than {Size(maxBytes)}; files over that are refused";
                return null;
            }
            Array.Resize(ref buffer, length);
            return buffer;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return null;
        }
    }

    /// <summary>
    /// <paramref name="path"/> opened for reading as a stream, under the same rules as
    /// <see cref="Read"/>, for a file read a piece at a time; null with the reason.
    /// </summary>
    public static FileStream? OpenRead(string path, long maxBytes, out string? problem)
    {
        problem = KindProblem(path);
        if (problem != null) return null;
        try
        {
            var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 64 * 1024, FileOptions.SequentialScan);
            if (stream.Length <= maxBytes) return stream;
            problem = $"it is {Size(stream.Length)} long; files over {Size(maxBytes)} are refused";
            stream.Dispose();
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return null;
        }
    }

    /// <summary>Why <paramref name="path"/> is not a regular file that exists, or null when it is (or the platform cannot tell).</summary>
    static string? KindProblem(string path) => Posix.KindOf(path) switch
    {
        Posix.Kind.Missing => "it does not exist",
        Posix.Kind.Directory => "it is a folder",
        Posix.Kind.Other => "it is not a regular file (a pipe, socket or device)",
        Posix.Kind.Regular => null,
        _ => Directory.Exists(path) ? "it is a folder" : File.Exists(path) ? null : "it does not exist",
    };

    /// <summary>Flushes the entries of <paramref name="folder"/> to disk where the platform allows; false where it does not.</summary>
    public static bool SyncFolder(string folder) => Posix.SyncFolder(folder);

    /// <summary>A byte count as people read it: "2 GB", "1 MB", "2.5 KB", "12 bytes".</summary>
    static string Size(long bytes) => bytes switch
    {
        >= 1024L * 1024 * 1024 => string.Create(CultureInfo.InvariantCulture, $"{bytes / (1024.0 * 1024.0 * 1024.0):0.#} GB"),
        >= 1024 * 1024 => string.Create(CultureInfo.InvariantCulture, $"{bytes / (1024.0 * 1024.0):0.#} MB"),
        >= 1024 => string.Create(CultureInfo.InvariantCulture, $"{bytes / 1024.0:0.#} KB"),
        _ => string.Create(CultureInfo.InvariantCulture, $"{bytes} bytes"),
    };
}
