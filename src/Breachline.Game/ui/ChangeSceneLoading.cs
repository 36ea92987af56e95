using Breachline.Engine.Animations;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Loading;
using Breachline.Engine.Routines;
using Breachline.Engine.Scenes;
using Breachline.Engine.UI;
using Breachline.Game;

namespace Halvecor;

/// <summary>
/// Every change of scene goes through here: the loading screen (the first child of this object)
/// covers the game, the next scene loads in the background while the progress bar fills with the
/// real work, and the new scene takes over once it is loaded; that scene hides the screen itself.
/// It lives in the first scene and survives every change. A name that is empty or not a scene is
/// refused before anything is shown, a change asked for while one is running is ignored, and a
/// scene that fails to load sends the game back to the main menu. The scene that arrives may
/// spend its first frames on start-up work, so its request to hide the screen is kept until the
/// frames are steady again (as short as a 30 FPS frame, or as the machine's own pace while it
/// loaded): the start-up hitch stays under the screen.
/// </summary>
public sealed class ChangeSceneLoading : Singleton<ChangeSceneLoading>
{
    // A held load stops at this progress until its activation is allowed.
    const float HeldProgress = 0.9f;

    // A frame this long or shorter counts as steady play; so does one no longer than half as
    // much again as the quickest frame while loading, on a machine that is slower than that.
    const float SteadyFrameSeconds = 1f / 30f;
    const float PaceAllowance = 1.5f;

    // However unsteady the frames (a machine busy with other work), the screen goes after this
    // much real time: long enough for a level's start-up frames, short enough not to be noticed.
    const float MostHoldSeconds = 0.25f;

    /// <summary>The progress bar: its fill goes from 0 to 1 over the load.</summary>
    public UiImage? progressImage;

    /// <summary>The figure on the loading screen; its trigger "move" is fired when loading starts.</summary>
    public Animation? characterAnimator;

    Routine? AsynchronousLoadIE;
    SceneLoad? PendingLoad;
    string? ChangingTo;
    int LevelOnArrival;
    bool Settling, HideRequested;
    long HideRequestFrame;
    double HideRequestTime;
    float LoadingPace;

    /// <summary>True from a change's start until its scene has taken over (or the change failed).</summary>
    public bool IsChanging => ChangingTo != null && (PendingLoad is null || !PendingLoad.IsDone);

    protected override void OnStarted()
    {
        SetScreen(true);
        SetProgress(0f);
    }

    /// <summary>Shows the loading screen and loads <paramref name="nextScene"/>; a bad name, or a change already running, is logged and ignored.</summary>
    public void changeScene(string nextScene) => BeginChange(nextScene, 0);

    /// <summary>
    /// Changes to <paramref name="sceneName"/>, the scene of level <paramref name="levelNo"/>. The
    /// level becomes the current one only as its scene is about to take over, so a refused or failed
    /// change leaves the current level as it was. False when the change was refused.
    /// </summary>
    public bool ChangeToLevel(int levelNo, string sceneName) => BeginChange(sceneName, levelNo);

    /// <summary>Hides the loading screen; right after a change, once the frames are steady again.</summary>
    public void hideLoadingScreen()
    {
        if (!Settling)
        {
            SetScreen(false);
            return;
        }
        HideRequested = true;
        HideRequestFrame = Clock.Frame;
        HideRequestTime = Clock.RealNow;
    }

    /// <summary>The loading routine: a frame, then the load with activation held while the bar follows its progress, then the swap.</summary>
    public IEnumerator<Wait> AsynchronousLoad(string scene)
    {
        yield return Wait.Frame;
        PendingLoad = Scene.Loader.Begin(scene);
        if (PendingLoad.Failed)
        {
            LoadFailed(scene);
            yield break;
        }
        PendingLoad.HoldActivation = true;
        var progress = 0f;
        LoadingPace = float.MaxValue;
        if (characterAnimator.IsAlive()) characterAnimator.Fire("move");
        while (progress < 1f)
        {
            LoadingPace = MathF.Min(LoadingPace, Clock.RealDelta);
            // A problem found while the objects are built fails the load, but the loader goes on to
            // the end to find the rest and only then reports them all; leaving for the menu before
            // that would abandon the load and lose every line naming the file and the place.
            if (PendingLoad.Failed && PendingLoad.IsDone)
            {
                LoadFailed(scene);
                yield break;
            }
            if (Scene.Loader.Current != PendingLoad)
            {
                Log.Warn($"changeScene(): the load of {scene} was replaced by another load");
                Forget();
                yield break;
            }
            // Ready is reported as exactly the held progress; comparing, not dividing, ends the loop there.
            progress = PendingLoad.Progress >= HeldProgress ? 1f : Math.Clamp(PendingLoad.Progress / HeldProgress, 0f, 1f);
            SetProgress(progress);
            yield return Wait.Frame;
        }
        if (LevelOnArrival > 0) StaticData.currentLevel = LevelOnArrival;
        Settling = true;
        PendingLoad.HoldActivation = false;
    }

    protected override void OnFrame()
    {
        if (!HideRequested) return;
        // The frame of the request has not been timed yet; after it, a long frame means start-up work is still going on.
        if (Clock.Frame == HideRequestFrame) return;
        var steady = MathF.Max(SteadyFrameSeconds, PaceAllowance * LoadingPace);
        if (Clock.RealDelta > steady && Clock.RealNow - HideRequestTime < MostHoldSeconds) return;
        HideRequested = false;
        Settling = false;
        SetScreen(false);
    }

    bool BeginChange(string nextScene, int levelNo)
    {
        if (string.IsNullOrEmpty(nextScene))
        {
            Log.Error($"changeScene(): no scene name given; staying in {Scene.Name}");
            return false;
        }
        if (ContentPaths.SceneFile(nextScene, out var problem) is null)
        {
            Log.Error($"changeScene(): {problem}; staying in {Scene.Name}");
            return false;
        }
        if (IsChanging)
        {
            Log.Warn($"changeScene(): already changing to {ChangingTo}; {nextScene} ignored");
            return false;
        }
        HideRequested = false;
        Settling = false;
        SetScreen(true);
        SetProgress(0f);
        ChangingTo = nextScene;
        LevelOnArrival = levelNo;
        PendingLoad = null;
        StopRoutine(AsynchronousLoadIE);
        AsynchronousLoadIE = StartRoutine(AsynchronousLoad(nextScene));
        return true;
    }

    void LoadFailed(string scene)
    {
        Forget();
        // Called from inside the routine: the handle is dropped so that a new change does not stop it mid-step.
        AsynchronousLoadIE = null;
        var menu = GameStart.MenuScene;
        if (scene == menu || Scene.Name == menu)
        {
            Log.Error($"changeScene(): {scene} could not be loaded; staying in {Scene.Name}");
            SetScreen(false);
            return;
        }
        Log.Error($"changeScene(): {scene} could not be loaded; back to {menu}");
        changeScene(menu);
    }

    void Forget()
    {
        ChangingTo = null;
        PendingLoad = null;
        Settling = false;
    }

    void SetScreen(bool status)
    {
        if (Transform.ChildCount == 0)
        {
            Log.ErrorOnce($"{Owner.Path}: ChangeSceneLoading has no loading screen (its first child)");
            return;
        }
        var screen = Transform.GetChild(0).Owner;
        if (!status && screen.IsActive) Log.Info("loading screen hidden");
        screen.IsActive = status;
    }

    void SetProgress(float progress)
    {
        if (progressImage.IsAlive()) progressImage.Fill = progress;
    }
}
