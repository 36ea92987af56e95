using Breachline.Engine.Scenes;
using Breachline.Kit.Characters;

namespace Breachline.Game;

/// <summary>
/// Each soldier's hit boxes, head first, looked up once: the scripted player asks for them for
/// every soldier it might see, every frame, and a walk of a full rig's tree a time was most of
/// what an attempt allocated. A soldier's rig is built with him; what changes is only whether a
/// box still counts, which <see cref="Counts"/> asks as the walk below him would have.
/// </summary>
public sealed class SoldierBoxes
{
    readonly Dictionary<SceneObject, HitBox[]> BySoldier = new();

    /// <summary>Every hit box below <paramref name="soldier"/>, the head's first, the rest in the tree's order.</summary>
    public HitBox[] Of(SceneObject soldier)
    {
        if (BySoldier.TryGetValue(soldier, out var boxes)) return boxes;
        var all = soldier.FindAllBelow<HitBox>(includeInactive: true);
        boxes = [.. all.Where(b => b.IsHead), .. all.Where(b => !b.IsHead)];
        BySoldier[soldier] = boxes;
        return boxes;
    }

    /// <summary>Whether <paramref name="box"/> is still part of the soldier as the scene shows him: not removed, and on an object that is there.</summary>
    public static bool Counts(HitBox box) => !box.IsRemoved && (box.Owner.IsActiveInScene || box.Owner.Scene is null);
}
