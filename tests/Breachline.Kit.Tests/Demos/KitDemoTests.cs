/*
 * Plays the KitDemo scene for sixty simulated seconds with a fixed seed, then checks that its
 * three Enemy-tagged objects are dead, the player is alive and no error was logged.
 */
using Breachline.Engine.Diagnostics;
using Breachline.Kit.Characters;

namespace Breachline.Kit.Tests.Demos;

public sealed class KitDemoTests : KitTest
{
    [Fact]
    public void A_minute_of_the_kit_demo_kills_the_soldiers_without_an_error()
    {
        var host = StartScene("KitDemo", seed: 7);

        var player = PlayerLookup.HealthIn(host.Scene)!;
        // Health references are taken before the run, so the final count needs no second search by
        // tag.
        var soldiers = host.Scene.FindAllByTag("Enemy").ConvertAll(o => o.Find<Health>()!);
        Assert.Equal(3, soldiers.Count);

        host.StepSeconds(60f);

        var dead = soldiers.Count(s => s.IsDead);
        Assert.False(player.IsDead, $"player health {player.CurrentHealth}");
        Assert.True(dead == 3, $"{dead} of 3 soldiers dead; health {string.Join(", ", soldiers.Select(s => s.CurrentHealth))}");
        Assert.Empty(Log.Lines(LogLevel.Error));
    }
}
