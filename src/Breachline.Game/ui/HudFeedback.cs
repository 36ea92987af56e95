using System.Numerics;
using Breachline.Engine.Audio;
using Breachline.Engine.Data;
using Breachline.Engine.Scenes;
using Breachline.Engine.UI;
using Breachline.Kit.Cameras;
using Breachline.Kit.Characters;

namespace Breachline.Game;

/// <summary>
/// What the fight tells the player at a glance, drawn over the play controls: a marker on the
/// crosshair for every hit on a soldier (a distinct one, with its own sound, on the head), a
/// kill's "+1" or "HEADSHOT", the soldiers left at the location, a red flash on the screen's
/// edge toward whoever hit the player with a small shake of the camera, the edges tinted and
/// the health bar turning from green through yellow to red (pulsing when low), the reserve
/// beside the clip, a ring on the reload button and the word on the crosshair while reloading,
/// the low-ammunition and "NO AMMO" warnings, the gun in hand's button lit, and the grenade
/// drop button only while a grenade is in hand. It builds its own widgets below its object,
/// which sits inside the play controls, so every one of them goes when a popup hides them.
/// </summary>
public sealed partial class HudFeedback : Component
{
    /// <summary>The reload button, which carries the reload progress ring.</summary>
    public SceneObject? ReloadButton;

    /// <summary>The button that puts a grenade in hand away; shown only while one is in hand.</summary>
    public SceneObject? DropButton;

    /// <summary>The crosshair, which blooms after each shot and settles.</summary>
    public UiRect? Crosshair;

    /// <summary>Played for a hit on a soldier's body.</summary>
    public string HitClip = "hit_marker";

    /// <summary>Played for a hit on a soldier's head.</summary>
    public string HeadshotClip = "headshot_marker";

    /// <summary>Colour of the gun button of the gun in hand.</summary>
    public Color ChosenGunColor = new(0.85f, 0.6f, 0.15f, 0.9f);

    const string EnemyTag = "Enemy";

    SoundEmitter? Sound;
    PersistentProperty<bool>? HitMarkersOn;
    PersistentProperty<bool>? ShakeOn;
    bool Built;
    float Time;

    /// <summary>Whether hit markers and kill words show (the player's switch).</summary>
    public bool ShowsHitMarkers => HitMarkersOn?.Value ?? true;

    /// <summary>Whether the camera shakes and kicks (the player's switch).</summary>
    public bool ShakesCamera => ShakeOn?.Value ?? true;

    // Read each time the controls come up, so a switch changed meanwhile holds from then on.
    protected override void OnEnabled()
    {
        HitMarkersOn = FeedbackSwitches.HitMarkers(Scene.Store);
        ShakeOn = FeedbackSwitches.Shake(Scene.Store);
    }

    protected override void OnStarted()
    {
        Sound = Owner.Find<SoundEmitter>() ?? Owner.AddComponent<SoundEmitter>();
        Sound.PositionalBlend = 0f;
        BuildHits();
        BuildThreat();
        BuildAmmo();
        Built = true;
    }

    protected override void OnFrame()
    {
        if (!Built) return;
        var dt = Clock.RealDelta;
        Time += dt;
        var manager = GameplayManager.Instance;
        Attach(manager);
        StepHits(manager, dt);
        StepThreat(manager, dt);
        StepAmmo(manager, dt);
    }

    // Hidden by a popup or a run, nothing of the fight lingers to come back with the controls.
    protected override void OnDisabled()
    {
        if (Built) ClearHits();
        if (Built) ClearThreat();
    }

    protected override void OnDestroyed() => Detach();

    void Play(string clip)
    {
        if (Sound is null || !Sound.IsActiveAndEnabled || string.IsNullOrEmpty(clip) || !SoundManager.EffectsOn(Scene)) return;
        Sound.PlayOnce(clip);
    }

    OrbitCamera? Camera(GameplayManager? manager) => manager?.thirdPersonInput?.Camera;

    // The widgets, made once: a box placed in this object's rectangle (or a parent's).
    SceneObject Widget(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 offset, Transform? parent = null, Vector2? pivot = null)
    {
        var obj = Scene.CreateObject(name, parent ?? Transform);
        var rect = obj.AddComponent<UiRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Size = size;
        rect.Offset = offset;
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        return obj;
    }

    UiImage Image(SceneObject obj, string icon, Color color)
    {
        var image = obj.AddComponent<UiImage>();
        image.Shape = UiShape.Icon;
        image.Icon = icon;
        image.Color = color;
        return image;
    }

    UiText Label(SceneObject obj, float size, Color color, UiAlign align = UiAlign.Center)
    {
        var text = obj.AddComponent<UiText>();
        text.Size = size;
        text.Color = color;
        text.Align = align;
        return text;
    }

    static void Show(SceneObject? obj, bool status)
    {
        if (obj.IsAlive() && obj!.IsActive != status) obj.IsActive = status;
    }

    static bool IsEnemy(Health? health) => health is not null && health.Owner.Tag == EnemyTag;
}
