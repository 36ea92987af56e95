using System.Runtime.CompilerServices;
using System.Text.Json;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Input;
using Breachline.Engine.Storage;

namespace Breachline.Game;

/// <summary>
/// Which key does each <see cref="PlayAction"/>, and which pad button. The keys can be changed
/// (<see cref="Rebind"/>) and are kept under "keys" as a JSON object of action name to key name,
/// read once per store; a stored entry naming an unknown action or key, or a key already taken,
/// is dropped with a warning and the action keeps its default. The pad's buttons are fixed.
/// </summary>
public sealed class ControlBindings
{
    public const string StoreKey = "keys";

    static readonly ConditionalWeakTable<KeyValueStore, ControlBindings> ByStore = new();

    /// <summary>Every action a player can bind, in the order the controls list shows them.</summary>
    public static readonly PlayAction[] Actions = Enum.GetValues<PlayAction>().Where(a => a != PlayAction.None).ToArray();

    readonly Key[] Keys = new Key[Actions.Length + 1];
    readonly KeyValueStore Store;

    /// <summary>Raised after every change of a key.</summary>
    public event Action? Changed;

    ControlBindings(KeyValueStore store)
    {
        Store = store;
        SetDefaults();
        if (store.HasKey(StoreKey)) Read(store.GetString(StoreKey));
    }

    /// <summary>The bindings kept in <paramref name="store"/>.</summary>
    public static ControlBindings For(KeyValueStore store) => ByStore.GetValue(store, s => new ControlBindings(s));

    public static Key DefaultKey(PlayAction action) => action switch
    {
        PlayAction.Fire => Key.Space,
        PlayAction.Zoom => Key.Z,
        PlayAction.Reload => Key.R,
        PlayAction.Crouch => Key.C,
        PlayAction.Grenade => Key.G,
        PlayAction.DropGrenade => Key.X,
        PlayAction.Cover => Key.T,
        PlayAction.NextGun => Key.Q,
        PlayAction.Pause => Key.Escape,
        PlayAction.Left => Key.A,
        PlayAction.Right => Key.D,
        _ => Key.None,
    };

    /// <summary>The pad buttons of an action: the triggers fire and zoom, the face buttons reload, crouch, throw and take cover, the shoulders switch guns.</summary>
    public static PadButton PadButtonOf(PlayAction action, bool second = false) => (action, second) switch
    {
        (PlayAction.Fire, false) => PadButton.RightTrigger,
        (PlayAction.Zoom, false) => PadButton.LeftTrigger,
        (PlayAction.Reload, false) => PadButton.X,
        (PlayAction.Crouch, false) => PadButton.B,
        (PlayAction.Grenade, false) => PadButton.Y,
        (PlayAction.Cover, false) => PadButton.A,
        (PlayAction.NextGun, false) => PadButton.RightShoulder,
        (PlayAction.NextGun, true) => PadButton.LeftShoulder,
        (PlayAction.DropGrenade, false) => PadButton.DPadDown,
        (PlayAction.Pause, false) => PadButton.Start,
        (PlayAction.Left, false) => PadButton.DPadLeft,
        (PlayAction.Right, false) => PadButton.DPadRight,
        _ => PadButton.None,
    };

    /// <summary>What the controls list calls an action.</summary>
    public static string Label(PlayAction action) => action switch
    {
        PlayAction.DropGrenade => "DROP GRENADE",
        PlayAction.NextGun => "SWITCH GUN",
        PlayAction.Left => "LEFT / PATH",
        PlayAction.Right => "RIGHT / PATH",
        _ => action.ToString().ToUpperInvariant(),
    };

    public Key KeyOf(PlayAction action) => (uint)action < (uint)Keys.Length ? Keys[(int)action] : Key.None;

    /// <summary>The action <paramref name="key"/> does, or None.</summary>
    public PlayAction ActionOf(Key key)
    {
        foreach (var a in Actions)
            if (Keys[(int)a] == key) return a;
        return PlayAction.None;
    }

