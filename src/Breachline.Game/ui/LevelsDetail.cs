using System.Text.Json;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Loading;

namespace Breachline.Game;

/// <summary>
/// The level list: position i (from 0) is level number i + 1 with the scene it is played in. The
/// game reads it from <c>content/levels.json</c> (<c>[{ "number": 1, "scene": "TestLevel", "grenades": 2 }, ...]</c>);
/// a scene file may also carry one of its own. Reading never fails outright: an entry that cannot
/// be read keeps its place as a level that cannot be played, and every problem is logged with the
/// file and the entry's position, so the menu still shows the levels that are there.
/// </summary>
[SceneRecord]
public sealed class LevelsDetail
{
    /// <summary>The file of the game's level list, in the content folder.</summary>
    public const string FileName = "levels.json";

    /// <summary>The levels in playing order.</summary>
    public LevelDetail[] levelsDetail = [];

    /// <summary>How many levels the list holds.</summary>
    public int Count => levelsDetail?.Length ?? 0;

    /// <summary>Level <paramref name="levelNo"/> (1 is the first), or null when the list has no such level.</summary>
    public LevelDetail? Level(int levelNo) =>
        levelNo >= 1 && levelNo <= Count ? levelsDetail[levelNo - 1] : null;

    /// <summary>Why level <paramref name="levelNo"/> cannot be played (not in the list, or its entry's problem), or null.</summary>
    public string? WhyUnplayable(int levelNo)
    {
        var level = Level(levelNo);
        if (level is null)
            return Count == 0
                ? $"{FileName}: level {levelNo} not found (the list is empty)"
                : $"{FileName}: level {levelNo} not found (the list has levels 1 to {Count})";
        return level.WhyUnplayable();
    }

    /// <summary>The list in <c>content/levels.json</c>; a missing or unreadable file gives an empty list, logged.</summary>
    public static LevelsDetail FromContent()
    {
        var errors = new LoadErrors(FileName);
        var text = ContentJson.ReadFile(Path.Combine(ContentPaths.Root, FileName), "the level list", errors);
        return text is null ? NoLevels(errors) : Parse(text);
    }

    /// <summary>A list from the text of a level list file; problems are logged and never thrown.</summary>
    public static LevelsDetail Parse(string json)
    {
        var errors = new LoadErrors(FileName);
        var list = Read(json, errors);
        foreach (var line in errors.Lines) Log.Error(list.Count == 0 ? line + "; the game has no levels" : line);
        return list;
    }

    /// <summary>A list from the text of a level list file, its problems added to <paramref name="errors"/> and not logged (the content check prints them).</summary>
    internal static LevelsDetail Read(string json, LoadErrors errors)
    {
        using var doc = ContentJson.Parse(json, errors);
        if (doc is null) return new LevelsDetail();
        if (doc.RootElement.ValueKind != JsonValueKind.Array)
        {
            errors.Add("", "expected a list of {\"number\": N, \"scene\": \"Name\"} entries");
            return new LevelsDetail();
        }
        var levels = new List<LevelDetail>();
        foreach (var entry in doc.RootElement.EnumerateArray()) levels.Add(ReadEntry(entry, levels, errors));
        return new LevelsDetail { levelsDetail = levels.ToArray() };
    }

    static LevelsDetail NoLevels(LoadErrors errors)
    {
        foreach (var line in errors.Lines) Log.Error(line + "; the game has no levels");
        return new LevelsDetail();
    }

    // A count that cannot be used is reported and the level is still played, with the default count.
    static int ReadGrenades(JsonElement entry, string place, LoadErrors errors)
    {
        if (!entry.TryGetProperty("grenades", out var g)) return LevelDetail.DefaultGrenades;
        if (g.ValueKind == JsonValueKind.Number && g.TryGetInt32(out var count) && count is >= 0 and <= LevelDetail.MostGrenades) return count;
        errors.Add($"{place}.grenades",
            $"expected a whole number of grenades from 0 to {LevelDetail.MostGrenades}, found {ContentJson.Describe(g)}; the level starts with {LevelDetail.DefaultGrenades}");
        return LevelDetail.DefaultGrenades;
    }

    static LevelDetail ReadEntry(JsonElement entry, List<LevelDetail> before, LoadErrors errors)
    {
        var position = before.Count;
        var place = $"[{position}]";
        var level = new LevelDetail { levelNo = position + 1, sceneName = "" };
        string? where = null, problem = null;
        if (entry.ValueKind != JsonValueKind.Object) (where, problem) = (place, "expected {\"number\": N, \"scene\": \"Name\"}");
        else
        {
            foreach (var p in entry.EnumerateObject())
                if (p.Name is not ("number" or "scene" or "grenades") && problem is null) (where, problem) = ($"{place}.{p.Name}", $"unknown key \"{p.Name}\" (known: number, scene, grenades)");
            if (!entry.TryGetProperty("number", out var n) || n.ValueKind != JsonValueKind.Number || !n.TryGetInt32(out var number))
            {
                if (problem is null) (where, problem) = ($"{place}.number", "expected a whole number");
            }
            else level.levelNo = number;
            if (!entry.TryGetProperty("scene", out var s) || s.ValueKind != JsonValueKind.String || s.GetString() is not { Length: > 0 } scene)
            {
                if (problem is null) (where, problem) = ($"{place}.scene", "expected a scene name");
            }
            else level.sceneName = scene;
        }
        if (problem != null)
        {
            errors.Add(where!, $"{problem}; level {position + 1} cannot be played");
            level.ReadProblem = errors.Lines[^1];
            return level;
        }
        level.Grenades = ReadGrenades(entry, place, errors);
        // The position decides which level an entry is; a number that disagrees is the designer's slip, worth a word.
        if (level.levelNo != position + 1)
            errors.Add($"{place}.number", $"{level.levelNo} at position {position + 1}; it is played as level {position + 1}");
        foreach (var other in before)
            if (other.ReadProblem is null && other.levelNo == level.levelNo)
            {
                errors.Add($"{place}.number", $"level {level.levelNo} is listed twice");
                break;
            }
        return level;
    }
}
