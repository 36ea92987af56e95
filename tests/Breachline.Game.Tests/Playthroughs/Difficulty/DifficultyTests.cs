using Xunit.Abstractions;

namespace Breachline.Game.Tests;

/// <summary>
/// The shipped levels' difficulty, measured headless with the scripted player: the reasonable one
/// (<see cref="AutoPlayStyle.Reasonable"/>) wins the first level on every seed and the later ones on
/// most, the idle one dies in every level. Each attempt writes the player's health at every
/// location to the test output, so a change of tuning can be read off as figures; an attempt is
/// played once and shared by the tests that read it.
/// </summary>
[Collection(ShippedAttempts.Collection)]
[Trait(TestProcesses.Name, TestProcesses.Playthroughs)]
public sealed class DifficultyTests(ITestOutputHelper output) : GameTest
{
    internal static readonly int[] Seeds = [3, 17, 42];

    AutoPlayRun Attempt(int levelNo, int seed, AutoPlayStyle style)
    {
        var attempt = ShippedAttempts.Get(levelNo, seed, style);
        output.WriteLine(attempt.ToString());
        return attempt.Run;
    }

    [Fact]
    public void A_reasonable_player_wins_the_first_level_on_every_seed()
    {
        foreach (var seed in Seeds)
        {
            var run = Attempt(1, seed, AutoPlayStyle.Reasonable);
            Assert.True(run.Won, $"seed {seed}: {run.Figures}");
            // The campaign's first level is a warm-up: won with most of the health left.
            Assert.True(run.LowestShare > 0.75f, $"seed {seed}: down to {run.LowestShare:P0} of the health; {run.Figures}");
            // The shot that fells the last soldier puts the rifle away within itself; it still sounds.
            Assert.DoesNotContain(ShippedAttempts.Get(1, seed, AutoPlayStyle.Reasonable).Warnings, l => l.Contains("cannot play", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// The later levels are hard but winnable: a player who takes the soldiers in turn and steps
    /// away from grenades comes through on at least <paramref name="wins"/> of the seeds, and never
    /// shoots the rifle dry on the way.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(5, 2)]
    [InlineData(6, 2)]
    [InlineData(7, 2)]
    [InlineData(8, 2)]
    [InlineData(9, 2)]
    public void A_reasonable_player_wins_the_later_levels_on_most_seeds(int levelNo, int wins)
    {
        var runs = Seeds.Select(seed => (seed, run: Attempt(levelNo, seed, AutoPlayStyle.Reasonable))).ToList();
        var figures = string.Join("; ", runs.Select(r => $"seed {r.seed} {(r.run.Won ? "won" : "lost")}: {r.run.Figures}"));
        Assert.True(runs.Count(r => r.run.Won) >= wins, figures);
        Assert.DoesNotContain(runs, r => r.run.RifleRanDry);
    }

    /// <summary>
    /// The campaign rises to its end: the last level, won, leaves the reasonable player with less
    /// than half his health on most seeds, where the first leaves him most of it.
    /// </summary>
    [Fact]
    public void The_last_level_is_won_with_little_health_left()
    {
        var last = ShippedLevels.List.Count;
        var runs = Seeds.Select(seed => Attempt(last, seed, AutoPlayStyle.Reasonable)).ToList();
        var figures = string.Join("; ", runs.Select(r => $"{(r.Won ? "won" : "lost")} down to {r.LowestShare:P0}"));
        Assert.True(runs.Count(r => r.Won && r.LowestShare < 0.5f) >= 2, $"level {last}: {figures}");
    }

    /// <summary>
    /// Soldiers of the next location are awake early but hold their fire until the player stands
    /// there with the controls: the runs cost next to nothing, and every arrival gives a moment
    /// before the first hit.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedLevels.Numbers), MemberType = typeof(ShippedLevels))]
    public void Runs_between_locations_are_quiet_and_every_arrival_gives_a_moment(int levelNo)
    {
        foreach (var seed in Seeds)
        {
            var run = Attempt(levelNo, seed, AutoPlayStyle.Reasonable);
            // At most one grenade thrown before the location fell, going off as the player sets out on a run.
            Assert.True(run.WorstRunDamage < 50f, $"seed {seed}: {run.WorstRunDamage:0} damage over one run ({run.RunDamage:0} over all); {run.Figures}");
            Assert.True(run.FirstHitAfterArrival >= 1f, $"seed {seed}: hit {run.FirstHitAfterArrival:0.00}s after an arrival; {run.Figures}");
        }
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.Numbers), MemberType = typeof(ShippedLevels))]
    public void A_player_who_does_nothing_dies(int levelNo)
    {
        foreach (var seed in Seeds.Take(2))
        {
            var run = Attempt(levelNo, seed, AutoPlayStyle.Idle);
            Assert.True(run.Died, $"seed {seed}: {run.Figures}");
        }
    }

    /// <summary>Cover alone does not save a player who never fights back: the soldiers' grenades come down behind it.</summary>
    [Fact]
    public void A_player_who_only_crouches_behind_the_cover_dies_in_the_second_level()
    {
        var run = Attempt(2, Seeds[0], AutoPlayStyle.Crouched);
        Assert.True(run.Died, run.Figures);
    }
}
