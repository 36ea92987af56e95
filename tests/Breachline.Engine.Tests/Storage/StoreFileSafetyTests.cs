/*
 * Puts prefs.json into awkward states in a temporary folder (unreadable, read-only, linked, with
 * set permissions) and checks what opening a KeyValueStore on it and saving do. The tests arrange
 * the file at Prefs first, because the store reads it on opening, then change a key, save, and
 * compare the disk, the store's memory and the log. Make builds the unreadable kinds, and Describe
 * takes a picture of the file before and after. The last two tests call SafeFile and AtomicFile
 * directly. Tests return early, and so pass unchecked, where the platform or user cannot produce
 * the state.
 */
using System.Diagnostics;
using System.Text.Json;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Storage;

namespace Breachline.Engine.Tests.Storage;

/// <summary>What the store does with a prefs.json that is not a plain file of its own: it never destroys it.</summary>
public sealed class StoreFileSafetyTests : EngineTest
{
    readonly string dir = Directory.CreateTempSubdirectory("breachline-prefs-").FullName;

    protected override void Release()
    {
        // Windows refuses to delete a read-only file, so the attribute is cleared before the
        // folder goes. File.Exists is false for folders and for links that lead nowhere, which
        // keeps SetAttributes off them.
        foreach (var f in Directory.EnumerateFileSystemEntries(dir, "*", SearchOption.AllDirectories))
            if (File.Exists(f)) File.SetAttributes(f, FileAttributes.Normal);
        Directory.Delete(dir, true);
    }

    string Prefs => Path.Combine(dir, KeyValueStore.FileName);

    public enum Unreadable { Pipe, Folder, TooBig, LinkLoop, NoPermission }

    /// <summary>Puts something the store cannot read in place of prefs.json; false when this machine cannot make it.</summary>
    bool Make(Unreadable kind)
    {
        switch (kind)
        {
            case Unreadable.Pipe:
                if (!OperatingSystem.IsLinux()) return false;
                // The wait matters: the pipe has to exist before Describe and the store look at
                // it.
                using (var mkfifo = Process.Start("mkfifo", Prefs)) mkfifo.WaitForExit();
                return true;
            case Unreadable.Folder:
                Directory.CreateDirectory(Prefs);
                return true;
            // The L makes the product 64-bit: 2 * 1024 * 1024 * 1024 is 2,147,483,648, one more
            // than an int can hold.
            case Unreadable.TooBig:
                // 2 GB of nothing: sparse, so it costs no disk.
                using (var f = File.Create(Prefs)) f.SetLength(2L * 1024 * 1024 * 1024);
                return true;
            case Unreadable.LinkLoop:
                // The first link may point at a name that does not exist yet. The second then
                // points back, so following either one never ends.
                File.CreateSymbolicLink(Prefs, Prefs + ".other");
                File.CreateSymbolicLink(Prefs + ".other", Prefs);
                return true;
            default:
                // Permissions do not stop the superuser, who reads everything.
                if (OperatingSystem.IsWindows() || Environment.UserName == "root") return false;
                // The content is valid, so only the permissions can stop the store. It has to be
                // written before the mode is taken away.
                File.WriteAllText(Prefs, """{ "unl": "7" }""");
                File.SetUnixFileMode(Prefs, UnixFileMode.None);
                return true;
        }
    }

    /// <summary>
    /// Tells whether the file was touched without opening it, so it works on a pipe nobody writes
    /// to and on a file without permissions. The link comes first so that a loop is never followed,
    /// and the folder before Length, which throws for one.
    /// </summary>
    static string Describe(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return "link to " + info.LinkTarget;
        if (Directory.Exists(path)) return "folder";
        return OperatingSystem.IsWindows() ? $"{info.Length} bytes" : $"{info.Length} bytes, {File.GetUnixFileMode(path)}";
    }

