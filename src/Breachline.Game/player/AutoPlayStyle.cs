namespace Breachline.Game;

/// <summary>How an <see cref="AutoPlayer"/> plays.</summary>
public enum AutoPlayStyle
{
    /// <summary>
    /// A reasonable player: takes each visible soldier in turn after a human's moment, fires
    /// bursts, reloads, switches guns when the rifle is spent, ducks while hurt, steps away from a
    /// grenade's danger ring and looks for a hidden soldier from the next standing point.
    /// </summary>
    Reasonable,

    /// <summary>
    /// A plain player: ducks at each new soldier, turns the crosshair onto his head (or the part of
    /// him in sight), stands up only when the cover is in the way of the shot and holds the fire
    /// button while on him.
    /// </summary>
    Direct,

    /// <summary>Stands up where the level crouched it and touches nothing.</summary>
    Idle,

    /// <summary>Stays down behind the cover and never fires.</summary>
    Crouched,
}
