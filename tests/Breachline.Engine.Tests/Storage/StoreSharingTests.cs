/*
 * Runs several KeyValueStore objects in one process as if each were a copy of the game on the same
 * folder. The order of opening, setting and saving is the point of each test: a store opened
 * before another one saves holds an older view of the file, and its own save must not put that
 * view back. Results are read through OnDisk, which parses prefs.json without a store, and from
 * the stores' own memory. Later tests cover a file lost while a store is open, the FolderLock that
 * keeps saves apart, and two threads saving at once.
 */
using System.Globalization;
using System.Text.Json;
using Breachline.Engine.Storage;

namespace Breachline.Engine.Tests.Storage;

/// <summary>
/// Two copies of the game on one data folder, each with its own store opened before the other
/// saved: a save writes only what its copy changed, onto the file as it is then.
/// </summary>
public sealed class StoreSharingTests : EngineTest
{
    readonly string dir = Directory.CreateTempSubdirectory("breachline-shared-").FullName;

    protected override void Release() => Directory.Delete(dir, true);

    string Prefs => Path.Combine(dir, KeyValueStore.FileName);

    /// <summary>
    /// Strings lose their quotes and other values keep their raw text, so the number 7 and the
    /// string "7" both come out as 7. It throws when the file is missing or broken.
    /// </summary>
    Dictionary<string, string> OnDisk()
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Prefs));
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText());
    }

    [Fact]
    public void Each_copy_s_changes_are_kept_and_a_copy_that_changed_nothing_writes_nothing()
    {
        File.WriteAllText(Prefs, """{ "unl": "1", "kept": 7 }""");
        var a = new KeyValueStore(dir);
        var b = new KeyValueStore(dir);
        var idle = new KeyValueStore(dir);

        a.SetString("unl", "2");
        a.SetString("best.1", "A's best");
        Assert.True(a.Save());
        b.SetString("ee", "false");
        Assert.True(b.Save());
        // Taken after the saves of a and b and before the idle one, so equal bytes and an equal
        // time show that the idle save did not write.
        var written = File.ReadAllBytes(Prefs);
        var when = File.GetLastWriteTimeUtc(Prefs);
        Assert.True(idle.Save());

        Assert.Equal(new Dictionary<string, string> { ["unl"] = "2", ["kept"] = "7", ["best.1"] = "A's best", ["ee"] = "false" }, OnDisk());
        Assert.Equal(written, File.ReadAllBytes(Prefs));
        Assert.Equal(when, File.GetLastWriteTimeUtc(Prefs));
        // A save also brings in what the other copies saved, for the scenes this copy opens next.
        Assert.Equal("2", b.GetString("unl"));
        // With nothing to write, the idle copy does not take in the others' changes either, though
        // its save returns true.
        Assert.False(idle.HasKey("ee"));
        Assert.Empty(Errors());
    }

    /// <summary>
    /// A save has to clear the record of what changed. If a still counted "me" as its own change,
    /// its second save, meant only for "ee", would turn b's "true" back into "false".
    /// </summary>
    [Fact]
    public void A_key_this_copy_saved_once_is_not_written_again_over_a_later_change_of_another_copy()
    {
        var a = new KeyValueStore(dir);
        var b = new KeyValueStore(dir);
        a.SetString("me", "false");
        Assert.True(a.Save());
        b.SetString("me", "true");
        Assert.True(b.Save());
        a.SetString("ee", "false");
        Assert.True(a.Save());

        Assert.Equal("true", OnDisk()["me"]);
        Assert.Equal("false", OnDisk()["ee"]);
    }

    /// <summary>
    /// Compares as numbers, so "10" beats "9", which a text comparison would get wrong. On a tie
    /// the value on disk stays; text that is not a number throws.
    /// </summary>
    static string Larger(string onDisk, string mine) =>
        int.Parse(onDisk, CultureInfo.InvariantCulture) >= int.Parse(mine, CultureInfo.InvariantCulture) ? onDisk : mine;

    /// <summary>
    /// Copy a saves first and b second. In the middle row b brings 2 to a disk that holds 3: the
    /// merge keeps 3, and b's own memory has to move up to 3 as well.
    /// </summary>
    [Theory]
    // Without a merge the later save wins; with one the key keeps what the merge says.
    [InlineData(false, "3", "2", "2")]
    [InlineData(true, "3", "2", "3")]
    [InlineData(true, "2", "3", "3")]
    public void A_key_with_a_merge_joins_the_value_on_disk_with_this_copy_s(bool merged, string first, string second, string kept)
    {
        var a = new KeyValueStore(dir);
        var b = new KeyValueStore(dir);
        if (merged)
        {
            a.SetMerge("unl", Larger);
            b.SetMerge("unl", Larger);
        }

        a.SetString("unl", first);
        Assert.True(a.Save());
        b.SetString("unl", second);
        Assert.True(b.Save());

        Assert.Equal(kept, OnDisk()["unl"]);
        Assert.Equal(kept, b.GetString("unl"));
    }

    [Fact]
    public void A_merge_that_throws_is_logged_and_this_copy_s_value_is_saved()
    {
        var a = new KeyValueStore(dir);
        var b = new KeyValueStore(dir);
        b.SetMerge("unl", (_, _) => throw new FormatException("not a number"));
        // Saved first so that b's merge finds a value on disk to join with.
        a.SetString("unl", "x");
        Assert.True(a.Save());
        b.SetString("unl", "2");

        Assert.True(b.Save());

        Assert.Equal("2", OnDisk()["unl"]);
        Assert.Equal("store: merging \"unl\" threw FormatException: not a number; this copy's value is saved", Assert.Single(Errors()));
    }

    /// <summary>
    /// Only "me" is changed after opening; the other two keys were merely read. Finding all three
    /// on disk shows that the save fell back to everything in memory, not just the change.
    /// </summary>
    [Theory]
    [InlineData("removed")]
    [InlineData("broken")]
    public void A_file_removed_or_broken_while_the_game_runs_is_saved_again_with_all_this_copy_knows(string what)
    {
        File.WriteAllText(Prefs, """{ "unl": "3", "best.1": "b" }""");
        var store = new KeyValueStore(dir);
        if (what == "removed") File.Delete(Prefs);
        else File.WriteAllText(Prefs, """{ "unl": """);

        store.SetString("me", "false");
        Assert.True(store.Save());

        Assert.Equal(new Dictionary<string, string> { ["unl"] = "3", ["best.1"] = "b", ["me"] = "false" }, OnDisk());
        if (what == "broken")
        {
            // The broken content is moved aside, not overwritten, and stays readable at
            // MovedAsideTo.
            Assert.Equal("""{ "unl": """, File.ReadAllText(store.MovedAsideTo!));
            Assert.EndsWith($"saved what this copy knows", Assert.Single(Errors()));
        }
    }

    [Fact]
    public void A_save_while_another_copy_holds_the_folder_fails_logged_and_the_next_one_writes_the_changes()
    {
        if (!OperatingSystem.IsLinux()) return;
        // With no wait allowed, the save gives up at once while the lock is taken, and the error
        // reports it as "over 0 s".
        var store = new KeyValueStore(dir) { LockWait = TimeSpan.Zero };
        store.SetString("unl", "2");

        using (var other = FolderLock.Take(dir, TimeSpan.Zero, out _))
        {
            Assert.True(other!.Held);
            Assert.False(store.Save());
        }
        Assert.True(store.Unwritable);
        Assert.False(File.Exists(Prefs));
        Assert.Equal($"store: cannot write {Prefs} (another copy of the game has held the lock on {dir} for over 0 s); progress is kept in memory for this session", Assert.Single(Errors()));

        // No key is set again here: the change from the failed save has to be still pending, and a
        // save that succeeds clears Unwritable.
        Assert.True(store.Save());
        Assert.Equal("2", OnDisk()["unl"]);
        Assert.False(store.Unwritable);
    }

    /// <summary>
    /// Take has three outcomes that callers must tell apart: a held lock with no problem, null with
    /// a reason when someone else holds it, and an object with Held false plus a problem when the
    /// folder cannot be locked. Disposing the holder frees the lock for the next one.
    /// </summary>
    [Fact]
    public void The_folder_lock_is_held_by_one_holder_at_a_time_and_a_folder_that_cannot_be_locked_is_saved_without_it()
    {
        if (!OperatingSystem.IsLinux()) return;
        using (var first = FolderLock.Take(dir, TimeSpan.Zero, out var none))
        {
            Assert.True(first!.Held);
            Assert.Null(none);
            Assert.Null(FolderLock.Take(dir, TimeSpan.Zero, out var busy));
            Assert.StartsWith("another copy of the game has held the lock on ", busy);
        }
        using (var again = FolderLock.Take(dir, TimeSpan.Zero, out _)) Assert.True(again!.Held);

        var missing = Path.Combine(dir, "gone");
        using var standIn = FolderLock.Take(missing, TimeSpan.Zero, out var problem);
        Assert.False(standIn!.Held);
        Assert.Equal($"{missing} cannot be locked here", problem);
    }

    /// <summary>
    /// Each thread uses its own store and key, so the stores meet only in the file. A save that
    /// wrote back an old view of the other's key could leave it below 300.
    /// </summary>
    [Fact]
    public void Two_stores_saving_on_one_folder_at_once_lose_none_of_each_other_s_saves()
    {
        const int Saves = 300;
        var failed = 0;
        var stores = new[] { new KeyValueStore(dir), new KeyValueStore(dir) };
        void Hammer(int which)
        {
            for (var i = 1; i <= Saves; i++)
            {
                stores[which].SetString("key" + which, i.ToString(CultureInfo.InvariantCulture));
                // Both threads count into the same captured variable, so a plain increment could
                // lose one.
                if (!stores[which].Save()) Interlocked.Increment(ref failed);
            }
        }

        Parallel.Invoke(() => Hammer(0), () => Hammer(1));

        Assert.Equal(0, failed);
        Assert.Empty(Errors());
        Assert.Equal(new Dictionary<string, string> { ["key0"] = "300", ["key1"] = "300" }, OnDisk());
        Assert.Empty(Directory.GetFiles(dir, "*tmp"));
    }
}
