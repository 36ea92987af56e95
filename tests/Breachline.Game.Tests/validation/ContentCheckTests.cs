/*
 * Runs ContentCheck on the shipped content and on a temporary content folder holding one small
 * level. UseContent builds that folder and points the static ContentPaths.Root at it, so it has to
 * come before Problems or Run, and Release puts the shipped root back after each test. Broken
 * makes its faulty level lists and scenes mostly by cutting or editing the sound constants, and
 * the theory looks for a problem line that begins with the expected file and place. The last tests
 * cover a template no scene uses and the printed report with its exit code.
 */
using Breachline.Engine.Loading;

namespace Breachline.Game.Tests;

/// <summary>
/// The content check on the shipped content, and on a small level ("Yard": a start location that
/// forks right to the end and left to a dead end, one soldier each) broken one way per row: each
/// break is found, named by file and JSON path, and nothing a file holds makes the check throw.
/// </summary>
public sealed class ContentCheckTests : GameTest
{
    /// <summary>
    /// Read once, when the class is initialized and before its tests can redirect the root; Release
    /// restores this value and UseContent copies from it.
    /// </summary>
    static readonly string Shipped = ContentPaths.Root;

    /// <summary>
    /// xUnit makes a new instance for each test, so each gets a folder name of its own. Nothing
    /// exists on disk until UseContent runs.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "breachline-check-" + Guid.NewGuid().ToString("N"));

    protected override void Release()
    {
        // The root is restored before the folder is deleted, so a failing delete cannot leave
        // later tests pointed at it.
        ContentPaths.Root = Shipped;
        // Tests that never call UseContent have no folder to delete; the
        // DirectoryNotFoundException this raises is an IOException, so the catch covers it too.
        try { Directory.Delete(dir, true); } catch (IOException) { }
        base.Release();
    }

    /// <summary>
    /// The truncated row keeps the first 20 characters, [{ "number": 1, "sce, which breaks off
    /// inside a property name. Changing the start of this text moves that cut.
    /// </summary>
    const string Levels = """[{ "number": 1, "scene": "Yard" }]""";

    // World positions: the start location "a" at z 10 with its points at z 0, the end "b" to the
    // east and the dead end "c" to the west at z 30 with their points at z 20; the nav mesh is a
    // west and an east half sharing the edge x = 4.
    const string Yard = """
        {
         "objects": [
          {
           "id": "world", "name": "World",
           "children": [
            {
             "id": "a", "name": "Start", "position": [0, 0, 10],
             "components": [{"type": "EnemiesInLocation", "fields": {"radious": 6,
              "standingPoints": [{"ref": "a0"}, {"ref": "a1"}], "inRangeEnemies": [{"ref": "soldierA"}]}}],
             "children": [
              {"id": "a0", "name": "Point0", "template": "standing_point", "position": [-2, 0, -10]},
              {"id": "a1", "name": "Point1", "template": "standing_point", "position": [2, 0, -10]}
             ]
            },
            {
             "id": "b", "name": "East", "position": [8, 0, 30],
             "components": [{"type": "EnemiesInLocation", "fields": {"radious": 6,
              "standingPoints": [{"ref": "b0"}, {"ref": "b1"}], "inRangeEnemies": [{"ref": "soldierB"}]}}],
             "children": [
              {"id": "b0", "name": "Point0", "template": "standing_point", "position": [-2, 0, -10]},
              {"id": "b1", "name": "Point1", "template": "standing_point", "position": [2, 0, -10]}
             ]
            },
            {
             "id": "c", "name": "West", "position": [-8, 0, 30],
             "components": [{"type": "EnemiesInLocation", "fields": {"radious": 6,
              "standingPoints": [{"ref": "c0"}, {"ref": "c1"}], "inRangeEnemies": [{"ref": "soldierC"}]}}],
             "children": [
              {"id": "c0", "name": "Point0", "template": "standing_point", "position": [-2, 0, -10]},
              {"id": "c1", "name": "Point1", "template": "standing_point", "position": [2, 0, -10]}
             ]
            },
            {"id": "soldierA", "name": "Soldier A", "template": "rifle_enemy", "position": [0, 0, 12], "rotation": [0, 180, 0]},
            {"id": "soldierB", "name": "Soldier B", "template": "rifle_enemy", "position": [8, 0, 32], "rotation": [0, 180, 0]},
            {"id": "soldierC", "name": "Soldier C", "template": "pistol_enemy", "position": [-8, 0, 32], "rotation": [0, 180, 0]},
            {"id": "player", "template": "level_player", "position": [0, 0, -3]},
            {"id": "camera", "template": "level_camera", "position": [0, 2.4, -7],
             "components": [{"type": "OrbitCamera", "fields": {"Target": {"ref": "player"}}}]},
            {
             "id": "gameplay", "template": "level_gameplay",
             "components": [
              {
               "type": "GameplayManager",
               "fields": {
                "introCutSceenDuration": 5,
                "character": {"ref": "player", "component": "Health"},
                "mainCamera": {"ref": "camera"},
                "levelsInfo": [
                 {"levelNo": 1, "startLocation": {"ref": "a", "component": "EnemiesInLocation"}, "endLocation": {"ref": "b", "component": "EnemiesInLocation"}}
                ],
                "locations": [
                 {"locationCircle": {"ref": "a", "component": "EnemiesInLocation"},
                  "choices": {"rightLocation": {"ref": "b", "component": "EnemiesInLocation"}, "leftLocation": {"ref": "c", "component": "EnemiesInLocation"}}},
                 {"locationCircle": {"ref": "b", "component": "EnemiesInLocation"}}, {"locationCircle": {"ref": "c", "component": "EnemiesInLocation"}}
                ]
               }
              }
             ]
            }
           ]
          },
          {"id": "canvas", "template": "level_hud"}
         ],
         "navMesh": {
          "rectangles": [
           {"centre": [-4.0, 0.0, 15.0], "size": [16.0, 40.0]},
           {"centre": [8.0, 0.0, 15.0], "size": [8.0, 40.0]}
          ]
         }
        }
        """;

