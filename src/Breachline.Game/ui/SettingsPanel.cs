using System.Globalization;
using System.Numerics;
using Breachline.Engine.Data;
using Breachline.Engine.Input;
using Breachline.Engine.Scenes;
using Breachline.Engine.UI;

namespace Breachline.Game;

/// <summary>
/// The settings panel, opened from the menu and from the pause popup. Its pages are built here,
/// a row per option, from the player's <see cref="GameOptions"/> and the music and effects
/// switches ("me", "ee", written through the sound manager's own switches so the change is heard at
/// once): GAME (look sensitivity, zoomed sensitivity, inverted look, zoom and crouch held or
/// switched, interface scale), SOUND (each switch beside its volume), KEYS (the controls list:
/// a key per action, changed by pressing the action's button and then a key) and VIDEO
/// (anti-aliasing). Every change is
/// applied and kept at once. While the panel is open Escape presses its close button, and the
/// screen behind it takes no keys.
/// </summary>
public sealed class SettingsPanel : Component
{
    /// <summary>The full-screen object the panel is built in, shown by <see cref="Open"/> and hidden by <see cref="Close"/>.</summary>
    public SceneObject? Panel;

    /// <summary>Colour of a switch that is on; off switches are grey.</summary>
    public Color OnColor = new(0.35f, 0.85f, 0.45f);

    public Color OffColor = new(0.35f, 0.37f, 0.42f);

    /// <summary>The button Escape presses while the panel is open (made with the panel).</summary>
    public UiButton? CloseButton { get; private set; }

    static readonly Color CardColor = new(0.09f, 0.11f, 0.15f);
    static readonly Color RowColor = new(0.14f, 0.17f, 0.23f);
    static readonly Color TextColor = new(0.95f, 0.94f, 0.9f);
    static readonly Color DimText = new(0.75f, 0.78f, 0.85f);
    static readonly Color AccentColor = new(0.95f, 0.64f, 0.23f);
    const float RowHeight = 40f, RowStep = 41f, LabelWidth = 250f, ControlX = 260f, TrackWidth = 330f;

    GameOptions? Options;
    readonly List<(SceneObject Page, UiImage Tab)> Pages = new();
    readonly List<Action> Refreshers = new();
    readonly Dictionary<PlayAction, UiText> KeyLabels = new();
    UiText? MessageLabel;
    PlayAction Capturing;
    UiButton? EscapeBefore, EnterBefore;

    protected override void OnCreated()
    {
        if (Panel.IsAlive()) Panel.IsActive = false;
    }

    /// <summary>Shows the panel with every row reading the current values.</summary>
    public void Open()
    {
        if (!Panel.IsAlive()) return;
        // Built the first time it is opened, not with the menu (or the pause popup) it belongs
        // to: its rows would add some milliseconds to the frame that menu is made in.
        if (Pages.Count == 0) Build();
        Panel.IsActive = true;
        EndCapture("");
        Refresh();
        var input = Scene.Input;
        EscapeBefore = input.BoundButton(Key.Escape);
        EnterBefore = input.BoundButton(Key.Enter);
        input.BindKey(Key.Escape, CloseButton);
        // Enter belongs to the focus here; a popup's first button behind the panel is not pressed through it.
        input.BindKey(Key.Enter, null);
        input.FocusOn(null);
    }

    public void Close()
    {
        EndCapture("");
        if (Panel.IsAlive()) Panel.IsActive = false;
        var input = Scene.Input;
        if (CloseButton != null && input.BoundButton(Key.Escape) == CloseButton) input.BindKey(Key.Escape, EscapeBefore.IsAlive() ? EscapeBefore : null);
        if (input.BoundButton(Key.Enter) is null && EnterBefore.IsAlive()) input.BindKey(Key.Enter, EnterBefore);
        EscapeBefore = EnterBefore = null;
    }

    public void ToggleMusic()
    {
        var music = Music();
        music.Value = !music.Value;
        Refresh();
    }

    public void ToggleEffects()
    {
        var effects = Effects();
        effects.Value = !effects.Value;
        Refresh();
    }

    /// <summary>Shows page <paramref name="index"/> (0 GAME, 1 SOUND, 2 KEYS).</summary>
    public void ShowPage(int index)
    {
        EndCapture("");
        for (var i = 0; i < Pages.Count; i++)
        {
            Pages[i].Page.IsActive = i == index;
            Pages[i].Tab.Color = i == index ? AccentColor : RowColor;
        }
    }

    /// <summary>Starts the capture of a new key for <paramref name="action"/>: the next key pressed is taken, Esc cancels.</summary>
    public void CaptureKey(PlayAction action)
    {
        Capturing = action;
        Scene.Input.FocusSuspended = true;
        // Esc must cancel the capture, not close the panel under it.
        if (Scene.Input.BoundButton(Key.Escape) == CloseButton) Scene.Input.BindKey(Key.Escape, null);
        if (KeyLabels.TryGetValue(action, out var label)) label.Text = "...";
        Say($"press a key for {ControlBindings.Label(action)}... (Esc cancels)");
    }

