namespace Breachline.Kit.Rigs;

/// <summary>
/// The player character's controller, "Player": the humanoid postures, driven by the kit's
/// parameters and by the names the game's run, arrival and win steps write, with a win pose on
/// the "win" trigger.
/// </summary>
public sealed class PlayerPoses : HumanoidPoses
{
    /// <summary>The name scene files use for this controller.</summary>
    public const string ControllerName = "Player";

    public PlayerPoses() : base(new HumanoidVocabulary { Celebrate = "win" })
    {
        DeclareTrigger("win");
        DeclareFloat("Rotation");
    }

    protected override bool AimsGunAtTarget => true;
}
