using Breachline.Engine.Loading;

namespace Breachline.Game;

/// <summary>One level of the level list: its number, for the designer's reference, the name of its scene and the grenades the player starts it with.</summary>
[SceneRecord]
public sealed class LevelDetail
{
    /// <summary>The grenades an attempt starts with when the level's entry names none.</summary>
    public const int DefaultGrenades = 3;

    /// <summary>The most grenades an entry may start an attempt with; the button's badge has room for two digits.</summary>
    public const int MostGrenades = 99;

    /// <summary>The designer's number for the level; the game goes by the level's position in the list.</summary>
    public int levelNo = 1;

    /// <summary>The level's scene, a file of <c>content/scenes</c>.</summary>
    public string sceneName = "Level 1";

    /// <summary>The grenades the player carries at the start of every attempt at the level, a replay included.</summary>
    public int Grenades = DefaultGrenades;

    /// <summary>Set when the list file's entry could not be read; such a level cannot be played.</summary>
    internal string? ReadProblem;

    /// <summary>Why the level cannot be played (an unreadable entry, a scene that is not there), or null when it can.</summary>
    public string? WhyUnplayable()
    {
        if (ReadProblem != null) return ReadProblem;
        return ContentPaths.SceneFile(sceneName ?? "", out var problem) is null ? problem : null;
    }
}
