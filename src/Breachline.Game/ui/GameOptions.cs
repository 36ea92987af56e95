using System.Numerics;
using System.Runtime.CompilerServices;
using Breachline.Engine.Scenes;
using Breachline.Engine.Storage;

namespace Breachline.Game;

/// <summary>
/// The player's options, each a persistent property under a key of its own, shared by everything
/// that reads or writes them in a run: the settings panel writes them, the look, the HUD, the
/// sound and the UI scale read them, so a change is applied the moment it is made. One set per
/// store, read from it once; a stored value out of range or not a number of the right kind is
/// read as its default, with an error naming the key (left on disk until the option is next set).
/// </summary>
public sealed class GameOptions
{
    public const string SensitivityKey = "sens";
    public const string ZoomedSensitivityKey = "sens.zoom";
    public const string InvertYKey = "invert.y";
    public const string InvertXKey = "invert.x";
    public const string MusicVolumeKey = "vol.music";
    public const string EffectsVolumeKey = "vol.effects";
    public const string HoldZoomKey = "hold.zoom";
    public const string HoldCrouchKey = "hold.crouch";
    public const string InterfaceScaleKey = "ui.scale";
    public const string AntiAliasingKey = "video.aa";

    /// <summary>
    /// Every anti-aliasing a stored choice may name, in samples a pixel (0 is off); the window
    /// offers those its GL driver can draw (<see cref="OfferedAntiAliasing"/>).
    /// </summary>
    public static readonly int[] AntiAliasingChoices = { 0, 2, 4 };

    /// <summary>
    /// What a window whose own samples are fixed when it opens can offer: none, or its 4-sample
    /// hint (raylib's window creation offers nothing between).
    /// </summary>
    public static readonly int[] WindowAntiAliasingChoices = { 0, 4 };

    /// <summary>The stored <see cref="AntiAliasing"/> of a player who never chose: the window takes what suits its GL driver.</summary>
    public const int AntiAliasingFromDriver = -1;

    /// <summary>Look sensitivity in percent of the game's own turn rate (100 turns as the game always did).</summary>
    public const int MinSensitivity = 10, MaxSensitivity = 300, DefaultSensitivity = 100;

    /// <summary>The interface scale in percent: 100 is the size the HUD was laid out at.</summary>
    public const int MinInterfaceScale = 100, MaxInterfaceScale = 150;

    static readonly ConditionalWeakTable<KeyValueStore, GameOptions> ByStore = new();

    // The screens the interface scale is kept on as it changes.
    readonly List<Scene> ScaledScenes = new();

    /// <summary>Percent of the normal look rate while not zoomed.</summary>
    public readonly PersistentProperty<int> Sensitivity;

    /// <summary>Percent of the normal look rate while zoomed (on top of the scope's own slow-down).</summary>
    public readonly PersistentProperty<int> ZoomedSensitivity;

    /// <summary>Up on the device looks down.</summary>
    public readonly PersistentProperty<bool> InvertY;

    /// <summary>Right on the device looks left.</summary>
    public readonly PersistentProperty<bool> InvertX;

    /// <summary>Music volume in percent; the music switch ("me") still silences it whatever it says.</summary>
    public readonly PersistentProperty<int> MusicVolume;

    /// <summary>Effects volume in percent; the effects switch ("ee") still silences them.</summary>
    public readonly PersistentProperty<int> EffectsVolume;

    /// <summary>The scope is on while the zoom button or key is held, instead of each press switching it.</summary>
    public readonly PersistentProperty<bool> HoldZoom;

    /// <summary>The character crouches while the crouch button or key is held, instead of each press switching it.</summary>
    public readonly PersistentProperty<bool> HoldCrouch;

    /// <summary>The size of every HUD control, popup and menu, in percent.</summary>
    public readonly PersistentProperty<int> InterfaceScale;

    /// <summary>Samples a pixel the player chose, or <see cref="AntiAliasingFromDriver"/>; read when the window opens.</summary>
    public readonly PersistentProperty<int> AntiAliasing;

    /// <summary>Samples a pixel that suit the GL driver (none under a software renderer); the window says, 0 until it does.</summary>
    public int SuitedAntiAliasing { get; set; }

    /// <summary>Samples a pixel the open window draws with (for a change that waits for the next start); null without a window.</summary>
    public int? RunningAntiAliasing { get; set; }

    /// <summary>The choices this window can draw, ascending, off first; the window narrows them to its GL driver's.</summary>
    public IReadOnlyList<int> OfferedAntiAliasing { get; set; } = AntiAliasingChoices;

    /// <summary>True where a change of <see cref="AntiAliasing"/> shows from the next frame on; false where it waits for the next start.</summary>
    public bool AntiAliasingAtOnce { get; set; }

