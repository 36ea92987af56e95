using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Breachline.Engine.Storage;

/// <summary>
/// What .NET cannot ask the file system on Linux and macOS: what kind of file a path names (a pipe
/// or a device looks like an empty regular file to <see cref="FileInfo"/>, and opening a pipe waits
/// for a writer forever), who owns it, where a path really leads once every link in it is
/// followed, flushing a folder's entries to disk after a rename, and an advisory lock on a folder
/// that every process of the game respects. Each answers "unknown" where the platform lacks the
/// call, and callers go on without it.
/// </summary>
static class Posix
{
    const int AtCurrentFolder = -100;
    const uint WantType = 0x1;
    const uint WantOwner = 0x8 | 0x10;
    const int FileTypeMask = 0xF000;
    const int RegularFile = 0x8000;
    const int DirectoryFile = 0x4000;
    // struct statx is laid out alike on every Linux architecture; stx_mode is a u16 at byte 28.
    const int StatxSize = 256;
    const int StatxModeOffset = 28;
    const int StatxUidOffset = 20;
    const int StatxGidOffset = 24;
    const int LockExclusive = 2;
    const int LockNoWait = 4;
    // Linux's O_CLOEXEC, so a program the game starts never inherits (and holds) a folder lock.
    const int CloseOnExec = 0x80000;
    // Larger than PATH_MAX on Linux (4096) and macOS (1024), as realpath requires.
    const int PathBuffer = 4097;

    /// <summary>The kinds of file a path may name, as far as callers care.</summary>
    public enum Kind { Unknown, Missing, Regular, Directory, Other }

    /// <summary>What <paramref name="path"/> names, following links; <see cref="Kind.Unknown"/> off Linux.</summary>
    public static Kind KindOf(string path)
    {
        if (!OperatingSystem.IsLinux()) return Kind.Unknown;
        var buffer = new byte[StatxSize];
        try
        {
            if (statx(AtCurrentFolder, Utf8(path), 0, WantType, buffer) != 0)
                return Marshal.GetLastPInvokeError() == 2 ? Kind.Missing : Kind.Unknown;
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            return Kind.Unknown;
        }
        var mode = BitConverter.ToUInt16(buffer, StatxModeOffset) & FileTypeMask;
        return mode switch
        {
            RegularFile => Kind.Regular,
            DirectoryFile => Kind.Directory,
            _ => Kind.Other,
        };
    }

    /// <summary>The user and group owning <paramref name="path"/> (links followed); null off Linux or when it cannot be asked.</summary>
    public static (uint User, uint Group)? OwnerOf(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var buffer = new byte[StatxSize];
        try
        {
            if (statx(AtCurrentFolder, Utf8(path), 0, WantOwner, buffer) != 0) return null;
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
        return (BitConverter.ToUInt32(buffer, StatxUidOffset), BitConverter.ToUInt32(buffer, StatxGidOffset));
    }

    /// <summary>Gives the open file <paramref name="file"/> to <paramref name="owner"/>; false where the process may not (or the platform cannot).</summary>
    public static bool GiveTo(SafeHandle file, (uint User, uint Group) owner)
    {
        if (OperatingSystem.IsWindows()) return false;
        try
        {
            return fchown(file, owner.User, owner.Group) == 0;
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
    }

    /// <summary>What an attempt to lock a folder came to.</summary>
    public enum LockResult { Taken, Busy, Unsupported, Failed }

    /// <summary>
    /// Tries once to take the exclusive advisory lock of <paramref name="folder"/>. On
    /// <see cref="LockResult.Taken"/> <paramref name="handle"/> holds it until closed (closing, or the
    /// process ending, lets it go). <see cref="LockResult.Busy"/>: another holder has it.
    /// </summary>
    public static LockResult TryLockFolder(string folder, out SafeFileHandle? handle)
    {
        handle = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return LockResult.Unsupported;
        try
        {
            var fd = open(Utf8(folder), OperatingSystem.IsLinux() ? CloseOnExec : 0);
            if (fd < 0) return LockResult.Failed;
            var opened = new SafeFileHandle(fd, ownsHandle: true);
            if (flock(opened, LockExclusive | LockNoWait) == 0)
            {
                handle = opened;
                return LockResult.Taken;
            }
            var error = Marshal.GetLastPInvokeError();
            opened.Dispose();
            // EWOULDBLOCK: 11 on Linux, 35 on macOS and FreeBSD.
            return error is 11 or 35 ? LockResult.Busy : LockResult.Failed;
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            return LockResult.Unsupported;
        }
    }

    /// <summary>Flushes <paramref name="folder"/>'s entries to disk, so a rename in it survives a power loss; false where that cannot be done.</summary>
    public static bool SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return false;
        try
        {
            var fd = open(Utf8(folder), 0);
            if (fd < 0) return false;
            var synced = fsync(fd) == 0;
            _ = close(fd);
            return synced;
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
    }

    /// <summary>The absolute path <paramref name="path"/> leads to with every link and ".." resolved; null when it does not exist or the platform cannot tell.</summary>
    public static string? RealPath(string path)
    {
        if (OperatingSystem.IsWindows()) return null;
        var resolved = new byte[PathBuffer];
        try
        {
            if (realpath(Utf8(path), resolved) == IntPtr.Zero) return null;
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
        var length = Array.IndexOf(resolved, (byte)0);
        return Encoding.UTF8.GetString(resolved, 0, length < 0 ? resolved.Length : length);
    }

    static byte[] Utf8(string path)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(path) + 1];
        Encoding.UTF8.GetBytes(path, bytes);
        return bytes;
    }

    [DllImport("libc", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    // The buffer is a blittable array, pinned for the call, so what statx writes lands in it.
    static extern int statx(int dirfd, byte[] path, int flags, uint mask, [Out] byte[] buffer);

    [DllImport("libc")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    static extern IntPtr realpath(byte[] path, [Out] byte[] resolved);

    [DllImport("libc", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    static extern int open(byte[] path, int flags);

    [DllImport("libc")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    static extern int flock(SafeHandle fd, int operation);

    [DllImport("libc", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    static extern int fchown(SafeHandle fd, uint owner, uint group);

    [DllImport("libc")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    static extern int close(int fd);
}
