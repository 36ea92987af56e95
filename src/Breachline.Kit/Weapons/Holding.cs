using Breachline.Engine.Scenes;
using Breachline.Kit.Characters;

namespace Breachline.Kit.Weapons;

/// <summary>Who a weapon belongs to, so its shots and arcs pass through its own character.</summary>
static class Holding
{
    /// <summary>The character carrying <paramref name="item"/> (the nearest health above it), or the item itself when loose.</summary>
    public static SceneObject HolderOf(SceneObject item) => item.FindAbove<Health>()?.Owner ?? item;

    /// <summary>Whether <paramref name="obj"/> is <paramref name="root"/> or lies below it.</summary>
    public static bool IsPartOf(SceneObject obj, SceneObject? root)
    {
        if (root is null) return false;
        for (var o = obj; o != null; o = o.Parent)
            if (o == root) return true;
        return false;
    }
}