    /// <summary>Every action back on its default key.</summary>
    public void ResetKeys()
    {
        EndCapture("");
        ControlBindings.For(Scene.Store).ResetToDefaults();
        Refresh();
        Say("every key is back on its default");
    }

    protected override void OnFrame()
    {
        if (Capturing == PlayAction.None) return;
        var input = Scene.Input;
        if (input.WentDown(Key.Escape))
        {
            EndCapture("cancelled: no key changed");
            return;
        }
        for (var k = Key.A; k <= Key.F12; k++)
        {
            if (!input.WentDown(k)) continue;
            var line = ControlBindings.For(Scene.Store).Rebind(Capturing, k, out var refused);
            if (refused)
            {
                Say(line + "; press another key (Esc cancels)");
                return;
            }
            EndCapture(line);
            return;
        }
    }

    void EndCapture(string line)
    {
        if (Capturing != PlayAction.None)
        {
            Capturing = PlayAction.None;
            Scene.Input.FocusSuspended = false;
            if (Panel.IsAlive() && Panel.IsActive && Scene.Input.BoundButton(Key.Escape) is null) Scene.Input.BindKey(Key.Escape, CloseButton);
        }
        Refresh();
        Say(line);
    }

    void Say(string line)
    {
        if (MessageLabel != null) MessageLabel.Text = line;
    }

    void Refresh()
    {
        foreach (var r in Refreshers) r();
    }

    // ---------------------------------------------------------------- the rows

    void Build()
    {
        Options = GameOptions.For(Scene.Store);
        var card = Scene.CreateObject("Card", Panel!.Transform);
        var rect = card.AddComponent<UiRect>();
        rect.Size = new Vector2(760f, 470f);
        UiBuild.Image(card, CardColor, UiShape.Rounded, 22f);
        var t = card.Transform;
        UiBuild.Text(Scene, UiBuild.Box(Scene, t, "Heading", new Vector2(30f, 16f), new Vector2(280f, 44f)), "SETTINGS", 34f, TextColor, UiAlign.Left);
        MessageLabel = UiBuild.Text(Scene, UiBuild.Box(Scene, t, "Message", new Vector2(30f, 68f), new Vector2(700f, 28f)), "", 18f, DimText, UiAlign.Left);

        var game = Page(t, "Game", "GAME", 0);
        var y = 0f;
        SliderRow(game, "Sensitivity", "LOOK SPEED", Options.Sensitivity, GameOptions.MinSensitivity, GameOptions.MaxSensitivity, 10, ref y);
        SliderRow(game, "ZoomedSensitivity", "ZOOMED LOOK SPEED", Options.ZoomedSensitivity, GameOptions.MinSensitivity, GameOptions.MaxSensitivity, 10, ref y);
        ChoiceRow(game, "InvertY", "INVERT VERTICAL", Options.InvertY, "ON", "OFF", ref y);
        ChoiceRow(game, "InvertX", "INVERT HORIZONTAL", Options.InvertX, "ON", "OFF", ref y);
        ChoiceRow(game, "HoldZoom", "ZOOM", Options.HoldZoom, "HOLD", "TOGGLE", ref y);
        ChoiceRow(game, "HoldCrouch", "CROUCH", Options.HoldCrouch, "HOLD", "TOGGLE", ref y);
        SliderRow(game, "InterfaceScale", "INTERFACE SIZE", Options.InterfaceScale, GameOptions.MinInterfaceScale, GameOptions.MaxInterfaceScale, 10, ref y);

        var sound = Page(t, "Sound", "SOUND", 1);
        y = 0f;
        SwitchSliderRow(sound, "Music", "MUSIC", Music, ToggleMusic, Options.MusicVolume, ref y);
        SwitchSliderRow(sound, "Effects", "EFFECTS", Effects, ToggleEffects, Options.EffectsVolume, ref y);

        var keys = Page(t, "Keys", "KEYS", 2);
        var actions = ControlBindings.Actions;
        var perColumn = (actions.Length + 1) / 2;
        for (var i = 0; i < actions.Length; i++)
            KeyRow(keys, actions[i], new Vector2(i < perColumn ? 0f : 360f, (i % perColumn) * RowStep));
        var reset = UiBuild.Box(Scene, keys.Transform, "Reset", new Vector2(360f, (actions.Length - perColumn) * RowStep), new Vector2(340f, RowHeight));
        UiBuild.Image(reset, RowColor);
        UiBuild.Button(reset, ResetKeys);
        UiBuild.Text(Scene, reset, "RESET TO DEFAULTS", 20f, TextColor);

        // What the view shows: the window's smoothing and the fight's effects a player may want off.
        var video = Page(t, "Video", "VIDEO", 3);
        y = 0f;
        AntiAliasingRow(video, ref y);
        ChoiceRow(video, "Shake", "SCREEN SHAKE", FeedbackSwitches.Shake(Scene.Store), "ON", "OFF", ref y);
        ChoiceRow(video, "SlowMotion", "SLOW MOTION", FeedbackSwitches.SlowMotion(Scene.Store), "ON", "OFF", ref y);
        ChoiceRow(video, "HitMarkers", "HIT MARKERS", FeedbackSwitches.HitMarkers(Scene.Store), "ON", "OFF", ref y);

        var close = UiBuild.Box(Scene, t, "Close", new Vector2(240f, 404f), new Vector2(280f, 50f));
        UiBuild.Image(close, AccentColor, UiShape.Rounded, 14f);
        CloseButton = UiBuild.Button(close, Close);
        UiBuild.Text(Scene, close, "CLOSE", 28f, new Color(0.05f, 0.07f, 0.09f));
        // Esc closes the panel wherever the focus is, the pad's B as well.
        var closeKey = UiBuild.Text(Scene, UiBuild.Box(Scene, close.Transform, "Key", new Vector2(204f, 0f), new Vector2(68f, 50f)), "Esc", 18f, new Color(0.05f, 0.07f, 0.09f, 0.7f));
        closeKey.Owner.AddComponent<DeviceHint>().Pad = PadButton.B;
        ShowPage(0);
    }

