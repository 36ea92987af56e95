using Breachline.Engine.Input;
using Breachline.Engine.Scenes;
using Breachline.Kit.Characters;

namespace Breachline.Game;

/// <summary>
/// A tester's shortcut: the K key kills every living enemy of the location being fought through
/// its health, so a level can be walked through without weapons. With <see cref="autoClearAfter"/>
/// above 0 it does the same by itself that many seconds after the controls come back, for
/// unattended demo runs.
/// </summary>
public sealed class DebugClearKey : Component
{
    public Key key = Key.K;
    public float autoClearAfter;

    float controlsShownFor;

    protected override void OnFrame()
    {
        if (Scene.Input.WentDown(key)) clearCurrentLocation();
        if (autoClearAfter <= 0f) return;
        var controls = UIManager.Instance?.gameplayUI;
        if (controls is null || !controls.IsActiveInScene)
        {
            controlsShownFor = 0f;
            return;
        }
        controlsShownFor += Clock.Delta;
        if (controlsShownFor < autoClearAfter) return;
        controlsShownFor = 0f;
        clearCurrentLocation();
    }

    void clearCurrentLocation()
    {
        var manager = GameplayManager.Instance;
        if (manager is null) return;
        var index = manager.clearedLocationsIndex;
        if (index < 0 || index >= manager.enemiesDetail.Count) return;
        var enemies = manager.enemiesDetail[index].enemies;
        // Each death takes its enemy out of this very list.
        for (var i = enemies.Count - 1; i >= 0; i--)
            if (i < enemies.Count && enemies[i].Find<Health>() is { IsDead: false } health) health.DealDamage(health.CurrentHealth + 1f);
    }
}
