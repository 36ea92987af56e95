using Breachline.Engine.Scenes;

namespace Breachline.Kit.Characters;

/// <summary>
/// Finds the player's <see cref="Health"/>: the first active object tagged "Player" that carries
/// one. Brains ask every frame, so the answer is remembered while it stays true and the search
/// walks the hierarchy by index, allocating nothing.
/// </summary>
public static class PlayerLookup
{
    /// <summary>The tag of the player's character.</summary>
    public const string PlayerTag = "Player";

    static Health? cached;

    /// <summary>The player's health in <paramref name="scene"/>, or null when there is no player.</summary>
    public static Health? HealthIn(Scene scene)
    {
        if (cached is { IsRemoved: false } c && c.Owner.Scene == scene && c.Owner.IsActiveInScene && c.Owner.Tag == PlayerTag)
            return c;
        cached = null;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count && cached is null; i++) cached = Search(roots[i]);
        return cached;
    }

    static Health? Search(SceneObject obj)
    {
        if (!obj.IsActiveInScene) return null;
        if (obj.Tag == PlayerTag && obj.Find<Health>() is { } found) return found;
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var hit = Search(children[i].Owner);
            if (hit != null) return hit;
        }
        return null;
    }
}