    /// <summary>A content folder of the shipped templates and sounds with <paramref name="levels"/> and <paramref name="yard"/>; the check then reads it.</summary>
    void UseContent(string levels, string yard)
    {
        // Creating a subfolder also creates the root folder above it, so dir needs no call of its
        // own.
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        Directory.CreateDirectory(Path.Combine(dir, "templates"));
        // Yard builds its soldiers, player, camera, gameplay object and HUD from shipped
        // templates, so without these copies its template names would not be found.
        foreach (var file in Directory.GetFiles(Path.Combine(Shipped, "templates")))
            File.Copy(file, Path.Combine(dir, "templates", Path.GetFileName(file)));
        File.Copy(Path.Combine(Shipped, "sounds.json"), Path.Combine(dir, "sounds.json"));
        File.WriteAllText(Path.Combine(dir, "levels.json"), levels);
        File.WriteAllText(Path.Combine(dir, "scenes", "Yard.scene.json"), yard);
        // Root is static, so the redirection outlasts this method and reaches whatever reads
        // ContentPaths until Release undoes it.
        ContentPaths.Root = dir;
    }

    /// <summary>
    /// Replaces each occurrence of from, so from must be long enough to match just the place meant.
    /// The assertion stops an edit that matches nothing from passing off the sound text as a broken
    /// one; as Broken calls this while building its rows, such a failure stops the whole table and
    /// not one row.
    /// </summary>
    static string Edit(string text, string from, string to)
    {
        Assert.Contains(from, text, StringComparison.Ordinal);
        return text.Replace(from, to, StringComparison.Ordinal);
    }

