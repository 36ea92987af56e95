using System.Globalization;

namespace Breachline.Engine.Storage;

/// <summary>
/// Replaces a file's contents so that a crash, a power loss or a second process writing at the
/// same moment leaves either the old file or the new one, whole: the bytes go to a temp file of
/// this write's own beside the file, are flushed to disk, renamed onto it, and the folder's entry
/// is flushed too. A file that is a symbolic link is written through: the link stays and its
/// target gets the new contents.
/// </summary>
static class AtomicFile
{
    static int writes;

    /// <summary>How old a temp file must be before it counts as left behind by a crash; no live write takes a fraction of this.</summary>
    static readonly TimeSpan Abandoned = TimeSpan.FromMinutes(10);

    /// <summary>The file <paramref name="path"/> stands for: itself, or the end of its chain of links (which may not exist yet).</summary>
    public static string Target(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is null) return path;
        return info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path;
    }

    /// <summary>
    /// Removes the temp files that writes of <paramref name="path"/> left behind when their process
    /// died, leaving alone the recent ones another process may still be writing. Only names of the
    /// exact form <see cref="Write"/> gives its temp files are touched: whatever else lies beside the
    /// file (the user's own "prefs.json.old.tmp", another program's files beside a linked target)
    /// was not written here.
    /// </summary>
    public static void RemoveAbandoned(string path)
    {
        var target = Target(path);
        var folder = Path.GetDirectoryName(target)!;
        var name = Path.GetFileName(target);
        try
        {
            foreach (var temp in Directory.EnumerateFiles(folder, name + ".*.tmp"))
            {
                if (!IsTempName(Path.GetFileName(temp), name)) continue;
                if (new FileInfo(temp).LinkTarget != null) continue;
                if (DateTime.UtcNow - File.GetLastWriteTimeUtc(temp) < Abandoned) continue;
                try { File.Delete(temp); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Whether <paramref name="candidate"/> is a name <see cref="Write"/> gives a temp file of <paramref name="fileName"/>: "NAME.PID-N-XXXXXXXX.tmp".</summary>
    internal static bool IsTempName(string candidate, string fileName)
    {
        if (!candidate.StartsWith(fileName + ".", StringComparison.Ordinal) || !candidate.EndsWith(".tmp", StringComparison.Ordinal)) return false;
        var parts = candidate[(fileName.Length + 1)..^4].Split('-');
        return parts.Length == 3
            && parts[0].Length > 0 && parts[0].All(char.IsAsciiDigit)
            && parts[1].Length > 0 && parts[1].All(char.IsAsciiDigit)
            && parts[2].Length == 8 && parts[2].All(char.IsAsciiHexDigitLower);
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> as the whole of <paramref name="path"/>'s target; throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot. The
    /// new file keeps the old one's permissions (a private file stays private) and, where the
    /// process may give it away, its owner and group.
    /// Returns whether the folder's entry was flushed to disk after the rename too: false where
    /// the platform has no way to, and the new file may then still be lost to a power cut.
    /// </summary>
    public static bool Write(string path, ReadOnlySpan<byte> bytes)
    {
        var target = Target(path);
        var folder = Path.GetDirectoryName(target)!;
        // Unique per write, so two processes (or two stores) never write into, or remove, each other's temp file.
        var temp = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture,
            $"{Path.GetFileName(target)}.{Environment.ProcessId}-{Interlocked.Increment(ref writes)}-{Random.Shared.Next():x8}.tmp"));
        var (mode, owner) = Keeping(target);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        // Created no wider than the old file, so its contents are never readable by more people even for a moment.
        if (mode is { } created && !OperatingSystem.IsWindows()) options.UnixCreateMode = created;
        try
        {
            using (var fs = new FileStream(temp, options))
            {
                // The creation mode passes through the umask; this sets it exactly (group write kept, say).
                if (mode is { } exact && !OperatingSystem.IsWindows()) File.SetUnixFileMode(fs.SafeFileHandle, exact);
                if (owner is { } o) Posix.GiveTo(fs.SafeFileHandle, o);
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            throw;
        }
        // Without this a power loss could bring back the old entry, and with it the old file.
        return SafeFile.SyncFolder(folder);
    }

    /// <summary>The permissions and owner of the file being replaced, to give its successor; nothing for a new file or off Unix.</summary>
    static (UnixFileMode? Mode, (uint User, uint Group)? Owner) Keeping(string target)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(target)) return (null, null);
        try
        {
            return (File.GetUnixFileMode(target), Posix.OwnerOf(target));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return (null, null);
        }
    }
}
