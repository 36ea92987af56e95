/*
 * Puts usable and unusable texts into a KeyValueStore, opens properties on them and checks the
 * value, the logged errors and the text left behind. Most cases run on a store with a null folder;
 * the hand-edited case uses a real file, so that it can compare the bytes before a write and
 * reopen the store after it. The last test covers the other direction, where the property itself
 * refuses an assigned value.
 */
using Breachline.Engine.Storage;

namespace Breachline.Game.Tests;

/// <summary>Stores edited by hand or written by another program: the game falls back to its defaults and keeps the bad text until a real write.</summary>
public sealed class StoredValueTests : GameTest
{
    /// <summary>
    /// The rows fail for different reasons: "abc" and "True" are not JSON, "{}" and "\"5\"" are
    /// JSON of another type, "1.5" is no whole number, "5 6" has text left over, and 2147483648 is
    /// one above int.MaxValue. "0" and "-5" parse, but lie below the lowest accepted count, 1.
    /// </summary>
    public static TheoryData<string, string> BadTexts => new()
    {
        { "unl", "" }, { "unl", "abc" }, { "unl", "-5" }, { "unl", "0" }, { "unl", "1e99" }, { "unl", "null" },
        { "unl", "{}" }, { "unl", "1.5" }, { "unl", "\"5\"" }, { "unl", "5 6" }, { "unl", "2147483648" },
        { "me", "True" }, { "me", "abc" }, { "me", "-5" }, { "me", "1e99" }, { "me", "null" }, { "me", "" },
        { "ee", "1" }, { "ee", "{}" }, { "ee", "\"true\"" }, { "ee", "[true]" },
    };

    /// <summary>
    /// Boxes the result so one theory can cover int and bool. Keys other than "unl" and "me" open
    /// Effects.
    /// </summary>
    static object Open(string key, KeyValueStore store) => key switch
    {
        "unl" => PersistedState.UnlockedLevels(store).Value,
        "me" => PersistedState.Music(store).Value,
        _ => PersistedState.Effects(store).Value,
    };

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void A_stored_text_that_is_no_usable_value_gives_the_default_and_an_error_naming_the_key(string key, string text)
    {
        var store = new KeyValueStore(null);
        store.SetString(key, text);

        var value = Open(key, store);

        Assert.Equal(key == "unl" ? 1 : true, value);
        // Exactly one error is allowed, so a bad text must not be reported twice, on opening and
        // again on reading.
        var error = Assert.Single(Errors());
        Assert.Contains($"\"{key}\"", error);
        Assert.Equal(text, store.GetString(key));
    }

    /// <summary>
    /// "2" and "false" differ from the defaults and prove that the text was used; "1" and "true"
    /// equal them, so there only the missing error tells.
    /// </summary>
    public static TheoryData<string, string, object> GoodTexts => new()
    {
        { "unl", "1", 1 }, { "unl", "2", 2 }, { "me", "false", false }, { "ee", "true", true },
    };

    [Theory]
    [MemberData(nameof(GoodTexts))]
    public void A_stored_usable_value_is_read_without_an_error(string key, string text, object expected)
    {
        var store = new KeyValueStore(null);
        store.SetString(key, text);

        Assert.Equal(expected, Open(key, store));
        Assert.Empty(Errors());
    }

    [Fact]
    public void Other_types_refuse_what_does_not_fit_them()
    {
        var store = new KeyValueStore(null);
        store.SetString("u", "-5");
        // One above long.MaxValue. Likewise -5 does not fit a ulong, and abc without quotes is not
        // a JSON string.
        store.SetString("l", "9223372036854775808");
        store.SetString("s", "abc");

        Assert.Equal(9UL, new PersistentProperty<ulong>("u", 9UL, store).Value);
        Assert.Equal(-1L, new PersistentProperty<long>("l", -1L, store).Value);
        Assert.Equal("dflt", new PersistentProperty<string>("s", "dflt", store).Value);
        Assert.Equal(3, Errors().Count);
    }

    [Fact]
    public void A_hand_edited_file_keeps_its_bad_text_until_the_next_real_write_which_writes_a_valid_file()
    {
        using var dir = new TempDir();
        // Here 1e99 is a bare number instead of a string, and "null" is a string holding that
        // word; neither is usable. "other" belongs to none of the properties opened below.
        const string Edited = """{"unl": 1e99, "me": "True", "ee": "null", "other": "kept"}""";
        File.WriteAllText(dir.Prefs, Edited);
        var store = new KeyValueStore(dir.Path);

        var unl = PersistedState.UnlockedLevels(store);
        var me = PersistedState.Music(store);
        var ee = PersistedState.Effects(store);

        Assert.Equal((1, true, true), (unl.Value, me.Value, ee.Value));
        Assert.Equal(3, Errors().Count);
        Assert.Equal(Edited, File.ReadAllText(dir.Prefs));

        unl.Value = 2;

        var reread = new KeyValueStore(dir.Path);
        // Null shows that the reopened file was accepted and not moved aside as unreadable.
        Assert.Null(reread.MovedAsideTo);
        Assert.Equal("2", reread.GetString("unl"));
        // Writing unl leaves the bad text of me alone, since me itself was not written.
        Assert.Equal("True", reread.GetString("me"));
        Assert.Equal("kept", reread.GetString("other"));
        Assert.Equal(2, PersistedState.UnlockedLevels(reread).Value);
    }

    [Fact]
    public void A_refused_write_changes_nothing_and_says_why()
    {
        var store = new KeyValueStore(null);
        var unl = PersistedState.UnlockedLevels(store);
        var raised = 0;
        unl.OnUpdate.AddListener(_ => raised++);

        // 0 is below the lowest accepted count, so the old value, the missing key and the silent
        // event must all stay as they were.
        unl.Value = 0;

        Assert.Equal(1, unl.Value);
        Assert.False(store.HasKey("unl"));
        Assert.Equal(0, raised);
        Assert.Contains("\"unl\"", Assert.Single(Errors()));
    }
}
