using Breachline.Engine.Audio;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Loading;

namespace Breachline.Game;

/// <summary>
/// Checks every file of the content folder without starting the game: each scene and template
/// loaded as strictly as play loads them (references, templates, behaviour trees and every field
/// value), the sound recipes, the level list and the scenes it names, and each level scene as the
/// game would play it (<see cref="LevelSceneCheck"/>), with every level number served by exactly
/// one <c>levelsInfo</c> record of its scene. Every problem is one line, "file: JSON path: what",
/// and nothing a file holds makes the check throw.
/// </summary>
public static class ContentCheck
{
    /// <summary>The program's exit code when the content is clean.</summary>
    public const int CleanExitCode = 0;

    /// <summary>The program's exit code when any file has a problem.</summary>
    public const int ProblemsExitCode = 1;

    /// <summary>Checks the content folder (<see cref="ContentPaths.Root"/>) and returns every problem line, in file order.</summary>
    public static List<string> Problems()
    {
        var files = new List<LoadErrors>();
        var quiet = Log.ToConsole;
        // The loaders log what they find as well; here it is printed once, as problem lines.
        Log.ToConsole = false;
        try
        {
            var levels = ReadLevelList(files);
            var scenes = CheckScenes(files, levels);
            CheckTemplates(files);
            CheckSounds(files);
            CheckServedLevels(files, levels, scenes);
        }
        finally { Log.ToConsole = quiet; }
        // A broken template is listed under its own file and under each file that uses it; once is enough.
        return files.SelectMany(f => f.Lines).Distinct(StringComparer.Ordinal).ToList();
    }

    /// <summary>Checks the content folder, writes each problem and a closing line to <paramref name="output"/>, and returns the exit code.</summary>
    public static int Run(TextWriter output)
    {
        List<string> problems;
        try { problems = Problems(); }
        catch (Exception ex)
        {
            // Not expected: each file's own check catches what it meets. Still a located line, not a crash.
            problems = [$"{ContentPaths.Root}: the check stopped: {ex.GetType().Name}: {ex.Message}"];
        }
        foreach (var line in problems) output.WriteLine(line);
        output.WriteLine(problems.Count == 0
            ? $"content {ContentPaths.Root}: no problems"
            : $"content {ContentPaths.Root}: {problems.Count} problem{(problems.Count == 1 ? "" : "s")}");
        return problems.Count == 0 ? CleanExitCode : ProblemsExitCode;
    }

    static LevelsDetail ReadLevelList(List<LoadErrors> files)
    {
        var errors = Add(files, LevelsDetail.FileName);
        var text = ContentJson.ReadFile(Path.Combine(ContentPaths.Root, LevelsDetail.FileName), "the level list", errors);
        var levels = text is null ? new LevelsDetail() : LevelsDetail.Read(text, errors);
        if (text != null && levels.Count == 0 && !errors.Any) errors.Add("", "lists no levels: the menu would have nothing to play");
        for (var i = 0; i < levels.Count; i++)
        {
            var level = levels.levelsDetail[i];
            if (level.ReadProblem is null && ContentPaths.SceneFile(level.sceneName, out var problem) is null)
                errors.Add($"[{i}].scene", $"{problem}; level {i + 1} cannot be played");
        }
        return levels;
    }

    /// <summary>Loads each scene file; the level scenes are checked as levels too. Returns the level numbers each level scene's records serve.</summary>
    static Dictionary<string, SceneLevels> CheckScenes(List<LoadErrors> files, LevelsDetail levels)
    {
        var levelScenes = new HashSet<string>(StringComparer.Ordinal);
        foreach (var level in levels.levelsDetail)
            if (level.ReadProblem is null && level.sceneName is { } name) levelScenes.Add(name);
        var served = new Dictionary<string, SceneLevels>(StringComparer.Ordinal);
        foreach (var file in Files(ContentPaths.ScenesDir, ".scene.json"))
        {
            var fileName = Path.GetFileName(file);
            var name = fileName[..^".scene.json".Length];
            if (!ContentPaths.IsPlainName(name))
            {
                Add(files, fileName).Add("", $"\"{name}\" is not a plain scene name (letters, digits, '_' and '-'): no level list or scene change can name it");
                continue;
            }
            var errors = Add(files, fileName);
            using var host = new HeadlessHost();
            try
            {
                if (host.Load(name) is { } failed)
                {
                    errors.AddAll(failed);
                    continue;
                }
                if (levelScenes.Contains(name) && LevelSceneCheck.Run(host, errors) is { } records) served[name] = records;
            }
            catch (Exception ex)
            {
                errors.Add("", $"could not be checked: {ex.GetType().Name}: {ex.Message}");
            }
        }
        return served;
    }

