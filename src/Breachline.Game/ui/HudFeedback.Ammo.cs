/*
 * Shows the state of the gun in hand on the HUD. BuildAmmo must run before StepAmmo, which uses
 * the reserve and crosshair labels without a null check; OnFrame waits for that. Each frame
 * StepAmmo finds the gun through GunInHand, passes it to the Show methods, then updates the gun
 * buttons and the drop button. A refused reload reaches the frame loop through RefusedLeft:
 * OnReloadPressed sets it, StepAmmo runs it down and ShowWord reads it.
 */
using System.Numerics;
using Breachline.Engine.Data;
using Breachline.Engine.Scenes;
using Breachline.Engine.UI;
using Breachline.Kit.Weapons;

namespace Breachline.Game;

// The gun in hand: its reserve, the reload ring and word, the low and empty warnings, the lit
// gun button and the drop button that shows only with a grenade in hand.
public sealed partial class HudFeedback
{
    /// <summary>Seconds the warning stands out after the reload key found nothing to reload with.</summary>
    public const float RefusedReloadSeconds = 0.9f;

    static readonly Color LowAmmoColor = new(1f, 0.72f, 0.2f);
    static readonly Color EmptyColor = new(1f, 0.3f, 0.25f);

    UiText? Reserve;
    UiImage? ReloadRing;
    UiText? CrosshairWord;
    Action? OnReloadHandler;
    Color[] GunButtonColors = [];
    /// <summary>
    /// With ReserveGun, what ShowReserve last drew; -1 and a null gun mean no gun in hand, which
    /// matches the hidden label BuildAmmo leaves.
    /// </summary>
    int ShownReserve = -1;
    Gun? ReserveGun;
    /// <summary>
    /// Seconds left of the refusal, 0.9 down to 0. ShowWord sizes the word by it: 33.6 at the full
    /// time, 28.8 at 0.45 s, 24 at zero.
    /// </summary>
    float RefusedLeft;
    string WordText = "";

    /// <summary>The reserve shown beside the clip's count ("180", after a dot), or empty.</summary>
    public string ReserveText => Reserve.IsAlive() && Reserve!.Owner.IsActive ? Reserve.Text : "";

    /// <summary>The reload ring's fill (0 … 1) while a reload runs; 0 when it is not shown.</summary>
    public float ReloadRingFill => ReloadRing.IsAlive() && ReloadRing!.Owner.IsActive ? ReloadRing.Fill : 0f;

    /// <summary>The word on the crosshair ("RELOAD", "LOW AMMO", "NO AMMO …"), or empty.</summary>
    public string CrosshairText => CrosshairWord.IsAlive() && CrosshairWord!.Owner.IsActive ? CrosshairWord.Text : "";

    void BuildAmmo()
    {
        Reserve = Label(Widget("Reserve", new(1f, 1f), new(1f, 1f), new(96f, 36f), new(-24f, -24f), pivot: new(1f, 0.5f)), 24f,
            new Color(0.85f, 0.88f, 0.92f), UiAlign.Left);
        Reserve.Owner.IsActive = false;
        var dot = Widget("Dot", new(0f, 0.5f), new(0f, 0.5f), new(6f, 6f), new(-9f, 0f), Reserve.Owner.Transform).AddComponent<UiImage>();
        dot.Shape = UiShape.Circle;
        dot.Color = new Color(0.85f, 0.88f, 0.92f);
        CrosshairWord = Label(Widget("Crosshair Word", new(0.5f, 0.5f), new(0.5f, 0.5f), new(420f, 32f), new(0f, 44f)), 24f, Color.White);
        CrosshairWord.Owner.IsActive = false;
        if (ReloadButton.IsAlive())
        {
            ReloadRing = Image(Widget("Reload Ring", Vector2.Zero, Vector2.One, new(14f, 14f), Vector2.Zero, ReloadButton!.Transform), "ring",
                new Color(0.45f, 0.85f, 1f));
            ReloadRing.FillMode = UiFillMode.Radial;
            ReloadRing.Fill = 0f;
            ReloadRing.Owner.IsActive = false;
            if (ReloadButton.Find<UiButton>() is { } button)
            {
                OnReloadHandler = OnReloadPressed;
                button.OnClick.AddListener(OnReloadHandler);
            }
        }
        if (UIManager.Instance is { } ui)
        {
            // Copied before LightGunButton recolours anything, so that it can restore them.
            // Without a UIManager here the array stays empty and LightGunButton's loop does
            // nothing.
            GunButtonColors = new Color[ui.GunButtons.Length];
            for (var i = 0; i < ui.GunButtons.Length; i++)
                GunButtonColors[i] = ui.GunButtons[i].IsAlive() && ui.GunButtons[i].Find<UiImage>() is { } image ? image.Color : Color.White;
        }
    }

    // R with nothing to reload from says so instead of doing nothing.
    void OnReloadPressed()
    {
        // No gun in hand fails the pattern. The clip is not looked at, so a full clip without
        // reserve is refused too, and each such press restarts the time.
        if (GunInHand(GameplayManager.Instance) is { Reserve: <= 0, IsReloading: false }) RefusedLeft = RefusedReloadSeconds;
    }

