using System.Numerics;
using Breachline.Engine.Routines;
using Breachline.Engine.Scenes;
using Breachline.Kit.Cameras;
using Breachline.Kit.Effects;

namespace Breachline.Game;

/// <summary>
/// The level's last kill, played slow: when the last soldier of the level falls, the game's clock
/// runs at <see cref="SlowScale"/> for <see cref="SlowSeconds"/> of real time (a headshot holds
/// <see cref="HeadshotBeat"/> longer) while the camera turns onto the fall, then eases back to
/// full speed before the win's popup. It works through the clock's scale alone, so a pause
/// taken meanwhile wins: the slow motion stops there and the game resumes at full speed. A tap,
/// Space, Enter or Esc cuts it short; the player's slow-motion switch turns it off.
/// </summary>
public sealed class LastKillSlowMotion : Component
{
    public float SlowScale = 0.3f;

    /// <summary>Real seconds the clock stays slow.</summary>
    public float SlowSeconds = 1.1f;

    /// <summary>Real seconds a headshot adds.</summary>
    public float HeadshotBeat = 0.5f;

    /// <summary>Real seconds the clock takes to come back to full speed.</summary>
    public float EaseSeconds = 0.35f;

    /// <summary>
    /// The share of the picture's height a soldier's two metres fill once the camera has closed
    /// in on the fall: from across a yard he is a few pixels tall, and the fall is what is shown.
    /// </summary>
    public float CloseUpShare = 0.4f;

    /// <summary>Real seconds the camera takes to close in.</summary>
    public float CloseUpSeconds = 0.3f;

    /// <summary>The narrowest the close-up makes the view, in degrees.</summary>
    const float NarrowestView = 10f;

    OrbitCamera? CloseUpCamera;
    OwnBodyFade? OwnBody;
    float WideView;

    SceneObject? LastStanding;
    int SeenKills = -1, SeenHeadshots;
    bool LastKillHeadshot, WasWon;
    float SetScale;

    /// <summary>True while the slow motion runs.</summary>
    public bool IsSlow { get; private set; }

    /// <summary>Times the slow motion has started in this scene.</summary>
    public int Plays { get; private set; }

    protected override void OnFrame()
    {
        if (GameplayManager.Instance is not { } manager) return;
        Watch(manager);
        if (manager.IsWinStarted && !WasWon)
        {
            WasWon = true;
            if (FeedbackSwitches.SlowMotion(Scene.Store).Value) StartRoutine(SlowFall(manager, LastStanding, LastKillHeadshot));
        }
    }

    // Who is still standing and whether the latest kill was a headshot, read before the win starts.
    void Watch(GameplayManager manager)
    {
        var kills = manager.totalKilledEnemies;
        var headshots = manager.totalHeadshots;
        if (SeenKills >= 0 && kills > SeenKills) LastKillHeadshot = headshots > SeenHeadshots;
        SeenKills = kills;
        SeenHeadshots = headshots;
        var i = manager.clearedLocationsIndex;
        if (i >= 0 && i < manager.enemiesDetail.Count && manager.enemiesDetail[i].enemies is { Count: > 0 } standing)
            LastStanding = standing[0];
    }

    IEnumerator<Wait> SlowFall(GameplayManager manager, SceneObject? body, bool headshot)
    {
        IsSlow = true;
        Plays++;
        Set(SlowScale);
        var closeView = 0f;
        if (body.IsAlive() && manager.thirdPersonInput?.Camera is { } camera)
        {
            var middle = body!.Transform.Position + new Vector3(0f, 0.9f, 0f);
            camera.LookAtPoint(middle, 0.12f);
            CloseUpCamera = camera;
            WideView = camera.FieldOfView;
            // The narrowed view would fill with the player's own shoulder.
            OwnBody = manager.character?.Owner.FindBelow<OwnBodyFade>();
            if (OwnBody != null) OwnBody.LookingAway = true;
            closeView = CloseView(Vector3.Distance(camera.Pose.Position, middle), WideView);
        }
        var left = SlowSeconds + (headshot ? HeadshotBeat : 0f);
        var closing = 0f;
        while (left > 0f)
        {
            yield return Wait.Frame;
            if (TakenOver()) yield break;
            if (SkipInput.WasPressed(Scene.Input)) break;
            left -= Clock.RealDelta;
            closing += Clock.RealDelta;
            View(closeView, CloseUpSeconds > 0f ? closing / CloseUpSeconds : 1f);
        }
        var eased = 0f;
        var from = CloseUpCamera?.FieldOfView ?? 0f;
        while (eased < EaseSeconds)
        {
            yield return Wait.Frame;
            if (TakenOver()) yield break;
            eased += Clock.RealDelta;
            var share = Math.Clamp(eased / EaseSeconds, 0f, 1f);
            Set(SlowScale + (1f - SlowScale) * share);
            if (CloseUpCamera.IsAlive()) CloseUpCamera!.FieldOfView = from + (WideView - from) * share;
        }
        Set(1f);
        EndCloseUp();
        IsSlow = false;
    }

    /// <summary>The view, in degrees, in which two metres at <paramref name="distance"/> fill <see cref="CloseUpShare"/> of the height; never wider than <paramref name="wide"/>.</summary>
    float CloseView(float distance, float wide)
    {
        var share = Math.Clamp(CloseUpShare, 0.05f, 1f);
        var view = 2f * MathF.Atan(1f / (share * MathF.Max(distance, 0.1f))) * 180f / MathF.PI;
        return Math.Clamp(view, MathF.Min(NarrowestView, wide), wide);
    }

    // Eases the camera from its own view to the close one over the close-up's time.
    void View(float close, float progress)
    {
        if (!CloseUpCamera.IsAlive() || close <= 0f) return;
        var t = Math.Clamp(progress, 0f, 1f);
        t = t * t * (3f - 2f * t);
        CloseUpCamera!.FieldOfView = WideView + (close - WideView) * t;
    }

    void EndCloseUp()
    {
        if (CloseUpCamera.IsAlive()) CloseUpCamera!.FieldOfView = WideView;
        CloseUpCamera = null;
        if (OwnBody.IsAlive()) OwnBody!.LookingAway = false;
        OwnBody = null;
    }

    void Set(float scale)
    {
        Clock.Scale = scale;
        SetScale = Clock.Scale;
    }

    // Someone else set the clock (the pause popup, a popup's button): theirs is the last word.
    bool TakenOver()
    {
        if (Clock.Scale == SetScale) return false;
        IsSlow = false;
        EndCloseUp();
        return true;
    }


    protected override void OnDisabled()
    {
        if (!IsSlow) return;
        IsSlow = false;
        EndCloseUp();
        if (Clock.Scale == SetScale) Clock.Scale = 1f;
    }
}
