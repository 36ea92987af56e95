using System.Globalization;
using Breachline.Engine.Audio;
using Breachline.Engine.Data;
using Breachline.Engine.Scenes;
using Breachline.Engine.UI;

namespace Breachline.Game;

/// <summary>
/// The grenade button's supply: a badge with the grenades the player carries, the button dimmed
/// once they are spent, and the short "NO GRENADES" word with a dull click when the button (or its
/// key) asks for one that is not there. A hand that never runs out shows no badge. It sits on the
/// grenade button and reads the count each frame, so a pickup or a throw shows the frame it lands.
/// </summary>
public sealed class GrenadeCounter : Component
{
    /// <summary>Seconds the "NO GRENADES" word stands, fading over its last half.</summary>
    public const float RefusalSeconds = 1.1f;

    /// <summary>The badge's number.</summary>
    public UiText? Count;

    /// <summary>The badge's disc behind the number.</summary>
    public UiImage? Badge;

    /// <summary>The button's own caption, dimmed with the button once the grenades are spent.</summary>
    public UiText? Label;

    /// <summary>The word shown for a moment when a grenade is asked for with none left.</summary>
    public UiText? Refusal;

    /// <summary>The panel behind the word, which comes and goes with it (the word's own object when there is none).</summary>
    public UiImage? RefusalBackdrop;

    /// <summary>Played with the word.</summary>
    public string RefusalClip = "no_grenades";

    /// <summary>How much of its colour's opacity the empty button keeps.</summary>
    public float EmptyAlpha = 0.35f;

    static readonly Color EmptyBadgeColor = new(0.45f, 0.45f, 0.48f, 0.9f);

    static readonly string[] Numbers = new string[LevelDetail.MostGrenades + 1];

    UiImage? ButtonImage;
    Color ButtonColor, LabelColor, BadgeColor, RefusalColor, BackdropColor;
    SoundEmitter? Sound;
    float RefusalLeft;
    int Shown = int.MinValue;

    /// <summary>The number the badge reads, or −1 while it is hidden (a hand that never runs out, or no level running).</summary>
    public int ShownCount => Count.IsAlive() && Count!.Owner.IsActiveInScene && Shown >= 0 ? Shown : -1;

    /// <summary>Whether the "NO GRENADES" word is on screen.</summary>
    public bool ShowsRefusal => Refusal.IsAlive() && Refusal!.Owner.IsActiveInScene;

    SceneObject? RefusalObject => RefusalBackdrop.IsAlive() ? RefusalBackdrop!.Owner : Refusal.IsAlive() ? Refusal!.Owner : null;

    protected override void OnCreated()
    {
        ButtonImage = Owner.Find<UiImage>();
        ButtonColor = ButtonImage?.Color ?? Color.White;
        LabelColor = Label?.Color ?? Color.White;
        BadgeColor = Badge?.Color ?? Color.White;
        RefusalColor = Refusal?.Color ?? Color.White;
        BackdropColor = RefusalBackdrop?.Color ?? Color.White;
        if (RefusalObject is { } word) word.IsActive = false;
    }

    protected override void OnStarted()
    {
        Sound = Owner.Find<SoundEmitter>() ?? Owner.AddComponent<SoundEmitter>();
        Sound.PositionalBlend = 0f;
    }

    // Shown with the controls: the badge must be right in the very frame they come up.
    protected override void OnEnabled() => Refresh();

    // A word left over from before a popup or a run would come back with the controls.
    protected override void OnDisabled()
    {
        RefusalLeft = 0f;
        if (RefusalObject is { } word) word.IsActive = false;
    }

    protected override void OnFrame()
    {
        RefusalLeft = MathF.Max(0f, RefusalLeft - Clock.RealDelta);
        Refresh();
    }

    /// <summary>
    /// A grenade was asked for with none left: the word comes up (again, from the start) and the
    /// click sounds, unless it sounded a moment ago: a press of the button and the tap it ends
    /// each ask, and the player pressed once.
    /// </summary>
    public void Refuse()
    {
        var sounded = RefusalLeft > RefusalSeconds - RepeatSeconds;
        RefusalLeft = RefusalSeconds;
        Refresh();
        if (!sounded && Sound is { IsActiveAndEnabled: true } && !string.IsNullOrEmpty(RefusalClip) && SoundManager.EffectsOn(Scene)) Sound.PlayOnce(RefusalClip);
    }

    // Refusals this close together are one press.
    const float RepeatSeconds = 0.3f;

    void Refresh()
    {
        var count = GameplayManager.Instance?.GrenadesLeft ?? -1;
        if (count != Shown)
        {
            Shown = count;
            if (Count.IsAlive() && count >= 0) Count!.Text = NumberText(count);
            Show(Count?.Owner, count >= 0);
            Show(Badge?.Owner, count >= 0);
            var empty = count == 0;
            if (ButtonImage != null) ButtonImage.Color = empty ? ButtonColor.WithAlpha(ButtonColor.A * EmptyAlpha) : ButtonColor;
            if (Label != null) Label.Color = empty ? LabelColor.WithAlpha(LabelColor.A * EmptyAlpha) : LabelColor;
            if (Badge != null) Badge.Color = empty ? EmptyBadgeColor : BadgeColor;
        }
        if (!Refusal.IsAlive()) return;
        Show(RefusalObject, RefusalLeft > 0f);
        var fade = MathF.Min(1f, RefusalLeft / (RefusalSeconds / 2f));
        Refusal!.Color = RefusalColor.WithAlpha(RefusalColor.A * fade);
        if (RefusalBackdrop != null) RefusalBackdrop.Color = BackdropColor.WithAlpha(BackdropColor.A * fade);
    }

    static string NumberText(int count) => count < Numbers.Length
        ? Numbers[count] ??= count.ToString(CultureInfo.InvariantCulture)
        : count.ToString(CultureInfo.InvariantCulture);

    static void Show(SceneObject? obj, bool status)
    {
        if (obj.IsAlive() && obj!.IsActive != status) obj.IsActive = status;
    }
}
