/*
 * Sets off the barrel of a shipped level beside the soldiers of the current location and follows
 * their guns: loose and near the ground after two seconds, gone once their lying time is over.
 */
using Breachline.Engine.Physics;
using Breachline.Engine.Scenes;
using Breachline.Kit.Rigs;

namespace Breachline.Game.Tests;

/// <summary>A soldier a barrel throws down as a ragdoll lets his gun fall too, instead of taking it away with him.</summary>
public sealed class DroppedGunTests : GameTest
{
    [Fact]
    public void The_courtyard_barrel_s_blast_drops_each_soldier_s_gun_to_the_ground_as_a_loose_body()
    {
        var host = ShippedLevels.Start(1, 3);
        Assert.True(host.RunUntil(() => UIManager.Instance!.gameplayUI!.IsActiveInScene, 60 * 30));
        var manager = GameplayManager.Instance!;
        var soldiers = manager.enemiesDetail[manager.clearedLocationsIndex].enemies.ToList();
        // The guns are collected before the blast, because afterwards they have no parent and
        // could not be found through their soldiers.
        var guns = soldiers.Select(s => s.FindAllBelow<SocketItem>()[0].Owner).ToList();
        host.Scene.FindPath("World/Courtyard Barrel")!.Find<ExplodeForce>()!.detonate();
        host.Step();
        Assert.All(soldiers, s => Assert.False(s.IsActiveInScene));
        host.StepSeconds(2f);
        foreach (var gun in guns)
        {
            Assert.True(gun.IsActiveInScene, $"{gun.Name} went away with its soldier");
            Assert.Null(gun.Parent);
            Assert.Equal(BodyKind.Dynamic, gun.Find<PhysicsBody>()!.Kind);
            Assert.InRange(gun.Transform.Position.Y, -0.05f, 0.6f);
        }
        // Two seconds have already gone by since the blast, so this wait runs past the end of the
        // lying time.
        host.StepSeconds(DroppedGun.LyingSeconds);
        Assert.All(guns, g => Assert.False(g.IsAlive()));
    }
}
