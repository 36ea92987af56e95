/*
 * Checks KeyValueStore against real files: what it reads at construction, what it keeps in memory,
 * and what Save leaves on disk. Each test has a folder of its own, and a second store built on the
 * same folder plays the next start of the game. A file that cannot be read is moved aside,
 * reported and replaced by an empty set of values; text that could not be read back is refused
 * when it is set. A failed save returns false, keeps the values in memory and is reported at
 * limited intervals, which one test steers through ManualTime.
 */
using System.Text;
using System.Text.Json;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Storage;

namespace Breachline.Engine.Tests.Storage;

public sealed class KeyValueStoreTests : EngineTest
{
    /// <summary>
    /// The random part of the name keeps tests that run at the same time, and folders left from
    /// earlier runs, from sharing a prefs file.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "breachline-store-" + Guid.NewGuid().ToString("N"));

    public KeyValueStoreTests() => Directory.CreateDirectory(dir);

    protected override void Release()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    string Prefs => Path.Combine(dir, KeyValueStore.FileName);

    [Fact]
    public void Values_written_by_one_store_are_read_by_the_next()
    {
        var store = new KeyValueStore(dir);
        Assert.False(store.HasKey("unl"));
        store.SetString("unl", "3");
        // Quotes and the line break need JSON escapes, ë takes two UTF-8 bytes, and the fox is
        // held as a surrogate pair, so one value tries several encodings at once.
        store.SetString("name", "Zoë \"the\" 🦊\n");
        store.SetString("", "empty key");
        Assert.True(store.Save());

        var again = new KeyValueStore(dir);

        Assert.True(again.HasKey("unl"));
        Assert.Equal("3", again.GetString("unl"));
        Assert.Equal("Zoë \"the\" 🦊\n", again.GetString("name"));
        Assert.Equal("empty key", again.GetString(""));
        Assert.Equal("fallback", again.GetString("missing", "fallback"));
        // A save goes through a temp file; none may be left once it has succeeded.
        Assert.Empty(Directory.GetFiles(dir, "*tmp"));
        Assert.Empty(Errors());
    }

    // Beside the file (or, for a linked prefs.json, beside its target): the names a crashed save
    // leaves, and names of the same look that it never gives its temp files.
    public static TheoryData<bool, string, bool> LeftBehind
    {
        get
        {
            var rows = new TheoryData<bool, string, bool>();
            foreach (var linked in new[] { false, true })
            {
                // The names to remove have one shape after the target's name: a dot, digits, a
                // dash, digits, a dash, eight lower-case hex digits and .tmp. The false rows miss
                // it by lacking those parts, by capitals, by seven hex digits, by a letter among
                // the decimal digits, or by a further part or ending.
                rows.Add(linked, ".4242-7-0badf00d.tmp", true);
                rows.Add(linked, ".1-1-00000000.tmp", true);
                rows.Add(linked, ".notatmp", false);
                rows.Add(linked, ".tmp", false);
                rows.Add(linked, ".old.tmp", false);
                rows.Add(linked, ".4242-7-0BADF00D.tmp", false);
                rows.Add(linked, ".4242-7-0badf00.tmp", false);
                rows.Add(linked, ".4242-x-0badf00d.tmp", false);
                rows.Add(linked, ".4242-7-0badf00d.tmp.keep", false);
                rows.Add(linked, ".4242-7-8-0badf00d.tmp", false);
            }
            return rows;
        }
    }

    [Theory]
    [MemberData(nameof(LeftBehind))]
    public void Start_up_removes_only_the_temp_files_its_own_saves_leave_and_only_old_ones(bool linked, string suffix, bool removed)
    {
        var target = Prefs;
        if (linked)
        {
            target = Path.Combine(Directory.CreateDirectory(Path.Combine(dir, "synced")).FullName, "real.json");
            File.CreateSymbolicLink(Prefs, target);
        }
        File.WriteAllText(target, """{ "unl": "4" }""");
        var old = target + suffix;
        // Torn content with another value: if the store took it for the real file, unl would read
        // 9 instead of 4.
        File.WriteAllText(old, """{ "unl": "9", "half""");
        // Age matters as well as the name: a file an hour old counts as left behind, while
        // inFlight, just written, may belong to a save still going on and must stay.
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddHours(-1));
        // A save of another copy in flight has a name of the store's own, and is recent.
        var inFlight = target + ".4243-1-12345678.tmp";
        File.WriteAllText(inFlight, """{ "unl": """);
        // Beside a link, the data folder's names are not the store's: its temp files go beside the target.
        var besideLink = Prefs + ".4242-7-0badf00d.tmp";
        if (linked)
        {
            File.WriteAllText(besideLink, "not the store's");
            File.SetLastWriteTimeUtc(besideLink, DateTime.UtcNow.AddHours(-1));
        }

