using System.Numerics;
using System.Text.Json;
using Breachline.Engine.Animations;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Input;
using Breachline.Engine.Loading;
using Breachline.Kit.Characters;

namespace Breachline.Game.Tests;

/// <summary>
/// Every level of the shipped list, started as a player starts it (the first scene, the loading
/// screen, the level) and walked to its end: at each location the soldier steps to every standing
/// point, then the tester's debug key (K) clears the location, since the fight itself is the
/// enemies' tests' business; at a fork each side is taken in its own run. Any error line fails.
/// </summary>
[Trait(TestProcesses.Name, TestProcesses.Playthroughs)]
public sealed class CampaignTests : GameTest
{

    /// <summary>One row per level and side of its forks; a level whose way meets no fork has one row.</summary>
    public static TheoryData<int, string> Routes()
    {
        var rows = new TheoryData<int, string>();
        for (var n = 1; n <= ShippedLevels.List.Count; n++)
        {
            if (MeetsFork(n)) { rows.Add(n, "left"); rows.Add(n, "right"); }
            else rows.Add(n, "straight on");
        }
        return rows;
    }

    /// <summary>
    /// Whether level <paramref name="levelNo"/>'s way, from its record's start location along the
    /// scene's locations, meets a fork before its end location: a scene serves several levels, and
    /// a level that starts past the fork, or ends before it, has none.
    /// </summary>
    static bool MeetsFork(int levelNo)
    {
        var scene = ShippedLevels.List.Level(levelNo)!.sceneName;
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentPaths.ScenesDir, scene + ".scene.json")),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var fields = ManagerFields(doc.RootElement) ?? throw new InvalidOperationException($"{scene} has no GameplayManager");
        static string? Ref(JsonElement record, string key) =>
            record.TryGetProperty(key, out var r) && r.ValueKind == JsonValueKind.Object ? r.GetProperty("ref").GetString() : null;
        var entry = fields.GetProperty("levelsInfo").EnumerateArray().Single(e => e.GetProperty("levelNo").GetInt32() == levelNo);
        var choices = fields.GetProperty("locations").EnumerateArray().ToDictionary(
            l => Ref(l, "locationCircle")!,
            l => l.TryGetProperty("choices", out var c) ? (Left: Ref(c, "leftLocation"), Right: Ref(c, "rightLocation")) : (null, null));
        var end = Ref(entry, "endLocation");
        for (var at = Ref(entry, "startLocation"); at != null && at != end; at = choices[at].Right ?? choices[at].Left)
            if (choices[at] is { Left: not null, Right: not null }) return true;
        return false;
    }

    static JsonElement? ManagerFields(JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.Object)
        {
            if (element.TryGetProperty("type", out var type) && type.ValueKind == JsonValueKind.String && type.GetString() == "GameplayManager")
                return element.GetProperty("fields");
            foreach (var property in element.EnumerateObject())
                if (ManagerFields(property.Value) is { } found) return found;
        }
        else if (element.ValueKind == JsonValueKind.Array)
            foreach (var item in element.EnumerateArray())
                if (ManagerFields(item) is { } found) return found;
        return null;
    }

    static GameplayManager Manager => GameplayManager.Instance!;
    static UIManager Ui => UIManager.Instance!;

    [Theory]
    [MemberData(nameof(ShippedLevels.Numbers), MemberType = typeof(ShippedLevels))]
    public void Every_level_loads_with_its_locations_filled_and_no_error_line(int levelNo)
    {
        var host = ShippedLevels.Start(levelNo, 11);
        host.StepSeconds(1f);
        Assert.Equal(Manager.locations.Count, Manager.enemiesDetail.Count);
        for (var i = 0; i < Manager.enemiesDetail.Count; i++)
        {
            var record = Manager.enemiesDetail[i];
            var name = record.location!.Owner.Name;
            Assert.True(record.enemies.Count > 0, $"{name} has no soldiers");
            Assert.True(record.standingPoints.Length > 0, $"{name} has no standing points");
            Assert.True(record.cutSceneCamera != null, $"{name} has no approach view");
            // Each soldier stands nearer its own location than any other, so a designer's move of one volume cannot steal another's soldiers unseen.
            foreach (var enemy in record.enemies)
                Assert.True(enemy.Find<EnemyFire>()!.locationIndex == i, $"{enemy.Path} is not counted in {name}");
        }
        Assert.Equal(Manager.allEnemiesInLevel.Length, Manager.enemiesDetail.Sum(r => r.enemies.Count));
        Assert.Empty(Log.Lines(LogLevel.Error));
    }

    [Theory]
    [MemberData(nameof(Routes))]
    public void Every_level_can_be_played_to_its_end(int levelNo, string side)
    {
        var host = ShippedLevels.Start(levelNo, 11);
        // The level's flow is under test here, not the fight: the soldiers shoot, but the character does not fall.
        Manager.character!.TakesDamage = false;
        var soldiersAtStart = Manager.enemiesDetail.ToDictionary(r => r.location!.Owner.Name, r => r.enemies.Count);
        var visited = new List<string>();
        var forks = 0;
        while (!Ui.popupMain!.IsActive)
        {
            Assert.True(host.RunUntil(() => Ui.gameplayUI!.IsActive || PathButtonsShown || Ui.popupMain!.IsActive, 60 * 40),
                $"level {levelNo} stalled after {string.Join(", ", visited)}: {string.Join(" | ", Log.Lines(LogLevel.Error))}");
            if (Ui.popupMain!.IsActive) break;
            if (PathButtonsShown)
            {
                forks++;
                host.Key(side == "left" ? Key.A : Key.D);
                Assert.False(PathButtonsShown);
                continue;
            }
            var record = Manager.enemiesDetail[Manager.clearedLocationsIndex];
            var name = record.location!.Owner.Name;
            Assert.DoesNotContain(name, visited);
            visited.Add(name);
            VisitEveryStandingPoint(host, record, name);
            host.Key(Key.K);
            Assert.True(record.enemies.Count == 0, $"{name} still has soldiers after the debug clear");
            Assert.True(host.RunUntil(() => !Ui.gameplayUI!.IsActive || Ui.popupMain!.IsActive, 60 * 5));
        }

        Assert.Equal(side == "straight on" ? 0 : 1, forks);
        // The level's own record picked the way: it began at that record's start location.
        Assert.Equal(Manager.currentSceneLevelInfo!.startLocation!.Owner.Name, visited[0]);
        var last = levelNo == ShippedLevels.List.Count;
        Assert.Equal(last ? "Congratulations!" : "Level Complete!", Ui.popupTitleText!.Text);
        Assert.Equal(last ? levelNo : levelNo + 1, int.Parse(host.Scene.Store.GetString("unl")));
        Assert.Equal(visited.Sum(v => soldiersAtStart[v]), Manager.totalKilledEnemies);
        Assert.Empty(Log.Lines(LogLevel.Error));

        if (last) return;
        // The popup's next level really leads on: its handler loads the next scene of the list.
        // The next level may be served by this same scene: it is loaded again, with a manager of its own.
        var finished = Manager;
        Ui.nextLevel();
        var next = ShippedLevels.List.Level(levelNo + 1)!.sceneName;
        Assert.True(host.RunUntil(() => host.Scene.Name == next && GameplayManager.Instance is { currentSceneLevelInfo: not null } m && m != finished, 60 * 15),
            $"next level {next} never started");
        Assert.Equal(levelNo + 1, Manager.currentSceneLevelInfo?.levelNo);
        Assert.Equal(levelNo + 1, StaticData.currentLevel);
        Assert.Empty(Log.Lines(LogLevel.Error));
    }

    [Theory]
    [InlineData(2, "Roadblock Gunman", "takes cover")]
    [InlineData(2, "Alley Gunman", "takes cover")]
    [InlineData(2, "Container Rifleman", "throws a grenade")]
    [InlineData(2, "Sandbag Gunman", "takes cover")]
    [InlineData(3, "Forklift Gunman", "takes cover")]
    [InlineData(3, "Cabinet Gunman", "takes cover")]
    [InlineData(3, "Grenadier", "throws a grenade")]
    [InlineData(3, "Barrier Gunman", "takes cover")]
    [InlineData(7, "Vent Gunman", "takes cover")]
    [InlineData(7, "Roof Grenadier", "throws a grenade")]
    [InlineData(9, "Billboard Grenadier", "throws a grenade")]
    [InlineData(9, "Skylight Gunman", "takes cover")]
    public void A_scripted_soldier_answers_his_first_hit_as_his_level_says(int levelNo, string soldierName, string answer)
    {
        var host = ShippedLevels.Start(levelNo, 11);
        Manager.character!.TakesDamage = false;
        var soldier = host.Scene.FindPath("World/" + soldierName)!;
        // Woken as his location would wake him; the level's other soldiers sleep on.
        soldier.IsActive = true;
        host.StepSeconds(0.2f);
        Assert.Null(host.Scene.FindPath("Enemy Grenade"));
        var sitting = soldier.Find<Animation>()!.GetFloat("sitting");

        soldier.Find<Health>()!.DealDamage(1f);
        host.StepSeconds(0.8f);

        if (answer == "throws a grenade") Assert.NotNull(host.Scene.FindPath("Enemy Grenade"));
        else Assert.True(soldier.Find<Animation>()!.GetFloat("sitting") > sitting, $"{soldierName} did not sit down behind cover");
        Assert.Empty(Log.Lines(LogLevel.Error));
    }

    static bool PathButtonsShown => Ui.leftPathBtn!.IsActive && Ui.rightPathBtn!.IsActive;

    /// <summary>Steps left to the first standing point, then right to the last, each step a run that ends on the point's trigger.</summary>
    static void VisitEveryStandingPoint(HeadlessHost host, EnemiesLocationDetail record, string name)
    {
        void StepTo(int index, Key key)
        {
            host.Key(key);
            var point = record.standingPoints[index].current.Position;
            Assert.True(host.RunUntil(() => record.currentStandingPointsIndex == index && Near(point) && DirectionButtonsBack(record), 60 * 8),
                $"{name}: the step to standing point {index} never arrived: {string.Join(" | ", Log.Lines(LogLevel.Error))}");
        }
        // The arrival shows the controls first and the direction buttons last.
        Assert.True(host.RunUntil(() => DirectionButtonsBack(record), 60 * 2), $"{name}: the direction buttons never came back");
        for (var i = record.currentStandingPointsIndex - 1; i >= 0; i--) StepTo(i, Key.A);
        for (var i = record.currentStandingPointsIndex + 1; i < record.standingPoints.Length; i++) StepTo(i, Key.D);
    }

    static bool Near(Vector3 point)
    {
        var at = Manager.character!.Transform.Position;
        return Vector2.Distance(new Vector2(point.X, point.Z), new Vector2(at.X, at.Z)) < 0.7f;
    }

    /// <summary>Whether the step buttons of the point the soldier stands at are up again, with the HUD.</summary>
    internal static bool DirectionButtonsBack(EnemiesLocationDetail record)
    {
        var s = record.standingPoints[record.currentStandingPointsIndex];
        return Ui.leftDirectionBtn!.IsActive == (s.left != null) && Ui.rightDirectionBtn!.IsActive == (s.right != null) && Ui.gameplayUI!.IsActive;
    }
}
