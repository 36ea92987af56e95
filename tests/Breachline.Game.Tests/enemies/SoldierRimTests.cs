/*
 * Compares the visible parts of shipped levels with the items in the scene's draw list, pairing
 * the two by world matrix. IsEnemy sorts the parts into enemies and everything else, and the rim
 * value of each item must agree with that. The second test kills one soldier and reads the rim
 * from the visuals themselves.
 */
using System.Numerics;
using Breachline.Engine.Rendering;
using Breachline.Engine.Scenes;
using Breachline.Kit.Characters;

namespace Breachline.Game.Tests;

/// <summary>
/// Soldiers stand out from the scene: every part of every enemy reaches the window's draw list
/// with a rim, and nothing else does (the player's own soldier, walls, crates), so the edge
/// picks out the targets and only them.
/// </summary>
public sealed class SoldierRimTests : GameTest
{
    /// <summary>
    /// Walks from the object up through its parents, because a part counts as an enemy's when the
    /// tag sits on any object above it.
    /// </summary>
    static bool IsEnemy(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o.Tag == "Enemy") return true;
        return false;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.Numbers), MemberType = typeof(ShippedLevels))]
    public void Every_enemy_part_is_drawn_with_a_rim_and_nothing_else_is(int level)
    {
        var host = ShippedLevels.Start(level, 3);
        host.Step(3);
        var drawn = host.Scene.FindAll<Visual>().Where(v => v.Visible && v.IsActiveAndEnabled).ToList();
        var enemyParts = drawn.Where(v => IsEnemy(v.Owner)).Select(v => v.WorldMatrix).ToHashSet();
        Assert.NotEmpty(enemyParts);

        var items = host.Scene.Drawing.List.Items.ToArray();
        var rimmed = items.Where(i => i.Rim > 0f).Select(i => i.World).ToHashSet();
        Assert.All(enemyParts, world => Assert.Contains(world, rimmed));
        // A part with exactly the same matrix as an enemy's cannot be told from it in the draw
        // list, so it is left out and not reported wrongly.
        var others = drawn.Where(v => !IsEnemy(v.Owner) && !enemyParts.Contains(v.WorldMatrix)).ToList();
        var wrong = others.Where(v => rimmed.Contains(v.WorldMatrix)).Select(v => v.Owner.Path).ToList();
        Assert.True(wrong.Count == 0, $"level {level}: drawn with a rim but no enemy: {string.Join(", ", wrong.Take(5))}");
        Assert.All(items.Where(i => i.Rim > 0f), i => Assert.InRange(i.Rim, 0.3f, 1f));
    }

    [Fact]
    public void A_soldier_who_falls_loses_his_rim_and_the_living_keep_theirs()
    {
        var host = ShippedLevels.Start(1, 3);
        host.Step(3);
        var soldiers = host.Scene.FindAll<EnemyFire>().Select(f => f.Owner).Where(o => o.Find<Health>() != null).ToList();
        // One soldier falls and another serves as the living comparison, so two are needed.
        Assert.True(soldiers.Count >= 2);
        var fallen = soldiers[0];
        var health = fallen.Find<Health>()!;
        health.DealDamage(health.CurrentHealth + 1f, new HitInfo(null, fallen.Transform.Position, Vector3.UnitZ));
        host.Step(2);
        Assert.All(fallen.FindAllBelow<Visual>(true), v => Assert.Equal(0f, v.Rim));
        Assert.All(soldiers[1].FindAllBelow<Visual>().Where(v => v.Visible), v => Assert.True(v.Rim > 0f, v.Owner.Path));
    }
}