    /// <summary>Why <paramref name="key"/> cannot do an action, or null when it can.</summary>
    public static string? Reserved(Key key) => key switch
    {
        Key.None => "no key",
        Key.Enter => "Enter presses the popups' buttons",
        Key.F3 or Key.F4 or Key.F11 or Key.F12 => $"{KeyNames.Of(key)} belongs to the window",
        Key.MouseRight => "the right mouse button always zooms",
        Key.K => "K is the debug key",
        >= Key.Digit1 and <= Key.Digit9 => $"{KeyNames.Of(key)} picks gun {key - Key.Digit0}",
        _ => null,
    };

    /// <summary>
    /// Gives <paramref name="action"/> the key <paramref name="key"/>. A key another action has is
    /// swapped: that action takes this one's old key, so every action keeps a key. Returns the line
    /// to show the player; <paramref name="refused"/> says whether nothing changed.
    /// </summary>
    public string Rebind(PlayAction action, Key key, out bool refused)
    {
        refused = true;
        if (action == PlayAction.None) return "no action";
        if (Reserved(key) is { } why) return $"{KeyNames.Of(key)} cannot be bound: {why}";
        refused = false;
        var old = Keys[(int)action];
        if (old == key) return $"{Label(action)} stays on {KeyNames.Of(key)}";
        var other = ActionOf(key);
        Keys[(int)action] = key;
        var line = $"{Label(action)}: {KeyNames.Of(key)}";
        if (other != PlayAction.None)
        {
            Keys[(int)other] = old;
            line += $" (swapped: {Label(other)} is now {KeyNames.Of(old)})";
        }
        Save();
        return line;
    }

    /// <summary>Every action back on its default key.</summary>
    public void ResetToDefaults()
    {
        SetDefaults();
        Save();
    }

    void SetDefaults()
    {
        foreach (var a in Actions) Keys[(int)a] = DefaultKey(a);
    }

    void Save()
    {
        var map = new Dictionary<string, string>();
        foreach (var a in Actions) map[a.ToString()] = KeyNames.Of(Keys[(int)a]);
        Store.SetString(StoreKey, JsonSerializer.Serialize(map));
        Store.Save();
        Changed?.Invoke();
    }

    void Read(string text)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException ex)
        {
            Log.Error($"stored key bindings \"{StoreKey}\" are not JSON ({ex.Message}); using the default keys");
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"stored key bindings \"{StoreKey}\" are not an object of action to key; using the default keys");
                return;
            }
            var taken = new Dictionary<Key, PlayAction>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!Enum.TryParse<PlayAction>(p.Name, false, out var action) || action == PlayAction.None || !Enum.IsDefined(action))
                {
                    Log.Warn($"stored key bindings \"{StoreKey}\": unknown action {JsonSerializer.Serialize(p.Name)} dropped");
                    continue;
                }
                if (p.Value.ValueKind != JsonValueKind.String || !KeyNames.TryParse(p.Value.GetString()!, out var key) || Reserved(key) is not null)
                {
                    Log.Warn($"stored key bindings \"{StoreKey}\": {p.Name} names no usable key ({p.Value.GetRawText()}); it keeps {KeyNames.Of(Keys[(int)action])}");
                    continue;
                }
                if (taken.TryGetValue(key, out var first))
                {
                    Log.Warn($"stored key bindings \"{StoreKey}\": {p.Name} and {first} both name {KeyNames.Of(key)}; {p.Name} keeps {KeyNames.Of(DefaultKey(action))}");
                    continue;
                }
                taken[key] = action;
                Keys[(int)action] = key;
            }
            ResolveClashes(taken);
        }
    }

    /// <summary>An action left on its default key that a stored entry gave to another takes the other's default, so no key does two things.</summary>
    void ResolveClashes(Dictionary<Key, PlayAction> stored)
    {
        foreach (var a in Actions)
        {
            if (stored.ContainsValue(a)) continue;
            var k = Keys[(int)a];
            if (!stored.TryGetValue(k, out var holder) || holder == a) continue;
            var free = DefaultKey(holder);
            Keys[(int)a] = ActionOf(free) == PlayAction.None ? free : Key.None;
            Log.Warn($"stored key bindings \"{StoreKey}\": {KeyNames.Of(k)} went to {holder}, so {a} takes {KeyNames.Of(Keys[(int)a])}");
        }
    }
}
