namespace Breachline.Kit.Rigs;

/// <summary>
/// The parameters, beyond the kit's own, that send one kind of humanoid into its postures: the
/// names the game writes for that character. Each cue alone is enough (they are alternatives).
/// </summary>
sealed class HumanoidVocabulary
{
    public Cue[] Aim = Array.Empty<Cue>();
    public Cue[] Crouch = Array.Empty<Cue>();

    /// <summary>Bools that make the character flinch while they are set.</summary>
    public string[] FlinchFlags = Array.Empty<string>();

    /// <summary>A trigger that plays the win pose, or null when the character has none.</summary>
    public string? Celebrate;
}
