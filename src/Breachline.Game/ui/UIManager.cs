using Breachline.Engine.Animations;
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

    Routine? throwGrenadeWithoutTargetIE;
    bool grenadeHoldCancelled;

    // Hidden while the scene is created, before the level start-up (which runs from the first
    // frame) shows the HUD again.
    protected override void OnInstanceCreated() => setUIStatus(false);

    /// <summary>Every top-level HUD element active or inactive; inactive also puts the popups and loading cover away.</summary>
    public void setUIStatus(bool status)
    {
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].Owner.IsActive = status;
        if (!status) setUIDefault();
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
        if (!enemyDirection.IsAlive() || enemyDirection!.Transform.ChildCount == 0) return;
        enemyDirection.Transform.GetChild(0).Owner.Find<Animation>()?.Fire("state");
    }

    public void setZoomScope(bool status) => zoomScopeAnimator?.Set("appear", status);

    /// <summary>Both standing-point direction buttons shown or hidden.</summary>
    public void directionBtnStatus(bool status) => ShowDirectionButtons(status, status);

    /// <summary>Each standing-point direction button shown or hidden on its own.</summary>
    public void ShowDirectionButtons(bool left, bool right)
    {
        ShowSideButton(leftDirectionBtn, Key.A, left);
        ShowSideButton(rightDirectionBtn, Key.D, right);
    }

    /// <summary>Both path buttons of a fork shown or hidden.</summary>
    public void pathBtnStatus(bool status)
    {
        ShowSideButton(leftPathBtn, Key.A, status);
        ShowSideButton(rightPathBtn, Key.D, status);
    }

    /// <summary>
    /// A and D press whichever left/right button is on screen, as a finger on it would; hiding a
    /// button lets go of its key only if the key still belongs to it.
    /// </summary>
    void ShowSideButton(SceneObject? buttonObject, Key key, bool status)
    {
        Show(buttonObject, status);
        var button = buttonObject.IsAlive() ? buttonObject!.Find<UiButton>() : null;
        if (button is null) return;
        var input = Scene.Input;
        if (status) input.BindKey(key, button);
        else if (input.BoundButton(key) == button) input.BindKey(key, null);
    }

    public void openLevelCompletePopup() => showPopup("Level Complete!", levelCompleteMain, false);

    public void openGameoverPopup(string popupTitle) => showPopup(popupTitle, gameoverMain, false);

    public void openPausePopup() => showPopup("Pause!", pauseMain, true);

    public void showPopup(string title, SceneObject? buttonsObject, bool timescaleStatus)
    {
        var manager = GameplayManager.Instance;
        if (popupKilledEnemiesText != null) popupKilledEnemiesText.Text = (manager?.totalKilledEnemies ?? 0).ToString();
        if (popupTimeText != null) popupTimeText.Text = string.Format("{0:0} Seconds", Halvecor.Timer.Instance?.time ?? 0f);
        if (popupHeadshotsText != null) popupHeadshotsText.Text = (manager?.totalHeadshots ?? 0).ToString();
        if (popupTitleText != null) popupTitleText.Text = title;
        Show(popupMain, true);
        Show(buttonsObject, true);
        setGameplayUIWithCross(false);
        if (timescaleStatus) Clock.Scale = 0f;
    }

    public void hidePopup()
    {
        Show(popupMain, false);
        Show(levelCompleteMain, false);
        Show(pauseMain, false);
        Show(gameoverMain, false);
        setGameplayUIWithCross(true);
        Clock.Scale = 1f;
    }

    public void setGameplayUIWithCross(bool status)
    {
        GameplayManager.Instance?.cameraShootPointerStatus(status);
        Show(gameplayUI, status);
    }

    public void fire(bool status) => GameplayManager.Instance?.fire(status);

    public void zoom(bool status) => GameplayManager.Instance?.zoom(status);

    public void reloadWeapon() => GameplayManager.Instance?.reloadWeapon();

    public void changeGun() => GameplayManager.Instance?.changeGun();

    public void pickGun(int gunNo) => GameplayManager.Instance?.pickGun(gunNo);

    /// <summary>A gun button: switches to gun <paramref name="gunNo"/> when it is owned.</summary>
    public void SelectGun(int gunNo) => GameplayManager.Instance?.SelectGun(gunNo);

    public void croutch() => GameplayManager.Instance?.croutch();

    /// <summary>The cover button: the HUD is shared by every level, so it reaches the level's manager through here.</summary>
    public void TakeCover() => GameplayManager.Instance?.takeCover();

    /// <summary>From a popup: plays the level again from its start.</summary>
    public void replayLevel()
    {
        Clock.Scale = 1f;
        GameplayManager.Instance?.replayLevel();
        hidePopup();
        showLoadingScreen();
    }

    /// <summary>From a popup: plays the next level (the same one again after the last).</summary>
    public void nextLevel()
    {
        Clock.Scale = 1f;
        GameplayManager.Instance?.nextLevel();
        hidePopup();
        showLoadingScreen();
    }

    /// <summary>From a popup: plays the level again from the location being fought; the scene change's own cover hides the popup.</summary>
    public void replayLocation()
    {
        Clock.Scale = 1f;
        GameplayManager.Instance?.replayLocation();
    }

    public void grenade() => GameplayManager.Instance?.grenade();

    public void throwGrenade() => GameplayManager.Instance?.throwGrenade();

    /// <summary>
    /// The one-tap throw: throws the grenade in hand on the next frame, taking one first only when
    /// none is ready (a ready one is thrown, not put away). Taps while a throw is on its way, and
    /// the tap that ends a hold whose grenade was put away, are ignored.
    /// </summary>
    public void throwGrenadeWithoutTarget()
    {
        if (grenadeHoldCancelled)
        {
            grenadeHoldCancelled = false;
            return;
        }
        if (throwGrenadeWithoutTargetIE is { IsRunning: true }) return;
        throwGrenadeWithoutTargetIE = StartRoutine(_throwGrenadeWithoutTarget());
    }

    IEnumerator<Wait> _throwGrenadeWithoutTarget()
    {
        if (GameplayManager.Instance?.characterMotor is not { IsReadyToThrow: true }) grenade();
        yield return Wait.Frame;
        throwGrenade();
    }

    /// <summary>The grenade button held down: a grenade comes into the hand (none is taken while one is there), so its path shows while aiming.</summary>
    public void AimGrenade()
    {
        grenadeHoldCancelled = false;
        if (GameplayManager.Instance?.characterMotor is { HasGrenadeInHand: false, IsThrowing: false }) grenade();
    }

    /// <summary>Puts away a grenade that is ready to throw; with none ready it does nothing (it never takes one).</summary>
    public void CancelGrenade()
    {
        if (GameplayManager.Instance?.characterMotor is not { IsReadyToThrow: true }) return;
        grenade();
        if (GrenadeButton is { IsHeld: true }) grenadeHoldCancelled = true;
    }

    /// <summary>Shows the stand icon on the crouch button while crouched (<paramref name="status"/> true), the crouch icon otherwise.</summary>
    public void crouchBtnImages(bool status)
    {
        Show(crouchBtnImg?.Owner, !status);
        Show(standBtnImg?.Owner, status);
    }

    public void bombInHandStatus(bool status) => Show(bombInHand, status);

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
        if (obj.IsAlive()) obj!.IsActive = status;
    }
}
