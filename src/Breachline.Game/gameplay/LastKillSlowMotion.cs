using System.Numerics;
using Breachline.Engine.Routines;
using Breachline.Engine.Scenes;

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
        if (body.IsAlive() && manager.thirdPersonInput?.Camera is { } camera)
            camera.LookAtPoint(body!.Transform.Position + new Vector3(0f, 0.9f, 0f), 0.12f);
        var left = SlowSeconds + (headshot ? HeadshotBeat : 0f);
        while (left > 0f)
        {
            yield return Wait.Frame;
            if (TakenOver()) yield break;
            if (SkipInput.WasPressed(Scene.Input)) break;
            left -= Clock.RealDelta;
        }
        var eased = 0f;
        while (eased < EaseSeconds)
        {
            yield return Wait.Frame;
            if (TakenOver()) yield break;
            eased += Clock.RealDelta;
            Set(SlowScale + (1f - SlowScale) * Math.Clamp(eased / EaseSeconds, 0f, 1f));
        }
        Set(1f);
        IsSlow = false;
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
        return true;
    }


    protected override void OnDisabled()
    {
        if (!IsSlow) return;
        IsSlow = false;
        if (Clock.Scale == SetScale) Clock.Scale = 1f;
    }
}
