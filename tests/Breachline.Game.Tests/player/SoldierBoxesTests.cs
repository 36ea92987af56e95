using Breachline.Engine.Scenes;
using Breachline.Kit.Characters;

namespace Breachline.Game.Tests;

/// <summary>The scripted player's look-up of a soldier's hit boxes: kept once, and still saying which boxes are part of him.</summary>
public sealed class SoldierBoxesTests : GameTest
{
    [Fact]
    public void The_head_comes_first_and_a_box_that_left_the_scene_no_longer_counts()
    {
        var soldier = Scene.CreateObject("Soldier");
        var parts = new Dictionary<string, HitBox>();
        foreach (var (name, scale) in new[] { ("Chest", 1f), ("Arm", 0.5f), ("Head", 5f) })
        {
            var part = Scene.CreateObject(name, soldier.Transform);
            var box = part.AddComponent<HitBox>();
            box.DamageScale = scale;
            parts[name] = box;
        }
        var boxes = new SoldierBoxes();
        Assert.Equal(new[] { "Head", "Chest", "Arm" }, boxes.Of(soldier).Select(b => b.Owner.Name));
        Assert.All(boxes.Of(soldier), b => Assert.True(SoldierBoxes.Counts(b)));

        parts["Arm"].Owner.IsActive = false;
        parts["Chest"].Owner.RemoveComponent(parts["Chest"]);
        Assert.Same(boxes.Of(soldier), boxes.Of(soldier));
        Assert.Equal(new[] { true, false, false }, boxes.Of(soldier).Select(SoldierBoxes.Counts));

        // A soldier taken from the scene takes every box with him.
        parts["Arm"].Owner.IsActive = true;
        soldier.IsActive = false;
        Assert.DoesNotContain(boxes.Of(soldier), SoldierBoxes.Counts);
    }
}