    /// <summary>
    /// UseContent is not called here, so the root is still the shipped one. The joined list serves
    /// as the failure message and shows each problem at once.
    /// </summary>
    [Fact]
    public void The_shipped_content_has_no_problems()
    {
        var problems = ContentCheck.Problems();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_small_level_has_no_problems()
    {
        // The baseline for the table of breaks: if Yard had a problem of its own, a row could
        // match that line instead of the one its edit causes.
        UseContent(Levels, Yard);
        var problems = ContentCheck.Problems();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Index 8 is the "gameplay" object, counted from 0 among the children of "world": three
    /// locations, three soldiers, player, camera, gameplay. Adding or moving a child ahead of it
    /// means changing this path. The crate, wall and slab rows insert before "soldierB", so Soldier
    /// A keeps index 3 in their expected lines.
    /// </summary>
    const string GameplayFields = "objects[0].children[8].components[0].fields";

    /// <summary>Each row: what is broken, the level list and the Yard scene as broken, and the start of the line that must name it.</summary>
    public static TheoryData<string, string, string, string> Broken()
    {
        // Each edit leaves the rest of Yard sound, so the expected line can be traced to one
        // cause. For the nav mesh row, the east half centred at x 8 and 8 wide spans 4 to 12 and
        // touches the west half, which ends at 4; centred at 8.5 and 7 wide it spans 5 to 12, and
        // the gap from 4 to 5 cuts off the end. The "level served twice" row matches a line feed
        // inside Yard, so this source must keep LF line endings.
        var rows = new TheoryData<string, string, string, string>
        {
            { "truncated level list", Levels[..20], Yard, "levels.json: invalid JSON at line 1" },
            { "truncated scene", Levels, Yard[..(Yard.Length / 2)], "Yard.scene.json: invalid JSON at line " },
            { "empty scene file", Levels, "", "Yard.scene.json: invalid JSON at line 1" },
            { "level list of the wrong shape", "{ \"number\": 1 }", Yard, "levels.json: expected a list" },
            { "empty level list", "[]", Yard, "levels.json: lists no levels" },
            { "level list with a NUL in it", "[{ \"number\": 1, \"scene\": \"Ya\0rd\" }]", Yard, "levels.json: bad text at line 1" },
            { "scene that is only null", Levels, "null", "Yard.scene.json: expected a JSON object" },
            { "wrong type of field value", Levels, Edit(Yard, "\"introCutSceenDuration\": 5", "\"introCutSceenDuration\": \"five\""),
                $"Yard.scene.json: {GameplayFields}.introCutSceenDuration: expected" },
            { "dangling reference", Levels, Edit(Yard, "\"endLocation\": {\"ref\": \"b\"", "\"endLocation\": {\"ref\": \"nowhere\""),
                $"Yard.scene.json: {GameplayFields}.levelsInfo[0].endLocation.ref: no object with id \"nowhere\"" },
            { "missing template", Levels, Edit(Yard, "\"template\": \"pistol_enemy\"", "\"template\": \"no_such_soldier\""),
                "Yard.scene.json: objects[0].children[5].template: template \"no_such_soldier\" not found" },
            { "behaviour tree calling no method", Levels, Edit(Yard, "\"position\": [0, 0, 12], \"rotation\": [0, 180, 0]}", "\"position\": [0, 0, 12], \"rotation\": [0, 180, 0], \"components\": [{\"type\": \"BehaviourTree\", \"fields\": {\"Root\": {\"Kind\": \"Action\", \"Method\": \"EnemyFire.danceAround\"}}}]}"),
                "Yard.scene.json: objects[0].children[3].components[0].fields.Root" },
            { "end cut off by the nav mesh", Levels, Edit(Yard, "{\"centre\": [8.0, 0.0, 15.0], \"size\": [8.0, 40.0]}", "{\"centre\": [8.5, 0.0, 15.0], \"size\": [7.0, 40.0]}"),
                $"Yard.scene.json: {GameplayFields}.locations[0].choices.rightLocation: no run from location \"Start\" (a)'s standing point 0" },
            { "level without a start", Levels, Edit(Yard, "{\"levelNo\": 1, \"startLocation\": {\"ref\": \"a\", \"component\": \"EnemiesInLocation\"}, ", "{\"levelNo\": 1, "),
                $"Yard.scene.json: {GameplayFields}.levelsInfo[0].startLocation: is not set: level 1 cannot start" },
            { "end no choice leads to", Levels, Edit(Yard, "\"choices\": {\"rightLocation\": {\"ref\": \"b\", \"component\": \"EnemiesInLocation\"}, ", "\"choices\": {"),
                $"Yard.scene.json: {GameplayFields}.levelsInfo[0].endLocation: location \"East\" (b) cannot be reached from the start, location \"Start\" (a), along" },
            { "fork to nowhere", Levels, Edit(Yard, ", {\"locationCircle\": {\"ref\": \"c\", \"component\": \"EnemiesInLocation\"}}", ""),
                $"Yard.scene.json: {GameplayFields}.locations[0].choices.leftLocation: location \"West\" (c) is not in the GameplayManager's locations: a path to nowhere" },
            { "location without enemies", Levels, Edit(Yard, "\"id\": \"soldierC\",", "\"id\": \"soldierC\", \"tag\": \"Untagged\","),
                "Yard.scene.json: objects[0].children[2].components[0].fields: location \"West\" (c) has no enemies" },
            { "location without standing points", Levels, Edit(Yard, "\"standingPoints\": [{\"ref\": \"c0\"}, {\"ref\": \"c1\"}]", "\"standingPoints\": []"),
                "Yard.scene.json: objects[0].children[2].components[0].fields.standingPoints: location \"West\" (c) has no standing points" },
            { "location no level reaches", Levels, Edit(Yard, ", \"leftLocation\": {\"ref\": \"c\", \"component\": \"EnemiesInLocation\"}", ""),
                $"Yard.scene.json: {GameplayFields}.locations[2]: location \"West\" (c) is reached by no level" },
            { "level served twice", Levels, Edit(Yard, "\"levelsInfo\": [\n", "\"levelsInfo\": [\n{\"levelNo\": 1, \"startLocation\": {\"ref\": \"a\", \"component\": \"EnemiesInLocation\"}},\n"),
                $"Yard.scene.json: {GameplayFields}.levelsInfo[1].levelNo: level 1 is served twice" },
            { "level served by no record", """[{ "number": 1, "scene": "Yard" }, { "number": 2, "scene": "Yard" }]""", Yard,
                $"Yard.scene.json: {GameplayFields}.levelsInfo: no record serves level 2" },
            { "record for a level the list plays elsewhere", Levels, Edit(Yard, "\"levelNo\": 1", "\"levelNo\": 2"),
                $"Yard.scene.json: {GameplayFields}.levelsInfo[0].levelNo: levels.json has no level 2" },
            { "level list with a grenade count that is no count", """[{ "number": 1, "scene": "Yard", "grenades": -2 }]""", Yard,
                "levels.json: [0].grenades: expected a whole number of grenades from 0 to 99, found -2; the level starts with 3" },
            { "level list naming no scene", """[{ "number": 1, "scene": "Yard" }, { "number": 2, "scene": "Nowhere" }]""", Yard,
                "levels.json: [1].scene: scene \"Nowhere\" not found" },
            { "level list naming a scene that is no level", """[{ "number": 1, "scene": "Yard" }, { "number": 2, "scene": "Plain" }]""", Yard,
                "Plain.scene.json: has no GameplayManager" },
            { "buried muzzle", Levels, Edit(Yard, "{\"id\": \"soldierB\"", "{\"id\": \"crate\", \"name\": \"Crate\", \"position\": [0, 1.2, 11], \"components\": [{\"type\": \"BoxVolume\", \"fields\": {\"Size\": [1.6, 1.6, 1.2]}}]},\n{\"id\": \"soldierB\""),
                "Yard.scene.json: objects[0].children[3]: Soldier A at (0.0, 0.0, 12.0) standing facing standing point 0: his muzzle" },
            { "wall across every line of fire", Levels, Edit(Yard, "{\"id\": \"soldierB\"", "{\"id\": \"wall\", \"name\": \"Wall\", \"position\": [0, 2, 7], \"components\": [{\"type\": \"BoxVolume\", \"fields\": {\"Size\": [10, 4, 0.5]}}]},\n{\"id\": \"soldierB\""),
                "Yard.scene.json: objects[0].children[3]: Soldier A at (0.0, 0.0, 12.0): from no standing point of his location can he and the player shoot each other (point 0: his shot meets World/Wall" },
            { "player's view blocked, the soldier's shot not", Levels, Edit(Yard, "{\"id\": \"soldierB\"", "{\"id\": \"slab\", \"name\": \"Slab\", \"position\": [0, 2.2, 1], \"components\": [{\"type\": \"BoxVolume\", \"fields\": {\"Size\": [10, 1.5, 0.2]}}]},\n{\"id\": \"soldierB\""),
                "Yard.scene.json: objects[0].children[3]: Soldier A at (0.0, 0.0, 12.0): from no standing point of his location can he and the player shoot each other (point 0: the player's shot meets World/Slab" },
        };
        // The last three rows rest on geometry: Soldier A stands at z 12 facing his standing
        // points at z 0. The crate spans z 10.4 to 11.6, right in front of him, and buries his
        // muzzle. The wall at z 7 is 10 wide and 4 high and stops both sides' shots. The slab at z
        // 1 spans only y 1.45 to 2.95, close to the player, so it meets the player's shot while
        // the soldier's passes. Moving a location, a soldier or a standing point in Yard can
        // change these results.
        return rows;
    }

    /// <summary>
    /// A row passes when any problem line begins with the expected text, since one break may cause
    /// further problems. The prefix pins the file and place, and in most rows the start of the
    /// message, while leaving the rest of the wording free.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void Each_break_is_named_by_file_and_place(string what, string levels, string yard, string expected)
    {
        UseContent(levels, yard);
        // A valid scene without a GameplayManager, written for each row although only the row that
        // lists "Plain" as level 2 names it.
        File.WriteAllText(Path.Combine(dir, "scenes", "Plain.scene.json"), """{"objects": [{"name": "Nothing here"}]}""");
        var problems = ContentCheck.Problems();
        Assert.True(problems.Any(p => p.StartsWith(expected, StringComparison.Ordinal)), $"{what}: no line starting \"{expected}\" in:\n{string.Join("\n", problems)}");
    }

    [Fact]
    public void A_template_no_scene_uses_is_checked_too()
    {
        UseContent(Levels, Yard);
        // Size is given a word where BoxVolume takes a list of numbers, as in the crate and wall
        // rows.
        File.WriteAllText(Path.Combine(dir, "templates", "spare_crate.template.json"), """{"object": {"name": "Crate", "components": [{"type": "BoxVolume", "fields": {"Size": "big"}}]}}""");
        var problems = ContentCheck.Problems();
        // Exactly one line: the sound level adds none, and the bad template is not reported twice.
        var only = Assert.Single(problems);
        // With no scene to blame, the problem is named by the template's own file, and its path
        // starts at "object" instead of "objects[0]".
        Assert.StartsWith("spare_crate.template.json: object.components[0].fields.Size: ", only, StringComparison.Ordinal);
    }

    [Fact]
    public void The_run_prints_each_problem_and_exits_with_one_only_when_there_is_one()
    {
        UseContent(Levels, Yard);
        var clean = new StringWriter();
        Assert.Equal(ContentCheck.CleanExitCode, ContentCheck.Run(clean));
        // The summary is the last thing printed and ends with a line break, so the expected text
        // includes one.
        Assert.EndsWith("no problems" + Environment.NewLine, clean.ToString(), StringComparison.Ordinal);

        // Overwrites the list in the folder the root already points to, so the second run must
        // read it from disk again to find the missing scene.
        File.WriteAllText(Path.Combine(dir, "levels.json"), "[{ \"number\": 1, \"scene\": \"Yard\" }, { \"number\": 2, \"scene\": \"Gone\" }]");
        var broken = new StringWriter();
        Assert.Equal(ContentCheck.ProblemsExitCode, ContentCheck.Run(broken));
        // Dropping empty entries removes the one after the final line break, so lines[^1] is the
        // summary and not an empty string.
        var lines = broken.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("levels.json: [1].scene: scene \"Gone\" not found", lines[0], StringComparison.Ordinal);
        // The count is worded in the singular for one problem; a second problem in this content
        // would change the ending and fail the test.
        Assert.EndsWith(": 1 problem", lines[^1], StringComparison.Ordinal);
    }
}
