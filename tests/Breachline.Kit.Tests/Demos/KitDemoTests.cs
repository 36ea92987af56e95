using Breachline.Engine.Diagnostics;
using Breachline.Kit.AI;
using Breachline.Kit.Characters;

namespace Breachline.Kit.Tests.Demos;

public sealed class KitDemoTests : KitTest
{
    [Fact]
    public void A_minute_of_the_kit_demo_wounds_the_player_and_kills_the_soldiers_without_an_error()
    {
        var host = StartScene("KitDemo", seed: 7);

        var player = PlayerLookup.HealthIn(host.Scene)!;
        var soldiers = host.Scene.FindAllByTag("Enemy").ConvertAll(o => o.Find<Health>()!);
        Assert.Equal(3, soldiers.Count);

        host.StepSeconds(60f);

        var dead = soldiers.Count(s => s.IsDead);
        Assert.True(player.CurrentHealth < player.MaxHealth, $"player health {player.CurrentHealth}");
        Assert.False(player.IsDead, $"player health {player.CurrentHealth}");
        Assert.True(dead == 3, $"{dead} of 3 soldiers dead; health {string.Join(", ", soldiers.Select(s => s.CurrentHealth))}; player {player.CurrentHealth}");
        Assert.True(host.Scene.FindAllByTag("Enemy").All(o => o.Find<AimAndFire>()!.ShotsFired > 0));
        Assert.Empty(Log.Lines(LogLevel.Error));
    }
}
