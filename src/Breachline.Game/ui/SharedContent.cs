using Breachline.Engine.Loading;
using Halvecor;

namespace Breachline.Game;

/// <summary>
/// The level scene's holder of shared assets: the level list (through which a level finds the
/// scene of the next one) and the templates the explosions make.
/// </summary>
public sealed class SharedContent : Singleton<SharedContent>, IValidated
{
    /// <summary>The level list; the game's own (<c>content/levels.json</c>) unless the scene gives one.</summary>
    public LevelsDetail? levelsDetail;

    /// <summary>What a barrel leaves behind when it bursts.</summary>
    public Template? prefeb_ExplodedBarrel;

    /// <summary>The body an enemy killed by an explosion becomes.</summary>
    public Template? prefeb_EnemyRagdroll;

    /// <summary>The burst of an explosion.</summary>
    public Template? prefeb_ExplosionParticle;

    protected override void OnInstanceCreated() => levelsDetail ??= LevelsDetail.FromContent();

    // A list the scene gives is checked as the level list file is.
    public void Validate(FieldErrors errors)
    {
        var levels = levelsDetail?.levelsDetail ?? [];
        for (var i = 0; i < levels.Length; i++)
            if (levels[i] is { Grenades: < 0 or > LevelDetail.MostGrenades } level)
                errors.Add($"{nameof(levelsDetail)}.{nameof(LevelsDetail.levelsDetail)}[{i}].{nameof(LevelDetail.Grenades)}",
                    $"expected a whole number of grenades from 0 to {LevelDetail.MostGrenades}, found {level.Grenades}");
    }
}
