namespace Breachline.Game;

/// <summary>What an <see cref="AutoPlayer"/>'s attempt came to.</summary>
/// <param name="Won">A popup ended it with a win ("Level Complete!", or "Congratulations!" after the last level).</param>
/// <param name="Died">The player's character was killed.</param>
/// <param name="Figures">The player's health on arriving at and leaving each location, and what stood in the way when the time ran out.</param>
/// <param name="RunDamage">Damage taken while running between locations, without the controls.</param>
/// <param name="FirstHitAfterArrival">The shortest time, over the locations, from the controls shown to the first hit there.</param>
/// <param name="RifleRanDry">The player switched guns because the one in hand had no rounds left at all.</param>
/// <param name="EndFrame">The host's frame count when the attempt ended.</param>
/// <param name="LowestHealth">The player's lowest health over the whole attempt.</param>
/// <param name="WorstRunDamage">The most damage taken over any one run between two locations.</param>
/// <param name="MostHealth">The player's full health, against which <see cref="LowestShare"/> is read.</param>
public sealed record AutoPlayRun(bool Won, bool Died, string Figures, float RunDamage, float FirstHitAfterArrival, bool RifleRanDry, long EndFrame, float LowestHealth, float WorstRunDamage, float MostHealth)
{
    /// <summary>The lowest health as a share of the full health, 0..1.</summary>
    public float LowestShare => MostHealth > 0f ? LowestHealth / MostHealth : 0f;
}
