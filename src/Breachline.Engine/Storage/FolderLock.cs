using System.Diagnostics;
using Microsoft.Win32.SafeHandles;

namespace Breachline.Engine.Storage;

/// <summary>
/// The advisory lock every copy of the game takes on a folder while it reads, merges and replaces
/// a file there, so two copies saving at once take turns instead of each writing what it read
/// before the other's write. The lock is the operating system's own: it goes with the process, so
/// a copy that crashes or is killed mid-save never leaves the folder locked. Where the platform
/// or the file system has no such lock (some network folders), saving goes on without it: the
/// merge still keeps what the other copy saved before, only two saves in the same instant may race.
/// </summary>
sealed class FolderLock : IDisposable
{
    readonly SafeFileHandle? handle;

    FolderLock(SafeFileHandle? handle) => this.handle = handle;

    /// <summary>False where the folder cannot be locked and the holder only stands in for the lock.</summary>
    public bool Held => handle != null;

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>, waiting up to <paramref name="wait"/> for another
    /// holder to let it go; null with the reason when it stays busy. A folder this file system
    /// cannot lock gives a holder that holds nothing, with the reason in <paramref name="problem"/>.
    /// </summary>
    public static FolderLock? Take(string folder, TimeSpan wait, out string? problem)
    {
        problem = null;
        var watch = Stopwatch.StartNew();
        while (true)
        {
            switch (Posix.TryLockFolder(folder, out var handle))
            {
                case Posix.LockResult.Taken:
                    return new FolderLock(handle);
                case Posix.LockResult.Unsupported:
                    return new FolderLock(null);
                case Posix.LockResult.Failed:
                    problem = $"{folder} cannot be locked here";
                    return new FolderLock(null);
            }
            // Another copy saves in a few milliseconds; one that holds the lock this long is stopped or stuck.
            if (watch.Elapsed >= wait)
            {
                problem = $"another copy of the game has held the lock on {folder} for over {wait.TotalSeconds:0.#} s";
                return null;
            }
            Thread.Sleep(1);
        }
    }

    public void Dispose() => handle?.Dispose();
}
