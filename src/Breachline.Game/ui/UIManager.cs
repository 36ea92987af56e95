using Breachline.Engine.Animations;
using Breachline.Engine.Input;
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
    public SceneObject? enemyDirection;
    public UiText? ammoStat;
    public UiImage? healthbar;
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

    public void croutch() => GameplayManager.Instance?.croutch();

    public void leftDirectionButton() => GameplayManager.Instance?.leftDirectionBtn();

    public void rightDirectionButton() => GameplayManager.Instance?.rightDirectionBtn();

    public void leftPathChoice() => GameplayManager.Instance?.leftPathChoice();

    public void rightPathChoice() => GameplayManager.Instance?.rightPathChoice();

    static void Show(SceneObject? obj, bool status)
    {
        if (obj.IsAlive()) obj!.IsActive = status;
    }
}