    SceneObject Page(Transform card, string name, string title, int index)
    {
        var tab = UiBuild.Box(Scene, card, name + "Tab", new Vector2(330f + index * 105f, 16f), new Vector2(100f, 44f));
        var tabImage = UiBuild.Image(tab, RowColor);
        UiBuild.Button(tab, () => ShowPage(index));
        UiBuild.Text(Scene, tab, title, 20f, TextColor);
        var page = UiBuild.Box(Scene, card, name, new Vector2(30f, 104f), new Vector2(700f, 290f));
        Pages.Add((page, tabImage));
        return page;
    }

    SceneObject Row(SceneObject page, string name, string label, ref float y)
    {
        var row = UiBuild.Box(Scene, page.Transform, name, new Vector2(0f, y), new Vector2(700f, RowHeight));
        y += RowStep;
        if (label.Length > 0) UiBuild.Text(Scene, UiBuild.Box(Scene, row.Transform, "Name", Vector2.Zero, new Vector2(LabelWidth, RowHeight)), label, 20f, TextColor, UiAlign.Left);
        return row;
    }

    /// <summary>A row whose slider sets a percentage option; its value shows beside it.</summary>
    void SliderRow(SceneObject page, string name, string label, PersistentProperty<int> option, int min, int max, int step, ref float y)
    {
        var row = Row(page, name, label, ref y);
        Slider(row, option, min, max, step, new Vector2(ControlX, 8f));
    }

    /// <summary>A row with a switch (its label says what and whether it is on) and the slider of its volume.</summary>
    void SwitchSliderRow(SceneObject page, string name, string label, Func<PersistentProperty<bool>> option, Action toggle, PersistentProperty<int> volume, ref float y)
    {
        var row = Row(page, "Row" + name, "", ref y);
        var sw = UiBuild.Box(Scene, row.Transform, name, new Vector2(0f, 2f), new Vector2(LabelWidth - 10f, RowHeight - 4f));
        UiBuild.Image(sw, RowColor);
        UiBuild.Button(sw, toggle);
        var text = UiBuild.Text(Scene, sw, "", 20f, TextColor);
        var light = UiBuild.Image(UiBuild.Box(Scene, sw.Transform, "Light", new Vector2(10f, 9f), new Vector2(18f, 18f)), OnColor, UiShape.Circle);
        Refreshers.Add(() =>
        {
            var on = option().Value;
            text.Text = label + (on ? ": ON" : ": OFF");
            light.Color = on ? OnColor : OffColor;
        });
        Slider(row, volume, 0, 100, 5, new Vector2(ControlX, 8f));
    }

    /// <summary>A row whose button switches a yes/no option between its two words.</summary>
    void ChoiceRow(SceneObject page, string name, string label, PersistentProperty<bool> option, string onText, string offText, ref float y)
    {
        var row = Row(page, name, label, ref y);
        var choice = UiBuild.Box(Scene, row.Transform, "Choice", new Vector2(ControlX, 2f), new Vector2(200f, RowHeight - 4f));
        var image = UiBuild.Image(choice, RowColor);
        UiBuild.Button(choice, () => { option.Value = !option.Value; Refresh(); });
        var text = UiBuild.Text(Scene, choice, "", 20f, TextColor);
        Refreshers.Add(() =>
        {
            text.Text = option.Value ? onText : offText;
            image.Color = option.Value ? OnColor with { A = 0.55f } : RowColor;
        });
    }