        var store = new KeyValueStore(dir);

        Assert.Equal("4", store.GetString("unl"));
        Assert.Null(store.MovedAsideTo);
        Assert.Equal(!removed, File.Exists(old));
        Assert.True(File.Exists(inFlight));
        if (linked) Assert.True(File.Exists(besideLink));
        store.SetString("unl", "5");
        Assert.True(store.Save());
        Assert.Equal("5", new KeyValueStore(dir).GetString("unl"));
        Assert.Empty(Errors());
    }

    /// <summary>
    /// Appends raw bytes to encoded text, as the UTF-8 encoder would not yield sequences such as a
    /// lone 0xFF from a C# string.
    /// </summary>
    static byte[] Bytes(string text, params byte[] then) => Encoding.UTF8.GetBytes(text).Concat(then).ToArray();

    // What the file holds, and where the log line says the fault is.
    public static TheoryData<string, byte[], string> CorruptFiles => new()
    {
        { "empty", Array.Empty<byte>(), "line 1, column 1: " },
        { "truncated", Bytes("""{ "unl": "4", "me"""), "line 1, column 18: Expected end of string" },
        { "binary", new byte[] { 0x00, 0xFF, 0xFE, 0x13, 0x37, 0x80, 0x81 }, "line 1, column 2: it is not valid UTF-8 text (byte 0xFF)" },
        { "bad utf-8 in a string", Bytes("{\"a\":\"", 0xFF, 0xFE, (byte)'"', (byte)'}'), "line 1, column 7: it is not valid UTF-8 text (byte 0xFF)" },
        { "good values before a bad utf-8 string", Bytes("{ \"unl\": \"3\",\n  \"b\": \"", 0xC3, (byte)'"', (byte)'}'), "line 2, column 9: it is not valid UTF-8 text (byte 0xC3)" },
        { "overlong utf-8", Bytes("{\"a\":\"", 0xC0, 0x80, (byte)'"', (byte)'}'), "line 1, column 7: it is not valid UTF-8 text (byte 0xC0)" },
        { "a surrogate encoded as utf-8", Bytes("{\"é\":\"", 0xED, 0xA0, 0x80, (byte)'"', (byte)'}'), "line 1, column 7: it is not valid UTF-8 text (byte 0xED)" },
        { "a lone surrogate escape as a key", Bytes("""{"\ud800":0}"""), "line 1, column 3: \"\\ud800\" is the first half of a surrogate pair with no second half" },
        { "a lone surrogate escape in a value", Bytes("{\n \"unl\": \"2\",\n \"name\": \"Zoë \\uD83E\"\n}"), "line 3, column 15: \"\\uD83E\" is the first half" },
        { "a first half followed by no second", Bytes("""{"a":"\ud800\u0041"}"""), "line 1, column 7: \"\\ud800\" is the first half" },
        { "a lone low surrogate escape", Bytes("""{"a":"x\udc00"}"""), "line 1, column 8: \"\\udc00\" is the second half of a surrogate pair with no first half" },
        { "a lone surrogate deep in a nested value", Bytes("""{"a":{"b":["\udfff"]}}"""), "line 1, column 13: \"\\udfff\" is the second half" },
        { "an escaped NUL in a key", Bytes("""{"a\u0000":"1"}"""), "line 1, column 4: \"\\u0000\" is a NUL character" },
        { "an escaped NUL in a value", Bytes("""{"unl":"2\u0000"}"""), "line 1, column 10: \"\\u0000\" is a NUL character" },
        { "a raw NUL in a string", Bytes("{\"a\":\"", 0x00, (byte)'"', (byte)'}'), "line 1, column 7: " },
        { "a raw NUL after the object", Bytes("{}", 0x00), "line 1, column 3: " },
        { "array", Bytes("[]"), "expected a JSON object, found Array" },
        { "number", Bytes("5"), "expected a JSON object, found Number" },
        { "string", Bytes("\"prefs\""), "expected a JSON object, found String" },
        { "null", Bytes("null"), "expected a JSON object, found Null" },
        { "two documents", Bytes("{} {}"), "line 1, column 4: " },
    };

    /// <summary>
    /// Lines and columns count from 1, and columns count characters, not bytes: in the row with é
    /// as a key, six characters precede the bad byte, so it is in column 7 although é takes two
    /// bytes. In the binary row the fault named is 0xFF in column 2, not the NUL before it, so bad
    /// UTF-8 is reported ahead of bad JSON.
    /// </summary>
    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void An_unreadable_file_is_moved_aside_logged_where_it_breaks_and_the_next_save_writes_a_valid_file(string name, byte[] bytes, string where)
    {
        File.WriteAllBytes(Prefs, bytes);

        var store = new KeyValueStore(dir);

        // Some rows hold a good unl before the fault. It is not taken either, so a broken file
        // gives no values rather than a part of them.
        Assert.False(store.HasKey("unl"), name);
        Assert.NotNull(store.MovedAsideTo);
        Assert.StartsWith(Prefs + ".corrupt-", store.MovedAsideTo);
        // The moved file keeps its exact bytes, and the old path is free for the next save.
        Assert.Equal(bytes, File.ReadAllBytes(store.MovedAsideTo!));
        Assert.False(File.Exists(Prefs));
        var error = Assert.Single(Errors());
        Assert.StartsWith($"store: {Prefs} is unreadable ({where}", error);
        Assert.EndsWith($"; kept it as {store.MovedAsideTo} and started with defaults", error);
        // System.Text.Json puts its own zero-based LineNumber into its messages, which would
        // contradict the position counted from 1.
        Assert.DoesNotContain("LineNumber", error);

        store.SetString("unl", "1");
        Assert.True(store.Save());
        // Parsed with JsonDocument and not just the store, so a fault shared by the store's reader
        // and writer would show.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Prefs));
        Assert.Equal("1", doc.RootElement.GetProperty("unl").GetString());
        Assert.Equal("1", new KeyValueStore(dir).GetString("unl"));
    }

    [Fact]
    public void Escapes_of_whole_characters_read_as_their_text()
    {
        // The first key and the last value each spell one character as two escapes, high half then
        // low half. That is valid, in either letter case, in contrast to the lone halves in
        // CorruptFiles.
        File.WriteAllText(Prefs, """{ "\ud83e\udd8a": "Zo\u00eb", "tab": "a\tb", "pair": "\uD83D\uDE00" }""");

        var store = new KeyValueStore(dir);

        Assert.Null(store.MovedAsideTo);
        Assert.Equal("Zoë", store.GetString("🦊"));
        Assert.Equal("a\tb", store.GetString("tab"));
        Assert.Equal("😀", store.GetString("pair"));
        Assert.Empty(Errors());
    }

    // Each row: the key and value a caller sets, one of them text no file holds and reads back,
    // written as JSON escapes (the test runner would turn a lone surrogate into a replacement character).
    public static TheoryData<string, string> TextNoFileHolds => new()
    {
        { "name", @"Zo\ud800ë" },
        { "name", @"\udc00" },
        { "name", @"a\u0000b" },
        { @"\ud83e", "fox" },
        { @"a\u0000", "1" },
    };

    static string Unescaped(string text) =>
        System.Text.RegularExpressions.Regex.Replace(text, @"\\u([0-9a-f]{4})", m => ((char)Convert.ToInt32(m.Groups[1].Value, 16)).ToString());

    [Theory]
    [MemberData(nameof(TextNoFileHolds))]
    public void Text_the_file_could_not_hold_is_refused_so_a_save_never_writes_a_file_the_next_start_cannot_read(string key, string value)
    {
        key = Unescaped(key);
        value = Unescaped(value);
        var store = new KeyValueStore(dir);
        store.SetString("name", "kept");

        store.SetString(key, value);

        // A refused set changes nothing: the rows with a bad value keep the earlier one, and the
        // rows with a bad key add no key.
        Assert.Equal("kept", store.GetString("name"));
        Assert.Equal(new[] { "name" }, store.Keys);
        Assert.StartsWith("store: refused to set \"", Assert.Single(Errors()));
        Assert.True(store.Save());
        var again = new KeyValueStore(dir);
        Assert.Null(again.MovedAsideTo);
        Assert.Equal("kept", again.GetString("name"));
    }

    [Fact]
    public void Two_unreadable_files_moved_aside_in_the_same_moment_are_both_kept()
    {
        File.WriteAllText(Prefs, "first");
        var a = new KeyValueStore(dir);
        // The first store has moved its file away, so this one is new. Both moves can fall so
        // close together that the names must differ even then, or one file would be lost.
        File.WriteAllText(Prefs, "second");
        var b = new KeyValueStore(dir);

        Assert.NotEqual(a.MovedAsideTo, b.MovedAsideTo);
        Assert.Equal("first", File.ReadAllText(a.MovedAsideTo!));
        Assert.Equal("second", File.ReadAllText(b.MovedAsideTo!));
    }

    [Fact]
    public void A_file_saved_with_a_byte_order_mark_by_an_editor_still_reads()
    {
        // The encoder puts a byte order mark in front of the brace. It is not part of the JSON and
        // must be skipped, not taken for a fault.
        File.WriteAllText(Prefs, """{ "unl": "6" }""", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        var store = new KeyValueStore(dir);

        Assert.Equal("6", store.GetString("unl"));
        Assert.Null(store.MovedAsideTo);
    }

    [Fact]
    public void Values_that_are_not_strings_are_kept_as_their_json_text()
    {
        File.WriteAllText(Prefs, """{ "unl": 5, "me": true, "ee": null, "big": 1e99, "nested": { "x": [1, 2] } }""");

        var store = new KeyValueStore(dir);

        Assert.Equal("5", store.GetString("unl"));
        Assert.Equal("true", store.GetString("me"));
        Assert.Equal("null", store.GetString("ee"));
        // Text is taken as spelled in the file: 1e99 is not written out as a number, and nested
        // below keeps its spaces.
        Assert.Equal("1e99", store.GetString("big"));
        Assert.Equal("""{ "x": [1, 2] }""", store.GetString("nested"));
        Assert.Null(store.MovedAsideTo);

        // Saved again, what the game did not set keeps its JSON; what it set is a string.
        store.SetString("unl", "6");
        Assert.True(store.Save());
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Prefs));
        var saved = doc.RootElement;
        Assert.Equal("6", saved.GetProperty("unl").GetString());
        Assert.Equal(JsonValueKind.True, saved.GetProperty("me").ValueKind);
        Assert.Equal(JsonValueKind.Null, saved.GetProperty("ee").ValueKind);
        Assert.Equal(1e99, saved.GetProperty("big").GetDouble());
        Assert.Equal(new[] { 1, 2 }, saved.GetProperty("nested").GetProperty("x").EnumerateArray().Select(e => e.GetInt32()));
    }

    [Fact]
    public void An_unwritable_folder_is_logged_once_and_the_values_live_on_in_memory()
    {
        // A path below a plain file cannot be made into a folder, whatever rights the test runs
        // with, so both saves are sure to fail.
        var blocker = Path.Combine(dir, "file.txt");
        File.WriteAllText(blocker, "not a folder");
        var data = Path.Combine(blocker, "sub");

        var store = new KeyValueStore(data);
        store.SetString("unl", "2");
        var first = store.Save();
        store.SetString("unl", "3");
        var second = store.Save();

        Assert.False(first);
        Assert.False(second);
        Assert.True(store.Unwritable);
        Assert.Equal("3", store.GetString("unl"));
        Assert.Single(Errors(), e => e.StartsWith($"store: cannot write {Path.Combine(data, KeyValueStore.FileName)}"));
        Assert.Equal("not a folder", File.ReadAllText(blocker));
    }

    /// <summary>A clock the test moves by hand.</summary>
    sealed class ManualTime : TimeProvider
    {
        long ticks;

        /// <summary>
        /// With the frequency equal to TimeSpan's ticks per second, Advance can add TimeSpan ticks
        /// as they are, and the elapsed time worked out from two timestamps equals the time
        /// advanced.
        /// </summary>
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => ticks;

        public void Advance(TimeSpan by) => ticks += by.Ticks;
    }

    [Fact]
    public void Failed_saves_are_reported_at_most_every_few_seconds_and_the_first_good_one_after_says_so_once()
    {
        var blocker = Path.Combine(dir, "data");
        File.WriteAllText(blocker, "not a folder");
        var time = new ManualTime();
        var store = new KeyValueStore(blocker, time);
        var cannot = $"store: cannot write {Path.Combine(blocker, KeyValueStore.FileName)}";
        store.SetString("unl", "1");

        Assert.False(store.Save());
        // Falls within the interval, so it is counted but not reported; the next report names it
        // as the 1 more that failed.
        Assert.False(store.Save());
        Assert.Single(Errors(), e => e.StartsWith(cannot, StringComparison.Ordinal));
        time.Advance(KeyValueStore.FailureReportInterval);
        Assert.False(store.Save());
        var reports = Errors().Where(e => e.StartsWith(cannot, StringComparison.Ordinal)).ToList();
        Assert.Equal(2, reports.Count);
        Assert.EndsWith("(1 more failed since the last report)", reports[1]);
        // Goes unreported because the interval has just restarted; this is the 1 failure that the
        // recovery message mentions.
        Assert.False(store.Save());

        File.Delete(blocker);
        store.SetString("unl", "2");
        Assert.True(store.Save());
        Assert.True(store.Save());

        Assert.False(store.Unwritable);
        var again = Log.Lines().Where(l => l.Contains("is writable again", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { $"store: {Path.Combine(blocker, KeyValueStore.FileName)} is writable again (1 more failed save(s) were not reported)" }, again);
        Assert.Equal("2", new KeyValueStore(blocker).GetString("unl"));
    }

    [Fact]
    public void The_store_makes_its_folder_when_it_first_saves()
    {
        // Neither folder level exists yet. Building the store and setting a value work without
        // them, and Save makes both.
        var data = Path.Combine(dir, "not", "yet");
        var store = new KeyValueStore(data);
        store.SetString("unl", "2");

        Assert.True(store.Save());
        Assert.Equal("2", new KeyValueStore(data).GetString("unl"));
    }
}
