/*
 * Checks how a level's enemies are shared out among its locations and what happens when enemies or
 * the player die. A test describes the level through LevelFixture, calls Build, and then steps the
 * host a few frames so that the manager fills enemiesDetail, one record per location in the order
 * they were added. Changes to a volume or its enemies are therefore made before stepping, and the
 * records are read after it. The last two tests cover the order in which hit boxes are gathered
 * and the player-killed event.
 */
using System.Numerics;
using Breachline.Engine.Physics;
using Breachline.Kit.Characters;

namespace Breachline.Game.Tests;

public sealed class EnemyPlacementTests : GameTest
{
    [Fact]
    public void An_enemy_with_several_colliders_is_gathered_once_and_its_death_clears_the_location()
    {
        var level = new LevelFixture();
        var location = level.AddLocation(0f, 0f, enemies: 1);
        var enemy = location.Enemies[0];
        // The added volumes give one enemy several colliders in the same location, so a search by
        // collider could meet it more than once.
        enemy.AddComponent<SphereVolume>().Center = new Vector3(0f, 1.7f, 0f);
        enemy.AddComponent<CapsuleVolume>().Center = new Vector3(0f, 0.5f, 0f);
        level.Build();
        level.Manager.levelsInfo[0].endLocation = null;
        level.Host.Step(3);
        Assert.Equal(new[] { enemy }, location.Volume.inRangeEnemies);
        level.Kill(0);
        // A second entry for the same enemy would outlive its one death and keep the location from
        // being cleared.
        Assert.True(level.Manager.enemiesDetail[0].isLocationCleared);
    }

    [Fact]
    public void Tagged_objects_without_enemy_fire_are_logged_and_left_out()
    {
        var level = new LevelFixture();
        level.AddLocation(0f, 0f, enemies: 1);
        // The crate stands one unit off the location's centre on each flat axis, so being out of
        // reach is not what keeps it off the lists.
        var prop = level.AddEnemy("TaggedCrate", new Vector3(1f, 0f, 1f), withEnemyFire: false);
        level.Build();
        level.Host.Step(3);
        Assert.DoesNotContain(prop, level.Manager.enemiesDetail[0].enemies);
        Assert.DoesNotContain(prop, level.Manager.allEnemiesInLevel);
        Assert.True(Logged("TaggedCrate is tagged Enemy but has no EnemyFire"));
    }

    [Fact]
    public void Records_match_locations_one_for_one_even_when_a_volume_has_no_standing_points()
    {
        var level = new LevelFixture();
        level.AddLocation(0f, 0f);
        // The faulty location is the middle one on purpose: if its record were dropped, the third
        // location would move to index 1 and no longer match its volume.
        level.AddLocation(0f, 15f).Volume.standingPoints = [];
        level.AddLocation(0f, 30f);
        level.Build();
        level.Host.Step(3);
        var records = level.Manager.enemiesDetail;
        Assert.Equal(3, records.Count);
        for (var i = 0; i < 3; i++) Assert.Same(level.Locations[i].Volume, records[i].location);
        Assert.Null(records[1].checkpoint);
        Assert.Empty(records[1].standingPoints);
        Assert.Single(records[1].location!.inRangeEnemies);
        // The enemy stores the index of its location, so a shifted record would send it to the
        // wrong one.
        Assert.Equal(1, records[1].enemies[0].Find<EnemyFire>()!.locationIndex);
        Assert.True(LoggedError("standingPoints of Location1 are missing in function adjustEnemiesDetail()"));
    }

    /// <summary>
    /// With three points the valid indexes are 0 to 2: 7 and 3 come down to 2, −4 and −1 go up to
    /// 0, and 1 stays.
    /// </summary>
    [Theory]
    [InlineData(7, 2)]
    [InlineData(3, 2)]
    [InlineData(-4, 0)]
    [InlineData(-1, 0)]
    [InlineData(1, 1)]
    public void The_checkpoint_index_is_brought_into_range_and_written_back(int given, int expected)
    {
        var level = new LevelFixture();
        var location = level.AddLocation(0f, 0f, points: 3);
        location.Volume.standingPointIndex = given;
        level.Build();
        level.Host.Step(3);
        Assert.Equal(expected, location.Volume.standingPointIndex);
        var record = level.Manager.enemiesDetail[0];
        Assert.Same(location.Points[expected], record.checkpoint);
        Assert.Equal(expected, record.currentStandingPointsIndex);
        // Neighbours follow the order of the points, and the two ends have none on their outer
        // side; the row does not wrap round.
        Assert.Null(record.standingPoints[0].left);
        Assert.Same(location.Points[1].Transform, record.standingPoints[0].right);
        Assert.Same(location.Points[1].Transform, record.standingPoints[2].left);
        Assert.Null(record.standingPoints[2].right);
    }

