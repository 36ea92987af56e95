namespace Breachline.Game.Tests;

/// <summary>
/// Every shipped level played through headless and seeded by the program's scripted player, as
/// --autoplay plays it: it wins, and the win reaches the player (the popup, the next level
/// unlocked, NEXT LEVEL going on to the next number's scene and record); a player who never fights
/// back loses it standing and never gets through crouched. The attempts are the difficulty harness's own, shared.
/// </summary>
[Collection(ShippedAttempts.Collection)]
[Trait(TestProcesses.Name, TestProcesses.Playthroughs)]
public sealed class AutoPlayTests(Xunit.Abstractions.ITestOutputHelper output) : GameTest
{
    // The difficulty harness's first seed, so the attempts are played once for both.
    const int Seed = 3;

    [Theory]
    [MemberData(nameof(ShippedLevels.Numbers), MemberType = typeof(ShippedLevels))]
    public void The_scripted_player_wins_the_level_and_its_popup_leads_on(int levelNo)
    {
        var attempt = ShippedAttempts.Get(levelNo, Seed, AutoPlayStyle.Reasonable);
        output.WriteLine(attempt.ToString());
        Assert.True(attempt.Run.Won, attempt.ToString());
        var after = attempt.After!;
        var last = levelNo == ShippedLevels.List.Count;
        Assert.Equal(last ? "Congratulations!" : "Level Complete!", after.PopupTitle);
        if (last) return;
        Assert.Equal((levelNo + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), after.Unlocked);
        Assert.True(after.NextShown, "NEXT LEVEL was not on the popup");
        Assert.Equal(ShippedLevels.List.Level(levelNo + 1)!.sceneName, after.NextScene);
        Assert.Equal(levelNo + 1, after.NextLevel);
        Assert.Equal(levelNo + 1, after.NextRecord);
        Assert.Empty(after.Errors);
    }

    /// <summary>
    /// Standing in the open, the player dies. Crouched behind the cover he dies too, only later:
    /// the soldiers' grenades come down behind it faster than his health comes back.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedLevels.Numbers), MemberType = typeof(ShippedLevels))]
    public void A_player_who_never_fights_back_loses_the_level(int levelNo)
    {
        var idle = ShippedAttempts.Get(levelNo, Seed, AutoPlayStyle.Idle);
        output.WriteLine(idle.ToString());
        Assert.True(idle.Run.Died, idle.ToString());
        var crouched = ShippedAttempts.Get(levelNo, Seed, AutoPlayStyle.Crouched);
        output.WriteLine(crouched.ToString());
        Assert.True(crouched.Run.Died, crouched.ToString());
    }
}
