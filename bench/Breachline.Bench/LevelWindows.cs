using System.Diagnostics;
using Breachline.Engine.Diagnostics;
using Breachline.Game;

namespace Breachline.Bench;

/// <summary>
/// Plays every shipped level to its end (see <see cref="LevelPlay"/>) and prints, per level, its
/// frames, their mean time and its costliest run of 60 frames: the cost a player would feel as
/// a stutter, where a benchmark's mean hides it. Every level is played once unmeasured first, so
/// compiling code on its first use is not counted, then <see cref="Plays"/> times measured: a play
/// repeats frame for frame under its seed, so each frame counts at its quickest of those plays,
/// and another process taking the core for a moment on a shared machine is not counted as the game's.
/// </summary>
public static class LevelWindows
{
    public const int Window = 60;

    /// <summary>Measured plays of each level.</summary>
    public const int Plays = 3;

    public static void Run(int seed)
    {
        Log.ToConsole = false;
        GameTypes.Register();
        var levels = LevelsDetail.FromContent().Count;
        var times = new List<double>(100_000);
        var quickest = new List<double>[levels + 1];
        for (var pass = 0; pass <= Plays; pass++)
        {
            for (var n = 1; n <= levels; n++)
            {
                times.Clear();
                using (var play = new LevelPlay(n, seed))
                {
                    var watch = new Stopwatch();
                    void Timed(Action step)
                    {
                        watch.Restart();
                        step();
                        times.Add(watch.Elapsed.TotalMilliseconds);
                    }
                    while (play.ReachLocation(Timed)) play.ClearLocation(Timed);
                    // The last location's ragdolls still fall under the end popup.
                    for (var i = 0; i < Window * 2; i++) Timed(() => play.Host.Step());
                }
                if (pass == 0) continue;
                if (quickest[n] is not { } best) quickest[n] = new List<double>(times);
                else if (best.Count != times.Count) throw new InvalidOperationException($"level {n} played {times.Count} frames, before {best.Count}: the play does not repeat");
                else for (var i = 0; i < best.Count; i++) best[i] = Math.Min(best[i], times[i]);
            }
        }
        for (var n = 1; n <= levels; n++) Print(n, quickest[n]);
    }

    static void Print(int level, List<double> times)
    {
        double sum = 0, window = 0, worst = 0;
        var worstEnd = 0;
        for (var i = 0; i < times.Count; i++)
        {
            sum += times[i];
            window += times[i];
            if (i >= Window) window -= times[i - Window];
            if (i >= Window - 1 && window > worst) { worst = window; worstEnd = i; }
        }
        Console.WriteLine(FormattableString.Invariant(
            $"level {level}: {times.Count} frames, mean {sum / times.Count:0.000} ms a frame, costliest {Window}-frame window {worst / Window:0.000} ms a frame (frames {worstEnd - Window + 1}-{worstEnd})"));
    }
}
