/*
 * Checks how a PersistentProperty carries a value between memory, a KeyValueStore, its labels and
 * its OnUpdate listeners. Many tests share the store field, opened with a null folder; xUnit
 * builds a fresh instance of the class for each test, so keys do not carry over from one to the
 * next. Tests that look at the file itself open their own stores on a TempDir. The usual path is
 * to build a property, set Value, then look at the stored text, the label text, the listeners'
 * records or Errors().
 */
using System.Globalization;
using Breachline.Engine.Scenes;
using Breachline.Engine.Storage;
using Breachline.Engine.UI;

namespace Breachline.Game.Tests;

public sealed class PersistentPropertyTests : GameTest
{
    readonly KeyValueStore store = new(null);

    UiText Label(string name) => Make<UiText>(name);

    /// <summary>A value class stored through the JSON serializer.</summary>
    public sealed record Loadout(string Gun, int Ammo)
    {
        /// <summary>
        /// Replaces the record's generated text, so a label shows "pistol x12" while the store
        /// holds the JSON form.
        /// </summary>
        public override string ToString() => $"{Gun} x{Ammo}";
    }

    [Fact]
    public void First_run_gives_the_defaults_and_writes_no_key()
    {
        var unl = PersistedState.UnlockedLevels(store);
        var me = PersistedState.Music(store);
        var ee = PersistedState.Effects(store);

        Assert.Equal(1, unl.Value);
        Assert.True(me.Value);
        Assert.True(ee.Value);
        // Building the properties and reading their defaults must leave the store empty; a key
        // appears only with a write.
        Assert.Empty(store.Keys);
        Assert.Empty(Errors());
    }

    [Fact]
    public void Without_a_store_given_it_uses_the_running_scene_s_store()
    {
        new PersistentProperty<int>("k", 0).Value = 4;
        Assert.Equal("4", Scene.Store.GetString("k"));
    }

    public static TheoryData<object, string> StoredForms => new()
    {
        { 3, "3" },
        { -7, "-7" },
        { 1234567890123L, "1234567890123" },
        { ulong.MaxValue, "18446744073709551615" },
        { false, "false" },
        { true, "true" },
        { 1.5f, "1.5" },
        { "say \"hi\"", "\"say \\u0022hi\\u0022\"" },
        { new Loadout("rifle", 30), """{"Gun":"rifle","Ammo":30}""" },
    };