    static Gun? GunInHand(GameplayManager? manager)
    {
        if (manager?.characterMotor is not { } motor) return null;
        // Gun numbers count from 1, slots from 0: with two slots, 2 reads index 1, while 0 and 3
        // give no gun.
        var n = manager.currentGunNo;
        return n >= 1 && n <= motor.WeaponSlots.Count ? motor.WeaponSlots[n - 1]?.FindGun() : null;
    }

    void StepAmmo(GameplayManager? manager, float dt)
    {
        var gun = GunInHand(manager);
        RefusedLeft = MathF.Max(0f, RefusedLeft - dt);
        ShowReserve(gun);
        ShowReload(gun);
        ShowWord(manager, gun);
        LightGunButton(manager);
        if (manager?.characterMotor is { } motor) Show(DropButton, motor.IsReadyToThrow);
    }

    void ShowReserve(Gun? gun)
    {
        var reserve = gun?.Reserve ?? -1;
        if (reserve == ShownReserve && gun == ReserveGun) return;
        ShownReserve = reserve;
        ReserveGun = gun;
        Show(Reserve!.Owner, gun is not null);
        if (gun is not null)
        {
            Reserve.Text = FeedbackLook.ReserveText(reserve);
            Reserve.Color = reserve == 0 ? EmptyColor : new Color(0.85f, 0.88f, 0.92f);
        }
    }

    void ShowReload(Gun? gun)
    {
        if (ReloadRing is null) return;
        var reloading = gun is { IsReloading: true };
        Show(ReloadRing.Owner, reloading);
        if (reloading) ReloadRing.Fill = Math.Clamp(gun!.ReloadProgress, 0f, 1f);
    }

    void ShowWord(GameplayManager? manager, Gun? gun)
    {
        string word;
        var color = Color.White;
        // The first match wins: a running reload hides every warning, and a refusal outranks the
        // low clip. With 12 rounds in the clip and no reserve, a refused reload shows "NO SPARE
        // AMMO" for 0.9 s, then the clip test decides again.
        if (gun is null) word = "";
        else if (gun.IsReloading) word = "RELOAD";
        else if (gun.TotalRounds == 0 || (RefusedLeft > 0f && gun.RoundsInClip == 0))
        {
            word = NoAmmoWord(manager!);
            color = EmptyColor;
        }
        else if (RefusedLeft > 0f)
        {
            word = "NO SPARE AMMO";
            color = LowAmmoColor;
        }
        else if (FeedbackLook.IsLowClip(gun.RoundsInClip, gun.ClipSize))
        {
            word = "LOW AMMO";
            color = LowAmmoColor;
        }
        else word = "";
        // The text is assigned only when it changes; the reference test first spares comparing
        // characters, as the words are literals or mostly cached strings.
        if (!ReferenceEquals(word, WordText) && word != WordText) CrosshairWord!.Text = WordText = word;
        Show(CrosshairWord!.Owner, word.Length > 0);
        // The refusal stands out: the word swells and settles.
        CrosshairWord.Size = 24f * (1f + 0.4f * (RefusedLeft / RefusedReloadSeconds));
        CrosshairWord.Color = color;
        // The clip's count turns red when empty, but during a reload it falls through to the
        // low-clip test. With no gun it keeps its last colour.
        if (UIManager.Instance?.ammoStat is { } ammo && gun is not null)
            ammo.Color = gun.RoundsInClip == 0 && !gun.IsReloading ? EmptyColor : FeedbackLook.IsLowClip(gun.RoundsInClip, gun.ClipSize) ? LowAmmoColor : Color.White;
    }

    // Named once per change of the guns' state, not every frame: the words are cached by gun number.
    string NoAmmoWord(GameplayManager manager)
    {
        var slots = manager.characterMotor!.WeaponSlots;
        // 0 means no other gun has rounds. The search stops at the lowest usable number: with gun
        // 1 in hand, 2 empty and 3 loaded and active, it gives 3. It runs on every call; the cache
        // spares only building the text.
        var other = 0;
        for (var n = 1; n <= slots.Count && other == 0; n++)
            if (n != manager.currentGunNo && slots[n - 1]?.FindGun() is { TotalRounds: > 0 } && manager.isActiveGun(n)) other = n;
        return NoAmmoWords(other);
    }

    /// <summary>
    /// Indexed by gun number, with 0 for no other gun; numbers from 10 up get their text built on
    /// each call.
    /// </summary>
    static readonly string[] CachedNoAmmoWords = new string[10];

    static string NoAmmoWords(int gunNo)
    {
        if (gunNo < 0 || gunNo >= CachedNoAmmoWords.Length) return FeedbackLook.NoAmmoText(gunNo);
        return CachedNoAmmoWords[gunNo] ??= FeedbackLook.NoAmmoText(gunNo);
    }

    void LightGunButton(GameplayManager? manager)
    {
        if (UIManager.Instance is not { } ui || manager is null) return;
        var buttons = ui.GunButtons;
        // Every live button with an image is recoloured each frame, so the one just left returns
        // to its stored colour.
        for (var i = 0; i < buttons.Length && i < GunButtonColors.Length; i++)
            if (buttons[i].IsAlive() && buttons[i].Find<UiImage>() is { } image)
                image.Color = i + 1 == manager.currentGunNo ? ChosenGunColor : GunButtonColors[i];
    }
}