    [Fact]
    public void An_enemy_inside_a_volume_belongs_to_it_even_with_another_locations_centre_nearer()
    {
        var level = new LevelFixture();
        level.AddLocation(0f, 0f, enemies: 0).Volume.radious = 8f;
        level.AddLocation(0f, 6f, enemies: 0).Volume.radious = 1f;
        // At z = 4 the enemy is 4 units from the first centre, within its radius of 8, and 2 units
        // from the second, outside its radius of 1. Going by the nearest centre alone would pick
        // the second.
        var inside = level.AddEnemy("Inside", new Vector3(0f, 0f, 4f));
        level.Build();
        level.Host.Step(3);
        var records = level.Manager.enemiesDetail;
        Assert.Equal(new[] { inside }, records[0].enemies);
        Assert.Empty(records[1].enemies);
        Assert.Equal(0, inside.Find<EnemyFire>()!.locationIndex);
    }

    [Fact]
    public void Overlapping_volumes_give_the_enemy_to_the_first_and_stray_enemies_go_to_the_nearest()
    {
        var level = new LevelFixture();
        level.AddLocation(0f, 0f, enemies: 0);
        level.AddLocation(0f, 6f, enemies: 0);
        level.AddLocation(0f, 40f, enemies: 0);
        // Three units from both centres, so distance cannot decide and the earlier location wins.
        var shared = level.AddEnemy("Shared", new Vector3(0f, 0f, 3f));
        // Ten units from the third centre and 24 from the second.
        var stray = level.AddEnemy("Stray", new Vector3(0f, 0f, 30f));
        // Off to the side at equal distance from the first two centres, √(20² + 3²) or about 20.2
        // units, so a tie for nearest also goes to the earlier one.
        var tied = level.AddEnemy("Tied", new Vector3(20f, 0f, 3f));
        level.Build();
        level.Host.Step(3);
        var records = level.Manager.enemiesDetail;
        Assert.Contains(shared, records[0].enemies);
        Assert.DoesNotContain(shared, records[1].enemies);
        Assert.Contains(stray, records[2].enemies);
        Assert.Equal(2, stray.Find<EnemyFire>()!.locationIndex);
        Assert.Contains(tied, records[0].enemies);
    }

    [Fact]
    public void Without_locations_every_enemy_lands_in_one_record_and_the_level_does_not_start()
    {
        // No location is added, yet the enemy must still be kept: it goes into a single record
        // whose location is null.
        var level = new LevelFixture();
        var a = level.AddEnemy("A", new Vector3(1f, 0f, 1f));
        level.Build();
        level.Host.Step(5);
        Assert.Single(level.Manager.enemiesDetail);
        Assert.Equal(new[] { a }, level.Manager.enemiesDetail[0].enemies);
        Assert.Null(level.Manager.enemiesDetail[0].location);
        Assert.True(Logged("currentSceneLevelInfo is null in function start()"));
    }

    [Fact]
    public void Hit_boxes_are_collected_descendants_first()
    {
        var level = new LevelFixture();
        level.Build();
        var torso = level.Scene.CreateObject("Torso", level.Character.Transform);
        var head = level.Scene.CreateObject("Head", torso.Transform);
        var arm = level.Scene.CreateObject("Arm", level.Character.Transform);
        foreach (var part in new[] { torso, head, arm })
        {
            part.AddComponent<SphereVolume>();
            part.AddComponent<HitBox>();
        }
        var parts = new List<HitBox>();
        level.Manager.getAllCharacterHitingPoints(parts, level.Character.Transform);
        // Children come before their parent, and siblings keep the order they were created in:
        // Head is under Torso, so it leads, and Arm follows as Torso's sibling.
        Assert.Equal(new[] { "Head", "Torso", "Arm" }, parts.Select(p => p.Owner.Name));
    }

    [Fact]
    public void The_players_death_reaches_every_awake_enemy_past_a_listener_that_throws_and_opens_level_fail_once()
    {
        // Listening before any enemy does, so its failure comes first.
        static void Broken() => throw new InvalidOperationException("broken listener");
        // Calling a multicast delegate directly stops at the first exception, so with this handler
        // in front the enemies hear of the death just if listeners are called one by one.
        GameplayManager.OnCharacterKilledEvent += Broken;
        var level = new LevelFixture();
        level.AddLocation(0f, 0f, enemies: 3);
        level.AddLocation(0f, 15f, enemies: 1);
        level.AddLocation(0f, 30f, enemies: 1);
        level.Build();
        // The link joins the first two locations, whose 3 + 1 enemies are awake once the controls
        // are given; the third location's enemy is still inactive.
        level.Link(0, 1);
        Assert.True(level.RunUntilControls());
        var asleep = level.Locations[2].Enemies[0];
        Assert.False(asleep.IsActive);

        level.CharacterHealth.CurrentHealth = 0f;
        level.Manager.characterDied();
        // Each of the four awake enemies heard it and stopped listening; the broken listener is all that is left.
        Assert.Equal(1, GameplayManager.CharacterKilledListenerCount);
        Assert.True(Logged("character-killed listener threw InvalidOperationException: broken listener"));
        level.Host.StepSeconds(2.1f);
        Assert.Equal("Level Fail!", level.Ui.popupTitleText!.Text);
        Assert.True(level.Ui.gameoverMain!.IsActive);
        // The event is static and outlives the level, so the handler has to be taken off by hand.
        // Delegates made from the same static method are equal, which is why this finds it.
        GameplayManager.OnCharacterKilledEvent -= Broken;
    }
}
