using System.Globalization;
using Breachline.Engine.Animations;
using Breachline.Engine.Data;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Input;
using Breachline.Engine.Routines;
using Breachline.Engine.Scenes;
using Breachline.Engine.UI;
using Breachline.Kit.Control;
using Halvecor;

namespace Breachline.Game;

/// <summary>
/// The level's HUD: shows and hides its groups of controls, the path and direction buttons and the
/// popups, and forwards the HUD buttons' commands to the <see cref="GameplayManager"/>.
/// </summary>
public sealed class UIManager : Singleton<UIManager>
{
    public Joystick? joyStickScript;
    public SceneObject? gameplayUI;
    public SceneObject? bombInHand;
    public SceneObject? enemyDirection;
    public SceneObject? changeGunBtn;
    public UiText? ammoStat;
    public UiImage? healthbar;
    public UiImage? crouchBtnImg;
    public UiImage? standBtnImg;
    public Animation? zoomScopeAnimator;
    public SceneObject? popupMain;
    public UiText? popupTitleText;
    public UiText? popupKilledEnemiesText;
    public UiText? popupTimeText;
    public UiText? popupHeadshotsText;
    public SceneObject? leftDirectionBtn;
    public SceneObject? rightDirectionBtn;
    public SceneObject? leftPathBtn;
    public SceneObject? rightPathBtn;
    public SceneObject? levelCompleteMain;
    public SceneObject? gameoverMain;
    public SceneObject? pauseMain;
    public SceneObject? loadingMain;

    /// <summary>The gun buttons, entry n − 1 for gun n; each shows while its gun is owned and there is another to switch to.</summary>
    public SceneObject[] GunButtons = [];

    /// <summary>The grenade button, whose hold a cancel ends without a throw.</summary>
    public UiButton? GrenadeButton;

    /// <summary>The grenade button's count of grenades carried, and its word when there are none.</summary>
    public GrenadeCounter? GrenadeCount;

    /// <summary>The level-complete popup's extra line with the level's best attempt; empty on the other popups.</summary>
    public UiText? PopupBestText;

    // The button Enter (and, on the pause popup, Esc) was bound to when the popup opened.
    UiButton? PopupKeyButton;

    // The groups an open popup made deaf to keys, to be given back as it closes.
    readonly List<UiGroup> LockedBehindPopup = new();

    bool GrenadeHoldCancelled;

    // Hidden while the scene is created, before the level start-up (which runs from the first
    // frame) shows the HUD again.
    protected override void OnInstanceCreated() => setUIStatus(false);

