using System.Globalization;
using Breachline.Engine.Hosting;
using Breachline.Engine.UI;

namespace Breachline.Game;

/// <summary>
/// The scripted player as an option of the program: it waits in its seat for the level to run,
/// plays it as <see cref="AutoPlayStyle.Reasonable"/>, and after a win can go on through the
/// popup's NEXT LEVEL as a person would.
/// </summary>
public static class AutoPlaySession
{
    /// <summary>Frames a level may take to load and start before the session gives up on it.</summary>
    const int StartFrames = 60 * 60;

    /// <summary>
    /// Waits for a level other than <paramref name="before"/> to run, then plays it; the wait and
    /// the play together last at most <paramref name="seconds"/>. Null when no level started in time.
    /// </summary>
    public static AutoPlayRun? PlayLevel(IPlayerSeat seat, float seconds, GameplayManager? before = null)
    {
        var start = seat.Frames;
        var limit = Math.Min(StartFrames, (long)(seconds * 60f));
        while (seat.Frames - start < limit && !Running(before)) seat.Step();
        if (!Running(before)) return null;
        return new AutoPlayer(seat, AutoPlayStyle.Reasonable).Play(seconds - (seat.Frames - start) / 60f);
    }

    static bool Running(GameplayManager? before) =>
        GameplayManager.Instance is { character: not null, enemiesDetail.Count: > 0 } m && m != before && UIManager.Instance is { popupMain: not null };

    /// <summary>The line a run prints: "autoplay: level 2 won after 93.5 s, lowest health 131 of 200".</summary>
    public static string Outcome(int levelNo, AutoPlayRun run)
    {
        var ending = run.Won ? "won" : run.Died ? "lost (killed)" : "undecided";
        var max = GameplayManager.Instance?.character?.MaxHealth ?? 0f;
        return string.Create(CultureInfo.InvariantCulture,
            $"autoplay: level {levelNo} {ending} after {run.EndFrame / 60f:0.0} s, lowest health {run.LowestHealth:0} of {max:0}");
    }

    /// <summary>Taps the win popup's NEXT LEVEL, as a person would; false when it is not on screen.</summary>
    public static bool PressNextLevel(IPlayerSeat seat)
    {
        var button = UIManager.Instance?.levelCompleteMain?.FindDescendant("nextLevelBtn")?.Find<UiButton>();
        return button is { IsShown: true } && seat.Press(button);
    }
}
