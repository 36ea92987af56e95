using System.Globalization;
using System.Text.Json;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Scenes;
using Breachline.Engine.Storage;
using Breachline.Engine.UI;

namespace Breachline.Game;

/// <summary>
/// A typed value bound to one key of the key-value store, kept there as JSON text. It reads the
/// store once when made, writes through to disk on every change, mirrors its value into text
/// labels and raises <see cref="OnUpdate"/> after each change. Stored text that is not a valid
/// <typeparamref name="T"/> (a hand-edited or foreign store) gives the default with an error
/// naming the key, and is left untouched until the next real write.
/// </summary>
public sealed class PersistentProperty<T>
{
    internal readonly string Key;
    string? Suffix;
    string? Format;
    T _Value;

    /// <summary>Raised after every write of <see cref="Value"/>, even when the value is unchanged.</summary>
    public readonly PersistentPropertyEvent<T> OnUpdate;

    readonly List<UiText> ValueText;
    readonly KeyValueStore Store;
    readonly Func<T, bool>? Validator;

    /// <summary>Binds to <paramref name="Key"/> in the running scene's store.</summary>
    public PersistentProperty(string Key, T Default)
        : this(Key, Default, null, null) { }

    /// <summary>Binds to <paramref name="Key"/> in <paramref name="store"/>.</summary>
    public PersistentProperty(string Key, T Default, KeyValueStore store)
        : this(Key, Default, null, store) { }

    /// <summary>
    /// Binds to <paramref name="Key"/> in <paramref name="store"/> (the running scene's store when
    /// null). <paramref name="isValid"/>, when given, refuses values the game cannot use: a stored
    /// one falls back to <paramref name="Default"/>, a written one is not taken.
    /// <paramref name="merge"/>, when given, joins this copy's value with one another copy of the
    /// game saved meanwhile (given the value on disk, then this copy's; a count that only grows
    /// keeps the larger); without it the value saved last wins.
    /// </summary>
    public PersistentProperty(string Key, T Default, Func<T, bool>? isValid, KeyValueStore? store = null, Func<T, T, T>? merge = null)
    {
        OnUpdate = new PersistentPropertyEvent<T>();
        ValueText = new List<UiText>();
        this.Key = Key;
        Validator = isValid;
        Store = store ?? Scene.Current?.Store
            ?? throw new InvalidOperationException($"persistent property \"{Key}\" needs a key-value store, and no scene is running");
        _Value = Store.HasKey(Key) ? Read(Default) : Default;
        if (merge != null) Store.SetMerge(Key, MergeText(Key, isValid, merge));
    }

    /// <summary>
    /// The store's merge of two stored texts through <paramref name="merge"/>: text on disk that is
    /// not a usable <typeparamref name="T"/> (hand-edited) gives way to this copy's value. Built
    /// from the key and rules alone, so the store keeps no property (nor its labels) alive.
    /// </summary>
    static Func<string, string, string> MergeText(string key, Func<T, bool>? isValid, Func<T, T, T> merge) => (onDisk, mine) =>
    {
        if (!TryParse(onDisk, isValid, out var theirs, out _) || !TryParse(mine, isValid, out var ours, out _)) return mine;
        var kept = merge(theirs, ours);
        if (isValid != null && !isValid(kept))
        {
            Log.Error($"persistent property \"{key}\": merging {theirs} and {ours} gave {kept}, which is refused; this copy's value is saved");
            return mine;
        }
        return JsonSerializer.Serialize(kept);
    };

    static bool TryParse(string raw, Func<T, bool>? isValid, out T value, out string? problem)
    {
        value = default!;
        try
        {
            value = JsonSerializer.Deserialize<T>(raw)!;
            problem = isValid is null || isValid(value) ? null : "the game does not accept this value";
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            problem = ex.Message;
        }
        return problem is null;
    }

    /// <summary>The labels mirroring the value, as of the last refresh.</summary>
    public IReadOnlyList<UiText> Labels => ValueText;

    /// <summary>The current value; writing it saves to disk, refreshes the labels and raises <see cref="OnUpdate"/>.</summary>
    public T Value
    {
        get => _Value;
        set => Write(value);
    }

    /// <summary>Writes the current value to the store as JSON text and the store to disk.</summary>
    public void Save()
    {
        string json;
        try { json = JsonSerializer.Serialize(_Value); }
        catch (NotSupportedException ex)
        {
            Log.Error($"persistent property \"{Key}\": cannot store a {typeof(T).Name} ({ex.Message}); the stored value is unchanged");
            return;
        }
        Store.SetString(Key, json);
        Store.Save();
    }

    /// <summary>Shows the value in every mirrored label, dropping the labels that were destroyed.</summary>
    public void UpdateVisual()
    {
        if (ValueText.Count == 0) return;
        var text = LabelText() + (Suffix ?? "");
        var i = 0;
        while (i < ValueText.Count)
        {
            var label = ValueText[i];
            if (!label.IsAlive())
            {
                ValueText.RemoveAt(i);
                continue;
            }
            label.Text = text;
            i++;
        }
    }

    /// <summary>Mirrors the value into <paramref name="ValueText"/> (once, however often it is given) and sets the suffix of every label.</summary>
    public void SetText(UiText ValueText, string Suffix)
    {
        this.Suffix = Suffix;
        if (ValueText is null) Log.Error($"persistent property \"{Key}\": SetText was given no label");
        else if (!this.ValueText.Contains(ValueText)) this.ValueText.Add(ValueText);
        UpdateVisual();
    }

    /// <summary>Sets the composite format ("{0:0.0} s") that makes the label text from the value.</summary>
    public void SetFormat(string NewFormat)
    {
        Format = NewFormat;
        UpdateVisual();
    }

    /// <summary>Whether the property would take <paramref name="value"/>.</summary>
    bool Accepts(T value) => Validator is null || Validator(value);

    /// <summary>Sets, saves, refreshes and raises the event; false (with an error) when the value is refused.</summary>
    internal bool Write(T value)
    {
        if (!Accepts(value))
        {
            Log.Error($"persistent property \"{Key}\": refused the value {value}; it keeps {_Value}");
            return false;
        }
        _Value = value;
        Save();
        UpdateVisual();
        OnUpdate.Invoke(this);
        return true;
    }

    T Read(T fallback)
    {
        var raw = Store.GetString(Key);
        if (TryParse(raw, Validator, out var parsed, out var problem)) return parsed;
        var shown = raw.Length > 60 ? raw[..60] + "..." : raw;
        Log.Error($"persistent property \"{Key}\": stored text {JsonSerializer.Serialize(shown)} is not a valid {typeof(T).Name} ({problem}); using the default {fallback}");
        return fallback;
    }

    string LabelText()
    {
        if (Format != null)
        {
            try { return string.Format(CultureInfo.InvariantCulture, Format, _Value); }
            catch (FormatException)
            {
                Log.Error($"persistent property \"{Key}\": label format {JsonSerializer.Serialize(Format)} does not fit one value; showing the plain value");
            }
        }
        return _Value switch
        {
            null => "",
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => _Value.ToString() ?? "",
        };
    }
}