    /// <summary>Every top-level HUD element active or inactive; inactive also puts the popups and loading cover away.</summary>
    /// <remarks>
    /// Shown, the popup frame and the button sets stay hidden: a popup opened in the scene that
    /// was left must not come up with the new level.
    /// </remarks>
    public void setUIStatus(bool status)
    {
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].Owner.IsActive = status;
        if (!status)
        {
            setUIDefault();
            return;
        }
        Show(popupMain, false);
        Show(levelCompleteMain, false);
        Show(pauseMain, false);
        Show(gameoverMain, false);
        UnbindPopupKeys();
        UnlockControlsBehindPopup();
    }

    public void setUIDefault()
    {
        if (popupTitleText != null) popupTitleText.Text = "Gameover!";
        hidePopup();
        hideLoadingScreen();
    }

    public void showLoadingScreen() => Show(loadingMain, true);

    public void hideLoadingScreen() => Show(loadingMain, false);

    public void setHealthBarProgress(float progress)
    {
        if (healthbar != null) healthbar.Fill = progress;
    }

    /// <summary>Flashes the enemy-direction indicator: the trigger "state" on its first child's animation.</summary>
    public void showEnemyDirectionColor()
    {
        if (!enemyDirection.IsAlive() || enemyDirection.Transform.ChildCount == 0) return;
        enemyDirection.Transform.GetChild(0).Owner.Find<Animation>()?.Fire("state");
    }

    public void setZoomScope(bool status) => zoomScopeAnimator?.Set("appear", status);

    /// <summary>Both standing-point direction buttons shown or hidden.</summary>
    public void directionBtnStatus(bool status) => ShowDirectionButtons(status, status);

    /// <summary>Each standing-point direction button shown or hidden on its own.</summary>
    public void ShowDirectionButtons(bool left, bool right)
    {
        ShowSideButton(leftDirectionBtn, PlayAction.Left, left);
        ShowSideButton(rightDirectionBtn, PlayAction.Right, right);
    }

    /// <summary>Both path buttons of a fork shown or hidden.</summary>
    public void pathBtnStatus(bool status)
    {
        ShowSideButton(leftPathBtn, PlayAction.Left, status);
        ShowSideButton(rightPathBtn, PlayAction.Right, status);
    }

    /// <summary>
    /// The left and right keys (A and D unless rebound) and the pad's d-pad press whichever
    /// left/right button is on screen, as a finger on it would; hiding a button lets go of its key
    /// only if the key still belongs to it.
    /// </summary>
    void ShowSideButton(SceneObject? buttonObject, PlayAction action, bool status)
    {
        Show(buttonObject, status);
        var button = buttonObject.IsAlive() ? buttonObject.Find<UiButton>() : null;
        if (button is null) return;
        var input = Scene.Input;
        var key = ControlBindings.For(Scene.Store).KeyOf(action);
        var pad = ControlBindings.PadButtonOf(action);
        if (status)
        {
            input.BindKey(key, button);
            input.BindPadButton(pad, button);
            return;
        }
        if (input.BoundButton(key) == button) input.BindKey(key, null);
        if (input.BoundPadButton(pad) == button) input.BindPadButton(pad, null);
    }

    /// <summary>The win's popup, with the level's best attempt (this one included) on its extra line.</summary>
    public void openLevelCompletePopup()
    {
        if (!TryShowPopup("Level Complete!", levelCompleteMain, false)) return;
        var best = BestAttempts.Read(StaticData.currentLevel, Scene.Store);
        SetBestLine(best is null ? "" : BestAttempts.Describe(best));
    }

    public void openGameoverPopup(string popupTitle) => showPopup(popupTitle, gameoverMain, false);

    public void openPausePopup() => showPopup("Pause!", pauseMain, true);

    /// <summary>
    /// Opens the popup frame with the attempt's figures, <paramref name="title"/> and the button set
    /// <paramref name="buttonsObject"/>, hides the play controls (letting go of a held fire button)
    /// and, when <paramref name="timescaleStatus"/> is set, stops the game. Enter takes the set's
    /// first button, and on the pause popup so does Esc. While the level is being left (its
    /// loading overlay or the loading screen up) no popup opens.
    /// </summary>
    public void showPopup(string title, SceneObject? buttonsObject, bool timescaleStatus) => TryShowPopup(title, buttonsObject, timescaleStatus);

    bool TryShowPopup(string title, SceneObject? buttonsObject, bool timescaleStatus)
    {
        if (IsLeaving())
        {
            Log.Warn($"showPopup(): \"{title}\" not opened while the level is being left");
            return false;
        }
        var manager = GameplayManager.Instance;
        if (popupKilledEnemiesText != null) popupKilledEnemiesText.Text = (manager?.totalKilledEnemies ?? 0).ToString(CultureInfo.InvariantCulture);
        if (popupTimeText != null) popupTimeText.Text = PopupSecondsText(Halvecor.Timer.Instance?.time ?? 0f);
        if (popupHeadshotsText != null) popupHeadshotsText.Text = (manager?.totalHeadshots ?? 0).ToString(CultureInfo.InvariantCulture);
        if (popupTitleText != null) popupTitleText.Text = title;
        SetBestLine("");
        Show(popupMain, true);
        Show(buttonsObject, true);
        // Hiding the controls would let go of the fire button only at the next input; the shots stop now.
        manager?.fire(false);
        manager?.DropZoomForPopup();
        setGameplayUIWithCross(false);
        BindPopupKeys(buttonsObject, timescaleStatus);
        LockControlsBehindPopup();
        if (timescaleStatus) Clock.Scale = 0f;
        return true;
    }

    public void hidePopup()
    {
        Show(popupMain, false);
        Show(levelCompleteMain, false);
        Show(pauseMain, false);
        Show(gameoverMain, false);
        UnbindPopupKeys();
        UnlockControlsBehindPopup();
        setGameplayUIWithCross(true);
        Clock.Scale = 1f;
    }

    /// <summary>
    /// While a popup is open only its own buttons answer: its shade stops fingers, and here the
    /// HUD's other groups (the step and path buttons stay on screen behind it) are made to ignore
    /// keys too, so A or D cannot start a step behind a pause or a lost attempt. The layout is
    /// brought up to date at once, so a key in the very frame the popup opened is refused as well.
    /// </summary>
    void LockControlsBehindPopup()
    {
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var group = children[i].Owner;
            if (HoldsPopup(group)) continue;
            var shade = group.Find<UiGroup>() ?? group.AddComponent<UiGroup>();
            if (!shade.Interactable) continue;
            shade.Interactable = false;
            LockedBehindPopup.Add(shade);
        }
        Scene.Ui.Layout();
    }

    void UnlockControlsBehindPopup()
    {
        foreach (var shade in LockedBehindPopup)
            if (shade.IsAlive()) shade.Interactable = true;
        LockedBehindPopup.Clear();
    }

    bool HoldsPopup(SceneObject group) =>
        Holds(group, popupMain) || Holds(group, levelCompleteMain) || Holds(group, gameoverMain) || Holds(group, pauseMain);

    static bool Holds(SceneObject group, SceneObject? part)
    {
        for (var o = part; o.IsAlive(); o = o!.Parent)
            if (o == group) return true;
        return false;
    }

    /// <summary>The popup's time text: whole seconds, a half rounded up (12.5 reads "13 Seconds").</summary>
    public static string PopupSecondsText(float seconds) => string.Format(CultureInfo.InvariantCulture, "{0:0} Seconds", seconds);

    /// <summary>The pause popup's resume button: the game runs again and the controls come back.</summary>
    public void resumeBtnClick()
    {
        Clock.Scale = 1f;
        hidePopup();
    }

    public void closeLevelCompletePopup() => hidePopup();

    public void closeGameoverPopup() => hidePopup();

    public void closePausePopup() => hidePopup();

    /// <summary>
    /// From a popup: leaves the level for the main menu behind the loading overlay. A level started
    /// on its own (no loading screen in the game) goes there through the game's first scene, which
    /// brings the loading screen and the sound the menu needs. A refused change leaves the popup up.
    /// </summary>
    public void openMainMenu()
    {
        bool accepted;
        if (ChangeSceneLoading.Instance is { } loading)
        {
            loading.changeScene(GameStart.MenuScene);
            accepted = loading.IsChanging;
        }
        else accepted = !Scene.Loader.Begin(GameStart.FirstScene).Failed;
        CoverIfLeaving(accepted, "openMainMenu");
    }

    /// <summary>
    /// The popup gives way to the loading overlay only once the change of scene was accepted; a
    /// refused one (its reason is logged by whoever refused it) leaves the popup and its keys as
    /// they were, time scale included, so the player can pick another way out.
    /// </summary>
    void CoverIfLeaving(bool accepted, string operation)
    {
        if (accepted)
        {
            hidePopup();
            showLoadingScreen();
            return;
        }
        Log.Warn($"{operation}(): the scene change was refused; the popup stays open");
    }

    /// <summary>Colours the enemy-direction arrow.</summary>
    public void setEnemyDirectionColor(Color color)
    {
        if (EnemyDirectionArrow() is { } arrow) arrow.Color = color;
    }

    /// <summary>Fades the enemy-direction arrow by <paramref name="decreaseAlpha"/>; the alpha is not clamped.</summary>
    public void decreaseEnemyDirectionAlpha(float decreaseAlpha)
    {
        if (EnemyDirectionArrow() is { } arrow) arrow.Color = arrow.Color with { A = arrow.Color.A - decreaseAlpha };
    }

    UiImage? EnemyDirectionArrow() =>
        enemyDirection.IsAlive() && enemyDirection.Transform.ChildCount > 0 ? enemyDirection.Transform.GetChild(0).Owner.Find<UiImage>() : null;

    bool IsLeaving() =>
        (loadingMain.IsAlive() && loadingMain.IsActiveInScene) || ChangeSceneLoading.Instance is { IsChanging: true };

    void SetBestLine(string text)
    {
        if (PopupBestText != null) PopupBestText.Text = text;
    }

    void BindPopupKeys(SceneObject? buttonsObject, bool withEscape)
    {
        UnbindPopupKeys();
        PopupKeyButton = buttonsObject.IsAlive() ? FirstShownButton(buttonsObject) : null;
        if (PopupKeyButton is null) return;
        Scene.Input.BindKey(Key.Enter, PopupKeyButton);
        if (withEscape) Scene.Input.BindKey(Key.Escape, PopupKeyButton);
    }

    void UnbindPopupKeys()
    {
        if (PopupKeyButton is null) return;
        var input = Scene.Input;
        if (input.BoundButton(Key.Enter) == PopupKeyButton) input.BindKey(Key.Enter, null);
        if (input.BoundButton(Key.Escape) == PopupKeyButton) input.BindKey(Key.Escape, null);
        PopupKeyButton = null;
    }

    // The set's buttons in the order a player reads them (child order, depth first).
    static UiButton? FirstShownButton(SceneObject set)
    {
        var own = set.Find<UiButton>();
        if (own != null && set.IsActiveInScene) return own;
        var children = set.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].Owner;
            if (!child.IsActive) continue;
            if (FirstShownButton(child) is { } found) return found;
        }
        return null;
    }

    public void setGameplayUIWithCross(bool status)
    {
        GameplayManager.Instance?.cameraShootPointerStatus(status);
        Show(gameplayUI, status);
    }

    public void fire(bool status) => GameplayManager.Instance?.fire(status);

    /// <summary>The zoom button's click: switches the scope, unless the options say it is held.</summary>
    public void zoom(bool status)
    {
        if (!GameOptions.For(Scene.Store).HoldZoom.Value) GameplayManager.Instance?.zoom(status);
    }

    /// <summary>The zoom button held (<paramref name="down"/>) or let go: with zoom set to hold, the scope is on exactly while it is held.</summary>
    public void ZoomHeld(bool down)
    {
        if (!GameOptions.For(Scene.Store).HoldZoom.Value || GameplayManager.Instance is not { } manager) return;
        if (manager.IsZoomed() != down) manager.zoom(down);
    }

    /// <summary>The crouch button held or let go: with crouch set to hold, the character crouches exactly while it is held.</summary>
    public void CrouchHeld(bool down)
    {
        if (!GameOptions.For(Scene.Store).HoldCrouch.Value || GameplayManager.Instance is not { } manager) return;
        if (manager.isCroutching != down) manager.croutch();
    }

    public void reloadWeapon() => GameplayManager.Instance?.reloadWeapon();

    public void changeGun() => GameplayManager.Instance?.changeGun();

    public void pickGun(int gunNo) => GameplayManager.Instance?.pickGun(gunNo);

    /// <summary>A gun button: switches to gun <paramref name="gunNo"/> when it is owned.</summary>
    public void SelectGun(int gunNo) => GameplayManager.Instance?.SelectGun(gunNo);

    /// <summary>The crouch button's click: switches the stance, unless the options say it is held.</summary>
    public void croutch()
    {
        if (!GameOptions.For(Scene.Store).HoldCrouch.Value) GameplayManager.Instance?.croutch();
    }

    /// <summary>The cover button: the HUD is shared by every level, so it reaches the level's manager through here.</summary>
    public void TakeCover() => GameplayManager.Instance?.takeCover();

    /// <summary>From a popup: plays the level again from its start.</summary>
    public void replayLevel()
    {
        var scale = Clock.Scale;
        Clock.Scale = 1f;
        GameplayManager.Instance?.replayLevel();
        LeaveOrStay(scale, "replayLevel");
    }

    /// <summary>From a popup: plays the next level (the same one again after the last).</summary>
    public void nextLevel()
    {
        var scale = Clock.Scale;
        Clock.Scale = 1f;
        GameplayManager.Instance?.nextLevel();
        LeaveOrStay(scale, "nextLevel");
    }

    void LeaveOrStay(float scaleBefore, string operation)
    {
        var accepted = GameplayManager.Instance is { IsLeaving: true };
        if (!accepted) Clock.Scale = scaleBefore;
        CoverIfLeaving(accepted, operation);
    }

    /// <summary>From a popup: plays the level again from the location being fought; the scene change's own cover hides the popup.</summary>
    public void replayLocation()
    {
        var scale = Clock.Scale;
        Clock.Scale = 1f;
        GameplayManager.Instance?.replayLocation();
        if (GameplayManager.Instance is { IsLeaving: true }) return;
        Clock.Scale = scale;
        Log.Warn("replayLocation(): the scene change was refused; the popup stays open");
    }

    public void grenade() => GameplayManager.Instance?.grenade();

    public void throwGrenade() => GameplayManager.Instance?.throwGrenade();

    /// <summary>
    /// The one-tap throw: throws the grenade in hand on the next frame, taking one first only when
    /// none is ready (a ready one is thrown, not put away). The tap that ends a hold whose grenade
    /// was put away is ignored. Taps while a throw is on its way need no guard of their own: the
    /// character's hand takes no grenade while it holds or throws one, and throws only a ready one.
    /// </summary>
    public void throwGrenadeWithoutTarget()
    {
        if (GrenadeHoldCancelled)
        {
            GrenadeHoldCancelled = false;
            return;
        }
        StartRoutine(ThrowOnNextFrame());
    }

    IEnumerator<Wait> ThrowOnNextFrame()
    {
        if (GameplayManager.Instance?.characterMotor is not { IsReadyToThrow: true }) grenade();
        yield return Wait.Frame;
        throwGrenade();
    }

    /// <summary>The grenade button held down: a grenade comes into the hand (none is taken while one is there), so its path shows while aiming.</summary>
    public void AimGrenade()
    {
        GrenadeHoldCancelled = false;
        if (GameplayManager.Instance?.characterMotor is { HasGrenadeInHand: false, IsThrowing: false }) grenade();
    }

    /// <summary>Puts away a grenade that is ready to throw; with none ready it does nothing (it never takes one).</summary>
    public void CancelGrenade()
    {
        if (GameplayManager.Instance?.characterMotor is not { IsReadyToThrow: true }) return;
        grenade();
        if (GrenadeButton is { IsHeld: true }) GrenadeHoldCancelled = true;
    }

    /// <summary>Shows the stand icon on the crouch button while crouched (<paramref name="status"/> true), the crouch icon otherwise.</summary>
    public void crouchBtnImages(bool status)
    {
        Show(crouchBtnImg?.Owner, !status);
        Show(standBtnImg?.Owner, status);
    }

    public void bombInHandStatus(bool status) => Show(bombInHand, status);

    /// <summary>A grenade was asked for with none left: the grenade button says so for a moment.</summary>
    public void ShowNoGrenades() => GrenadeCount?.Refuse();

    /// <summary>A button for each owned gun, shown only when there are two or more to choose from.</summary>
    public void ShowGunButtons(IReadOnlyList<int> ownedGuns)
    {
        for (var i = 0; i < GunButtons.Length; i++)
        {
            var owned = false;
            for (var k = 0; k < ownedGuns.Count && !owned; k++) owned = ownedGuns[k] == i + 1;
            Show(GunButtons[i], owned && ownedGuns.Count >= 2);
        }
    }

    public void leftDirectionButton() => GameplayManager.Instance?.leftDirectionBtn();

    public void rightDirectionButton() => GameplayManager.Instance?.rightDirectionBtn();

    public void leftPathChoice() => GameplayManager.Instance?.leftPathChoice();

    public void rightPathChoice() => GameplayManager.Instance?.rightPathChoice();

    static void Show(SceneObject? obj, bool status)
    {
        if (obj.IsAlive()) obj.IsActive = status;
    }
}