    /// <summary>
    /// The samples the GL driver really gives for each offered choice, where it gives other than
    /// asked (a driver with no 2-sample mode gives 4); the window fills it in.
    /// </summary>
    public IReadOnlyDictionary<int, int> GivenAntiAliasing { get; set; } = new Dictionary<int, int>();

    /// <summary>
    /// The samples a pixel to draw with: the player's choice, else what suits the driver; either
    /// one brought down to the nearest choice offered at or below it (a driver's most samples).
    /// </summary>
    public int ChosenAntiAliasing => Offered(AntiAliasing.Value == AntiAliasingFromDriver ? SuitedAntiAliasing : AntiAliasing.Value);

    /// <summary>True where the player's stored choice is one this window cannot draw, so <see cref="ChosenAntiAliasing"/> is less.</summary>
    public bool AntiAliasingBroughtDown => AntiAliasing.Value != AntiAliasingFromDriver && Offered(AntiAliasing.Value) != AntiAliasing.Value;

    /// <summary>The samples the driver gives when <paramref name="samples"/> are asked.</summary>
    public int GivenFor(int samples) => GivenAntiAliasing.TryGetValue(samples, out var given) ? given : samples;

    // Read every frame by the window: indexed, as a foreach over the list would allocate its enumerator.
    int Offered(int samples)
    {
        var best = 0;
        for (var i = 0; i < OfferedAntiAliasing.Count; i++)
            if (OfferedAntiAliasing[i] <= samples) best = OfferedAntiAliasing[i];
        return best;
    }

    GameOptions(KeyValueStore store)
    {
        Sensitivity = Percent(store, SensitivityKey, DefaultSensitivity, MinSensitivity, MaxSensitivity);
        ZoomedSensitivity = Percent(store, ZoomedSensitivityKey, DefaultSensitivity, MinSensitivity, MaxSensitivity);
        InvertY = new PersistentProperty<bool>(InvertYKey, false, null, store);
        InvertX = new PersistentProperty<bool>(InvertXKey, false, null, store);
        MusicVolume = Percent(store, MusicVolumeKey, 100, 0, 100);
        EffectsVolume = Percent(store, EffectsVolumeKey, 100, 0, 100);
        HoldZoom = new PersistentProperty<bool>(HoldZoomKey, false, null, store);
        HoldCrouch = new PersistentProperty<bool>(HoldCrouchKey, false, null, store);
        InterfaceScale = Percent(store, InterfaceScaleKey, MinInterfaceScale, MinInterfaceScale, MaxInterfaceScale);
        AntiAliasing = new PersistentProperty<int>(AntiAliasingKey, AntiAliasingFromDriver, v => Array.IndexOf(AntiAliasingChoices, v) >= 0, store);
    }

    /// <summary>Chooses the offered anti-aliasing after <see cref="ChosenAntiAliasing"/>, from the last choice back to off.</summary>
    public void NextAntiAliasing()
    {
        var offered = OfferedAntiAliasing;
        var at = Array.IndexOf(offered.ToArray(), ChosenAntiAliasing);
        AntiAliasing.Value = offered[(at + 1) % offered.Count];
    }

    /// <summary>The options kept in <paramref name="store"/>, read from it the first time they are asked for.</summary>
    public static GameOptions For(KeyValueStore store) => ByStore.GetValue(store, s => new GameOptions(s));

    /// <summary>The options of the running scene's store, with the interface scale applied to its screen.</summary>
    public static GameOptions For(Scene scene)
    {
        var options = For(scene.Store);
        options.ApplyScale(scene);
        return options;
    }

    /// <summary>The look rate factor for the current state of the scope.</summary>
    public float LookFactor(bool zoomed) => (zoomed ? ZoomedSensitivity.Value : Sensitivity.Value) / 100f;

    /// <summary>A look movement (x right, y up) as the player set it: scaled by the sensitivity and flipped where inverted.</summary>
    public Vector2 Look(Vector2 move, bool zoomed)
    {
        var f = LookFactor(zoomed);
        return new Vector2(InvertX.Value ? -move.X * f : move.X * f, InvertY.Value ? -move.Y * f : move.Y * f);
    }

    /// <summary>Puts the interface scale on <paramref name="scene"/>'s screen (and keeps it there as it changes).</summary>
    void ApplyScale(Scene scene)
    {
        scene.Ui.InterfaceScale = InterfaceScale.Value / 100f;
        if (ScaledScenes.Contains(scene)) return;
        ScaledScenes.Add(scene);
        InterfaceScale.OnUpdate.AddListener(p => scene.Ui.InterfaceScale = p.Value / 100f);
    }

    static PersistentProperty<int> Percent(KeyValueStore store, string key, int fallback, int min, int max) =>
        new(key, fallback, v => v >= min && v <= max, store);
}
