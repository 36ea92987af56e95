

namespace Breachline.Game;

/// <summary>A level's best figures over its won attempts: the most kills, the most headshots and the fewest seconds.</summary>
public sealed record BestAttempt(int Kills, int Headshots, float Seconds)
{
    /// <summary>Whether the figures could come from a won attempt (none negative, some time taken).</summary>
    public bool IsUsable => Kills >= 0 && Headshots >= 0 && float.IsFinite(Seconds) && Seconds > 0f;
}
