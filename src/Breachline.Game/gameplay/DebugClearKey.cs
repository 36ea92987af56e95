using Breachline.Engine.Input;
using Breachline.Engine.Scenes;
using Breachline.Kit.Characters;

namespace Breachline.Game;

/// <summary>
/// A tester's debug key, not part of play: pressing K kills every living enemy of the location
/// being fought through its health, so a level can be walked through without weapons. Nothing in
/// the level play waits for it or calls it; a level plays the same without it.
/// </summary>
public sealed class DebugClearKey : Component
{
    public Key Key = Key.K;

    protected override void OnFrame()
    {
        if (Scene.Input.WentDown(Key)) ClearCurrentLocation();
    }

    static void ClearCurrentLocation()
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