    /// <summary>Builds each template once, so one no scene uses yet is checked too.</summary>
    static void CheckTemplates(List<LoadErrors> files)
    {
        foreach (var file in Files(ContentPaths.TemplatesDir, ".template.json"))
        {
            var fileName = Path.GetFileName(file);
            var name = fileName[..^".template.json".Length];
            var errors = Add(files, fileName);
            if (!ContentPaths.IsPlainName(name))
            {
                errors.Add("", $"\"{name}\" is not a plain template name (letters, digits, '_' and '-'): no file can use it");
                continue;
            }
            try
            {
                if (ContentPaths.TemplateFile(name, out var problem) is null) { errors.Add("", problem!); continue; }
                var text = ContentJson.ReadFile(file, "the template", errors);
                if (text is null) continue;
                // Its own file's problems and those of the templates it uses, each under its own file name.
                errors.AddAll(Template.FromJson(name, text).Errors);
            }
            catch (Exception ex)
            {
                errors.Add("", $"could not be checked: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    static void CheckSounds(List<LoadErrors> files)
    {
        var path = Path.Combine(ContentPaths.Root, "sounds.json");
        if (!File.Exists(path)) return;
        var errors = Add(files, "sounds.json");
        try { errors.AddAll(SoundBank.Load(path).Errors); }
        catch (Exception ex) { errors.Add("", $"could not be checked: {ex.GetType().Name}: {ex.Message}"); }
    }

    /// <summary>Level N of the list is played in its scene by the one record of that scene whose levelNo is N.</summary>
    static void CheckServedLevels(List<LoadErrors> files, LevelsDetail levels, Dictionary<string, SceneLevels> served)
    {
        for (var i = 0; i < levels.Count; i++)
        {
            var level = levels.levelsDetail[i];
            var number = i + 1;
            if (level.ReadProblem != null || !served.TryGetValue(level.sceneName, out var scene)) continue;
            var errors = Find(files, level.sceneName + ".scene.json");
            var serving = scene.Records.Where(r => r.LevelNo == number).ToList();
            if (serving.Count == 0)
                errors.Add(scene.Place, $"no record serves level {number}, which levels.json plays in this scene: the level cannot start");
            for (var k = 1; k < serving.Count; k++)
                errors.Add($"{serving[k].Place}.levelNo", $"level {number} is served twice (also by {serving[0].Place}); the second record is never played");
        }
        foreach (var (scene, levelsInfo) in served)
        {
            var errors = Find(files, scene + ".scene.json");
            foreach (var record in levelsInfo.Records)
            {
                if (record.LevelNo < 1) continue;
                var listed = levels.Level(record.LevelNo);
                if (listed is null)
                    errors.Add($"{record.Place}.levelNo", $"levels.json has no level {record.LevelNo} (it lists {levels.Count}): this record is never played");
                else if (listed.ReadProblem is null && listed.sceneName != scene)
                    errors.Add($"{record.Place}.levelNo", $"levels.json plays level {record.LevelNo} in scene \"{listed.sceneName}\", not here: this record is never played");
            }
        }
    }

    static string[] Files(string dir, string suffix)
    {
        if (!Directory.Exists(dir)) return [];
        var found = Directory.GetFiles(dir, "*" + suffix);
        Array.Sort(found, StringComparer.Ordinal);
        return found;
    }

    static LoadErrors Add(List<LoadErrors> files, string fileName)
    {
        var errors = new LoadErrors(fileName);
        files.Add(errors);
        return errors;
    }

    static LoadErrors Find(List<LoadErrors> files, string fileName) => files.First(f => f.File == fileName);
}