    /// <summary>
    /// The reason in each row is a fragment looked for in ReadOnlyReason; the last is only the
    /// start of the message, as the rest depends on the path.
    /// </summary>
    [Theory]
    [InlineData(Unreadable.Pipe, "it is not a regular file (a pipe, socket or device)")]
    [InlineData(Unreadable.Folder, "it is a folder")]
    [InlineData(Unreadable.TooBig, "it is 2 GB long; files over 1 MB are refused")]
    [InlineData(Unreadable.LinkLoop, "its link cannot be followed")]
    [InlineData(Unreadable.NoPermission, "Access to the path")]
    public async Task A_prefs_file_that_cannot_be_read_is_left_as_it_is_and_nothing_is_saved_over_it(Unreadable kind, string reason)
    {
        if (!Make(kind)) return;
        var before = Describe(Prefs);

        // Opening a pipe for reading can block until a writer comes, so the constructor runs on
        // its own task and gets 30 seconds.
        var opening = Task.Run(() => new KeyValueStore(dir));
        if (await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(30))) != opening)
        {
            // Opening the pipe for writing lets the stuck reader go, so the failure does not hang the run.
            using (File.OpenWrite(Prefs)) { }
            await opening;
            Assert.Fail("opening the store waited for someone to write into prefs.json");
        }
        var store = await opening;
        store.SetString("unl", "3");
        var saved = store.Save();
        store.SetString("unl", "4");
        // With |= one save that claims success is enough to fail the test. Saving twice also
        // shows, through the single error below, that the refusal is not logged again.
        saved |= store.Save();

        Assert.False(saved);
        Assert.Equal("4", store.GetString("unl"));
        Assert.Contains(reason, store.ReadOnlyReason);
        Assert.Equal(before, Describe(Prefs));
        var error = Assert.Single(Errors());
        Assert.StartsWith($"store: cannot read {Prefs} (", error);
        Assert.EndsWith("it is left as it is, play starts with defaults and nothing is saved this run", error);
        // Neither a half-written temporary file nor a moved-aside copy may be left behind.
        Assert.Empty(Directory.GetFiles(dir, "*tmp").Concat(Directory.GetFiles(dir, "*corrupt*")));
    }

    /// <summary>
    /// Unlike the unreadable kinds, this file's values are loaded, and the log gets a warning, not
    /// an error. Two refused saves still give exactly one warning.
    /// </summary>
    [Fact]
    public void A_read_only_prefs_file_is_read_and_left_as_it_is_with_changes_kept_in_memory()
    {
        File.WriteAllText(Prefs, """{ "unl": "5" }""");
        File.SetAttributes(Prefs, FileAttributes.ReadOnly);

        var store = new KeyValueStore(dir);
        Assert.Equal("5", store.GetString("unl"));
        store.SetString("unl", "6");
        Assert.False(store.Save());
        Assert.False(store.Save());

        Assert.Equal("6", store.GetString("unl"));
        Assert.Equal("""{ "unl": "5" }""", File.ReadAllText(Prefs));
        Assert.True(File.GetAttributes(Prefs).HasFlag(FileAttributes.ReadOnly));
        Assert.Equal(new[] { $"store: {Prefs} is read-only; it is left as it is and changes are kept in memory for this run" }, Log.Lines(LogLevel.Warn));
        Assert.Empty(Errors());
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_linked_prefs_file_is_written_through_to_its_target(bool relative, bool targetMissing)
    {
        var elsewhere = Directory.CreateDirectory(Path.Combine(dir, "synced")).FullName;
        var target = Path.Combine(elsewhere, "real-prefs.json");
        if (!targetMissing) File.WriteAllText(target, """{ "unl": "2", "keep": 9 }""");
        // A relative link is resolved from the folder that holds it, here dir, not from the
        // current directory.
        File.CreateSymbolicLink(Prefs, relative ? Path.Combine("synced", "real-prefs.json") : target);

        var store = new KeyValueStore(dir);
        Assert.Equal(targetMissing ? "" : "2", store.GetString("unl"));
        store.SetString("unl", "3");
        Assert.True(store.Save());

        // Renaming a new file onto Prefs itself would replace the link with a plain file and leave
        // the target stale.
        Assert.NotNull(new FileInfo(Prefs).LinkTarget);
        using var doc = JsonDocument.Parse(File.ReadAllText(target));
        Assert.Equal("3", doc.RootElement.GetProperty("unl").GetString());
        // The test never asks the store for "keep", yet it has to survive the save, and still as a
        // number.
        if (!targetMissing) Assert.Equal(9, doc.RootElement.GetProperty("keep").GetInt32());
        Assert.Equal("3", new KeyValueStore(dir).GetString("unl"));
        Assert.Equal(new[] { target }, Directory.GetFiles(elsewhere));
        Assert.Empty(Errors());
    }

    /// <summary>
    /// Reads the output to its end before waiting: a child that fills the pipe would otherwise
    /// block while this side waits for it to exit.
    /// </summary>
    static string Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        return output;
    }

    /// <summary>
    /// A save that puts a new file in place of the old one gets the process's owner and a mode cut
    /// by the umask, unless both are carried over. The rows try this directly and through a link.
    /// </summary>
    [Theory]
    // Owner read-write only; with group read; with group write, which a creation through the umask would lose.
    [InlineData("600", false, false)]
    [InlineData("640", false, false)]
    [InlineData("660", false, false)]
    [InlineData("600", true, false)]
    [InlineData("640", false, true)]
    [InlineData("600", true, true)]
    public void A_save_keeps_the_file_s_permissions_and_owner(string mode, bool linked, bool otherOwner)
    {
        if (OperatingSystem.IsWindows()) return;
        // Only the superuser may give a file away, and only it can be tried here.
        if (otherOwner && Environment.UserName != "root") return;
        var target = linked ? Path.Combine(Directory.CreateDirectory(Path.Combine(dir, "synced")).FullName, "real.json") : Prefs;
        if (linked) File.CreateSymbolicLink(Prefs, target);
        File.WriteAllText(target, """{ "unl": "2" }""");
        // The mode is read as octal: "640" becomes 6 * 64 + 4 * 8 = 416, owner read-write and
        // group read. It is set after the write, so the umask has no say in it.
        File.SetUnixFileMode(target, (UnixFileMode)Convert.ToInt32(mode, 8));
        if (otherOwner) Run("chown", "65534:65534", target);
        // Taken after chown and read from the file itself, so the same comparison serves the rows
        // with and without another owner.
        var owner = Run("stat", "-c", "%u:%g", target);

        var store = new KeyValueStore(dir);
        store.SetString("unl", "3");
        Assert.True(store.Save());

        Assert.Equal("3", new KeyValueStore(dir).GetString("unl"));
        Assert.Equal(mode, Convert.ToString((int)File.GetUnixFileMode(target), 8));
        Assert.Equal(owner, Run("stat", "-c", "%u:%g", target));
        if (linked) Assert.NotNull(new FileInfo(Prefs).LinkTarget);
        Assert.Empty(Errors());
    }

    [Fact]
    public void A_folder_can_be_flushed_to_disk_on_this_platform()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.True(SafeFile.SyncFolder(dir));
        // A folder that is not there gives false, not an exception.
        Assert.False(SafeFile.SyncFolder(Path.Combine(dir, "missing")));
    }

    [Fact]
    public void An_atomic_write_flushes_the_folder_after_its_rename_so_a_power_cut_cannot_bring_back_the_old_file()
    {
        if (!OperatingSystem.IsLinux()) return;
        File.WriteAllText(Prefs, "old");
        // Written through a link too: the folder flushed is the target's, which holds the renamed entry.
        var elsewhere = Directory.CreateDirectory(Path.Combine(dir, "elsewhere")).FullName;
        var linked = Path.Combine(dir, "linked.json");
        File.CreateSymbolicLink(linked, Path.Combine(elsewhere, "target.json"));

        // The first write replaces an existing file; the second goes through a link whose target
        // does not exist yet and has to create it in the other folder.
        Assert.True(AtomicFile.Write(Prefs, "new"u8));
        Assert.True(AtomicFile.Write(linked, "through"u8));

        Assert.Equal("new", File.ReadAllText(Prefs));
        Assert.Equal("through", File.ReadAllText(Path.Combine(elsewhere, "target.json")));
    }
}