    [Theory]
    [MemberData(nameof(StoredForms))]
    public void A_written_value_is_stored_as_its_JSON_text_and_reads_back(object value, string stored)
    {
        // A comma decimal separator in the current culture must not reach the store or the label.
        var previous = CultureInfo.CurrentCulture;
        // InvariantCulture is read-only, so the separator can only be changed on a clone.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        CultureInfo.CurrentCulture = comma;
        // The culture outlives the method, so it is put back in finally even when an assertion
        // throws; otherwise later tests could run with the comma.
        try
        {
            // The value arrives as object. Unboxing it by case lets T be inferred as int, long and
            // so on; passing it straight on would test PersistentProperty<object> instead.
            switch (value)
            {
                case int v: RoundTrip(v, stored); break;
                case long v: RoundTrip(v, stored); break;
                case ulong v: RoundTrip(v, stored); break;
                case bool v: RoundTrip(v, stored); break;
                case float v: RoundTrip(v, stored); break;
                case string v: RoundTrip(v, stored); break;
                case Loadout v: RoundTrip(v, stored); break;
                // A row of a new type without a case fails here instead of passing untested.
                default: throw new ArgumentException($"no case for {value.GetType()}");
            }
        }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    void RoundTrip<T>(T value, string stored)
    {
        var pp = new PersistentProperty<T>("key", default!, store);
        pp.Value = value;

        // For the false row the written value equals the default, so this also shows that writing
        // a default still stores it.
        Assert.Equal(stored, store.GetString("key"));
        // A second property on the same store has to parse the stored text, since it shares no
        // memory with the first.
        Assert.Equal(value, new PersistentProperty<T>("key", default!, store).Value);
    }

    [Fact]
    public void The_game_s_keys_store_their_documented_forms()
    {
        PersistedState.UnlockedLevels(store).Value = 3;
        PersistedState.Music(store).Value = false;

        Assert.Equal("3", store.GetString("unl"));
        Assert.Equal("false", store.GetString("me"));
        // Effects is not touched here, so its key must stay absent: a write creates only its own
        // key.
        Assert.False(store.HasKey("ee"));
    }

    [Fact]
    public void Construction_reads_the_stored_value_without_writing_anything()
    {
        using var dir = new TempDir();
        // The file maps keys to strings and the string holds the value's JSON text, which is why
        // the number 5 stands in quotes.
        File.WriteAllText(dir.Prefs, """{"unl": "5"}""");
        // Taken before the store is opened, so a write made by opening it would show as well.
        var before = File.GetLastWriteTimeUtc(dir.Prefs);
        var deviceStore = new KeyValueStore(dir.Path);
        var raised = 0;

        var unl = PersistedState.UnlockedLevels(deviceStore);
        unl.OnUpdate.AddListener(_ => raised++);

        Assert.Equal(5, unl.Value);
        Assert.Equal("""{"unl": "5"}""", File.ReadAllText(dir.Prefs));
        // A rewrite with identical text would pass the comparison above, but it would move the
        // write time.
        Assert.Equal(before, File.GetLastWriteTimeUtc(dir.Prefs));
        Assert.Equal(0, raised);
    }

    [Fact]
    public void Every_write_reaches_the_disk_at_once()
    {
        using var dir = new TempDir();
        var unl = PersistedState.UnlockedLevels(new KeyValueStore(dir.Path));

        unl.Value = 4;

        // A second store opened on the same folder is what the next run would see after a kill.
        Assert.Equal(4, PersistedState.UnlockedLevels(new KeyValueStore(dir.Path)).Value);
        // No temporary file may be left beside prefs.json once the write has returned.
        Assert.False(File.Exists(dir.Prefs + ".tmp"));
    }

    [Fact]
    public void Each_write_saves_refreshes_and_raises_even_when_the_value_is_the_same()
    {
        var pp = new PersistentProperty<int>("k", 0, store);
        var label = Label("Count");
        pp.SetText(label, "");
        var seen = new List<int>();
        pp.OnUpdate.AddListener(p => seen.Add(p.Value));
        // Sits between two recording listeners: its exception must be logged and the third
        // listener still called.
        pp.OnUpdate.AddListener(_ => throw new InvalidOperationException("listener broke"));
        pp.OnUpdate.AddListener(p => seen.Add(p.Value * 10));

        pp.Value = 2;
        // Store and label are spoiled behind the property's back, so the second write of 2 can
        // only repair them if equal values are not skipped.
        store.SetString("k", "stale");
        label.Text = "stale";
        pp.Value = 2;

        // One write of 2 adds 2 and then 20, so two writes give four entries in listener order.
        Assert.Equal(new[] { 2, 20, 2, 20 }, seen);
        Assert.Equal("2", store.GetString("k"));
        Assert.Equal("2", label.Text);
        Assert.Equal(2, Errors().Count(e => e.Contains("\"k\"") && e.Contains("listener broke")));
    }

    [Fact]
    public void SetText_keeps_one_entry_per_label_and_one_suffix_for_all()
    {
        var unl = PersistedState.UnlockedLevels(store);
        var a = Label("A");
        var b = Label("B");

        unl.SetText(a, " lv");
        unl.SetText(a, " lv");
        Assert.Equal("1 lv", a.Text);
        // The suffix belongs to the property, not to the label, so adding b also turns a's text
        // from "1 lv" into "1 levels".
        unl.SetText(b, " levels");

        Assert.Equal(new[] { a, b }, unl.Labels);
        Assert.Equal("1 levels", a.Text);
        Assert.Equal("1 levels", b.Text);
    }

    [Fact]
    public void A_destroyed_label_is_dropped_and_the_ones_after_it_still_refresh()
    {
        var pp = new PersistentProperty<int>("k", 0, store);
        var a = Label("A");
        var gone = Label("Gone");
        var gone2 = Label("Gone2");
        var c = Label("C");
        foreach (var l in new[] { a, gone, gone2, c }) pp.SetText(l, "");
        // Two neighbours in the label list die. Removing entries while walking forward by index
        // would skip the second, and c behind them must still be refreshed.
        Scene.DestroyNow(gone.Owner);
        Scene.DestroyNow(gone2.Owner);

        pp.Value = 7;

        Assert.Equal(new[] { a, c }, pp.Labels);
        Assert.Equal("7", a.Text);
        Assert.Equal("7", c.Text);
    }

    [Theory]
    [InlineData(null, "", "True")]
    [InlineData(null, "!", "True!")]
    [InlineData("{0}", "", "True")]
    [InlineData("on: {0}", " now", "on: True now")]
    public void A_bool_label_shows_its_format_or_True_False_then_the_suffix(string? format, string suffix, string expected)
    {
        var me = PersistedState.Music(store);
        var label = Label("Music");
        // The format is set before the label is added, so SetText has to apply a format that is
        // already there.
        if (format != null) me.SetFormat(format);
        me.SetText(label, suffix);
        Assert.Equal(expected, label.Text);

        me.Value = false;
        Assert.Equal(expected.Replace("True", "False"), label.Text);
    }

    /// <summary>
    /// "{0,6:0.0}" pads 2.5 to six characters, hence three spaces. "{1}" names an argument that is
    /// not supplied and "{0" is not closed; both fall back to the plain number.
    /// </summary>
    [Theory]
    [InlineData(null, " s", "2.5 s")]
    [InlineData("{0:0.00}", " s", "2.50 s")]
    [InlineData("{0,6:0.0}", "", "   2.5")]
    [InlineData("{1}", "", "2.5")]
    [InlineData("{0", "", "2.5")]
    public void A_number_label_uses_the_invariant_format_and_survives_a_broken_one(string? format, string suffix, string expected)
    {
        var previous = CultureInfo.CurrentCulture;
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        CultureInfo.CurrentCulture = comma;
        try
        {
            var pp = new PersistentProperty<float>("seconds", 2.5f, store);
            var label = Label("Time");
            pp.SetText(label, suffix);
            // The label is already registered, so SetFormat itself must refresh it.
            if (format != null) pp.SetFormat(format);

            Assert.Equal(expected, label.Text);
            var broken = format is "{1}" or "{0";
            // Compares both ways: the two broken formats must log an error naming the key, and the
            // valid ones must not.
            Assert.Equal(broken, Errors().Any(e => e.Contains("\"seconds\"") && e.Contains("format")));
        }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    [Fact]
    public void A_reference_value_labels_with_its_own_text_and_none_as_empty()
    {
        var pp = new PersistentProperty<Loadout?>("loadout", null, store);
        var label = Label("Loadout");
        pp.SetText(label, "|");
        // A null value contributes no text, so only the suffix remains.
        Assert.Equal("|", label.Text);

        pp.Value = new Loadout("pistol", 12);

        Assert.Equal("pistol x12|", label.Text);
    }
}