    /// <summary>
    /// The anti-aliasing row: its button steps through the choices the window offers. Where the
    /// window applies a choice at once, the row says when the driver gives other samples than
    /// asked; where its samples are fixed when it opens, a choice other than the one it runs with
    /// says it comes at the next start.
    /// </summary>
    void AntiAliasingRow(SceneObject page, ref float y)
    {
        var row = Row(page, "AntiAliasing", "ANTI-ALIASING", ref y);
        var choice = UiBuild.Box(Scene, row.Transform, "Choice", new Vector2(ControlX, 2f), new Vector2(TrackWidth, RowHeight - 4f));
        var image = UiBuild.Image(choice, RowColor);
        UiBuild.Button(choice, () => { Options!.NextAntiAliasing(); Refresh(); });
        var text = UiBuild.Text(Scene, choice, "", 20f, TextColor);
        Refreshers.Add(() =>
        {
            var samples = Options!.ChosenAntiAliasing;
            text.Text = AntiAliasingLabel(samples) + AntiAliasingNote(Options, samples);
            image.Color = samples > 0 ? OnColor with { A = 0.55f } : RowColor;
        });
    }

    static string AntiAliasingNote(GameOptions options, int samples)
    {
        if (!options.AntiAliasingAtOnce) return options.RunningAntiAliasing is { } r && r != samples ? " (AT NEXT START)" : "";
        var given = options.GivenFor(samples);
        return given != samples ? $" (DRIVER GIVES {AntiAliasingLabel(given)})" : "";
    }

    /// <summary>"OFF", or the samples a pixel as "4X".</summary>
    public static string AntiAliasingLabel(int samples) =>
        samples <= 0 ? "OFF" : samples.ToString(CultureInfo.InvariantCulture) + "X";

    void Slider(SceneObject row, PersistentProperty<int> option, int min, int max, int step, Vector2 at)
    {
        var track = UiBuild.Box(Scene, row.Transform, "Slider", at, new Vector2(TrackWidth, RowHeight - 16f));
        UiBuild.Image(track, new Color(0.05f, 0.06f, 0.08f));
        UiBuild.Button(track, () => { });
        var bar = UiBuild.Image(UiBuild.Fill(Scene, track.Transform, "Bar", new Vector2(3f, 3f)), AccentColor);
        bar.FillMode = UiFillMode.Horizontal;
        var slider = track.AddComponent<UiSlider>();
        slider.Min = min;
        slider.Max = max;
        slider.Step = step;
        slider.Bar = bar;
        var value = UiBuild.Text(Scene, UiBuild.Box(Scene, row.Transform, "Value", new Vector2(ControlX + TrackWidth + 10f, 0f), new Vector2(100f, RowHeight)), "", 22f, TextColor, UiAlign.Right);
        var showing = false;
        slider.Changed.AddListener(() =>
        {
            if (showing) return;
            option.Value = (int)MathF.Round(slider.Value);
            value.Text = Percent(option.Value);
        });
        Refreshers.Add(() =>
        {
            showing = true;
            slider.SetValue(option.Value);
            bar.Fill = slider.Fraction;
            showing = false;
            value.Text = Percent(option.Value);
        });
    }

    void KeyRow(SceneObject page, PlayAction action, Vector2 at)
    {
        var row = UiBuild.Box(Scene, page.Transform, action.ToString(), at, new Vector2(340f, RowHeight));
        UiBuild.Text(Scene, UiBuild.Box(Scene, row.Transform, "Name", Vector2.Zero, new Vector2(190f, RowHeight)), ControlBindings.Label(action), 18f, TextColor, UiAlign.Left);
        var key = UiBuild.Box(Scene, row.Transform, "Key", new Vector2(195f, 2f), new Vector2(145f, RowHeight - 4f));
        UiBuild.Image(key, RowColor);
        UiBuild.Button(key, () => CaptureKey(action));
        var text = UiBuild.Text(Scene, key, "", 20f, TextColor);
        KeyLabels[action] = text;
        Refreshers.Add(() => text.Text = KeyNames.Of(ControlBindings.For(Scene.Store).KeyOf(action)));
    }

    static string Percent(int value) => value.ToString(CultureInfo.InvariantCulture) + "%";

    // Through the sound manager's switches when there is one, so its channels follow at once.
    PersistentProperty<bool> Music() => SoundManager.Instance?.Switches().music ?? PersistedState.Music(Scene.Store);

    PersistentProperty<bool> Effects() => SoundManager.Instance?.Switches().effects ?? PersistedState.Effects(Scene.Store);
}
