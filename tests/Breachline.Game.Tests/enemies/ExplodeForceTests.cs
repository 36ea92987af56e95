/*
 * Sets off a barrel in a small fight and checks its effect on enemies, the player, loose bodies
 * and what it leaves behind. Blast builds the scene with the barrel and the shared templates and
 * steps it twice; the test then calls detonate and reads deaths, pushes and replacements before
 * time moves on. Later steps show which remains are cleared away. Impulse works out the expected
 * push separately, from the same power, radius and upforce that the Barrel text sets.
 */
using System.Numerics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Physics;
using Breachline.Engine.Scenes;
using Breachline.Kit.Characters;
using static Breachline.Game.Tests.FightScene;

namespace Breachline.Game.Tests;

/// <summary>An explosive barrel going off: who dies, what is replaced, what is pushed and how hard, and what it leaves.</summary>
public sealed class ExplodeForceTests : GameTest
{
    /// <summary>
    /// Must match the position in Barrel: the expected pushes and spawn points are worked out from
    /// it.
    /// </summary>
    static readonly Vector3 Centre = new(0f, 0.6f, 10f);

    /// <summary>
    /// The radius of 5 and the upforce of 1 are written out again as plain numbers in Impulse, so a
    /// change here needs one there.
    /// </summary>
    const string Barrel = """
        {"id": "barrel", "position": [0, 0.6, 10], "components": [
          {"type": "CapsuleVolume", "fields": {"Radius": 0.4, "Height": 1.2} },
          {"type": "ExplodeForce", "fields": {"power": 10, "radius": 5, "upforce": 1} }]}
        """;

    const string Shared = """
        {"id": "shared", "components": [{"type": "SharedContent", "fields": {
          "prefeb_ExplodedBarrel": {"template": "burst_barrel"},
          "prefeb_EnemyRagdroll": {"template": "soldier_ragdoll"},
          "prefeb_ExplosionParticle": {"template": "barrel_explosion"} } }]}
        """;

    /// <summary>A loose dynamic box of 1 kg with a second, inner volume, under an object tagged "Dummie" when asked.</summary>
    static string Loose(string id, Vector3 at, bool dummie = false) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $$$"""
        {"id": "{{{id}}}", "tag": "{{{(dummie ? "Dummie" : "Untagged")}}}", "position": [{{{at.X}}}, {{{at.Y}}}, {{{at.Z}}}], "components": [
          {"type": "PhysicsBody", "fields": {"Mass": 1, "UseGravity": false} }, {"type": "BoxVolume", "fields": {"Size": [0.4, 0.4, 0.4]} },
          {"type": "SphereVolume", "fields": {"Radius": 0.1} }]}
        """);

    static HeadlessHost Blast(params string[] objects)
    {
        var host = Fight(3, [Barrel, Shared, .. objects]);
        host.Step(2);
        return host;
    }

    /// <summary>
    /// Counts the limp bodies among the scene's root objects by name; they are not children of the
    /// dead enemies.
    /// </summary>
    static int Ragdolls(HeadlessHost host) => host.Scene.Roots.Count(r => r.Name == "Soldier Ragdoll");

    [Fact]
    public void A_barrel_kills_the_enemies_in_reach_replaces_them_and_pushes_every_loose_body_once_the_tagged_ones_harder()
    {
        var crateAt = new Vector3(2f, 0.6f, 8f);
        var tagAt = new Vector3(-2f, 0.6f, 8f);
        // Enemies a and b stand about 2.2 and 2.5 units from the barrel on the ground, while far
        // is 8 away, beyond the radius of 5.
        var host = Blast(Enemy("a", x: 2f, z: 11f), Enemy("b", x: -2f, z: 11.5f), Enemy("far", z: 18f),
            Loose("crate", crateAt), Loose("tagged", tagAt, dummie: true));
        var barrel = host.Scene.FindPath("barrel")!;

        barrel.Find<ExplodeForce>()!.detonate();

        foreach (var id in new[] { "a", "b" })
        {
            var enemy = host.Scene.FindPath(id)!;
            Assert.True(enemy.Find<Health>()!.IsDead, id);
            Assert.False(enemy.IsActive, $"{id} is hidden");
        }
        Assert.False(host.Scene.FindPath("far")!.Find<Health>()!.IsDead);
        Assert.Equal(2, Manager.totalKilledEnemies);
        Assert.Equal(2, Ragdolls(host));
        Assert.False(barrel.IsActive);

        // Pushed once, though both its volumes are in reach: the velocity of a 1 kg body is the one blast impulse.
        var crate = host.Scene.FindPath("crate")!.Find<PhysicsBody>()!;
        var tagged = host.Scene.FindPath("tagged")!.Find<PhysicsBody>()!;
        // The crate is √8 = 2.83 units off, so the strength is 10 · (1 − 2.83/5) = 4.34. It points
        // along (2, 1, −2)/3, which gives about (2.90, 1.45, −2.90).
        Near(Impulse(10f, crateAt), crate.Velocity, 1e-3f);
        // The tagged box lies at the same distance but is pushed with 12 in place of 10, about
        // 5.21.
        Near(Impulse(12f, tagAt), tagged.Velocity, 1e-3f);

        var burst = host.Scene.FindPath("Burst Barrel")!;
        Near(Centre, burst.Transform.Position);
        // The burst barrel starts at the centre itself, where nothing is lost to distance and the
        // way out is straight up, so it gets the full 10.
        Near(new Vector3(0f, 10f, 0f), burst.Find<PhysicsBody>()!.Velocity, 1e-3f);
        Near(Centre + new Vector3(0f, 0.5f, 0f), host.Scene.FindPath("Barrel Explosion")!.Transform.Position);

        // Going off again does nothing.
        barrel.Find<ExplodeForce>()!.detonate();
        Assert.Equal(2, Ragdolls(host));
        Assert.Single(host.Scene.Roots, r => r.Name == "Burst Barrel");
        Near(Impulse(10f, crateAt), crate.Velocity, 1e-3f);

        // The remains go in stages: the hidden enemy and the explosion are gone by 5.1 s, the limp
        // bodies last beyond that but not past 15.1 s, and the burst barrel stays.
        host.StepSeconds(5.1f);
        Assert.Null(host.Scene.FindPath("a"));
        Assert.Null(host.Scene.FindPath("Barrel Explosion"));
        Assert.Equal(2, Ragdolls(host));
        host.StepSeconds(10f);
        Assert.Equal(0, Ragdolls(host));
        Assert.NotNull(host.Scene.FindPath("Burst Barrel"));
    }

    static Vector3 Impulse(float power, Vector3 at)
    {
        // The push is aimed from one unit below the centre, the upforce, which lifts bodies level
        // with the barrel. Its strength still falls with the distance from the true centre,
        // reaching zero at 5.
        var away = at - (Centre - new Vector3(0f, 1f, 0f));
        return Vector3.Normalize(away) * (power * (1f - Vector3.Distance(Centre, at) / 5f));
    }

    public static TheoryData<string, string, bool, bool, int> Characters => new()
    {
        // who stands by the barrel, why, dead afterwards, object still there after 6 s, limp bodies made
        { "player", "the player's character is hidden, never removed", true, true, 1 },
        { "guard", "a character the blast cannot hurt stands on", false, true, 0 },
        { "twice", "a character with two colliders is handled once", true, false, 1 },
    };

    [Theory]
    [MemberData(nameof(Characters))]
    public void Each_character_in_reach_is_handled_once_and_only_a_dead_one_is_replaced(string who, string why, bool dead, bool kept, int ragdolls)
    {
        // Guard and twice get a second collider, so the blast can meet them twice. The player's
        // row puts its enemy 20 units off, out of reach.
        var extra = who switch
        {
            "guard" => Enemy("guard", z: 11f, extra: """, {"type": "BoxVolume", "fields": {"Center": [0, 1.5, 0]} }"""),
            "twice" => Enemy("twice", z: 11f, extra: """, {"type": "SphereVolume", "fields": {"Center": [0, 1.7, 0], "Radius": 0.2} }"""),
            _ => Enemy("bystander", z: 30f),
        };
        var host = Blast(extra);
        if (who == "player")
        {
            host.Scene.FindPath("player")!.Transform.Position = new Vector3(0f, 0f, 8.5f);
            host.Step();
        }
        var target = host.Scene.FindPath(who)!;
        // Damage is switched off on the guard, so the blast reaches it but cannot kill it, and a
        // survivor must be neither hidden nor replaced.
        if (who == "guard") target.Find<Health>()!.TakesDamage = false;

        host.Scene.FindPath("barrel")!.Find<ExplodeForce>()!.detonate();

        Assert.True(dead == target.Find<Health>()!.IsDead, why);
        Assert.True(dead != target.IsActive, $"{why}: hidden when dead");
        Assert.True(ragdolls == Ragdolls(host), $"{why}: {Ragdolls(host)} limp bodies");
        host.StepSeconds(6f);
        // After 6 s a dead enemy has been removed, while the player's object is still there though
        // hidden.
        Assert.True(kept == target.IsAlive(), $"{why}: still there");
        if (who == "player") Assert.True(Manager.isGameoverPopupShown, "the player's death reaches the game");
    }

    [Fact]
    public void A_barrel_without_shared_templates_still_kills_and_logs_each_missing_one_once()
    {
        // The scene is built by Fight directly, because Blast would add the shared templates.
        var host = Fight(3, Barrel, Enemy("a", z: 11f));
        host.Step(2);
        host.Scene.FindPath("barrel")!.Find<ExplodeForce>()!.detonate();
        Assert.True(host.Scene.FindPath("a")!.Find<Health>()!.IsDead);
        Assert.Equal([
            "barrel: ExplodeForce finds no SharedContent.prefeb_EnemyRagdroll; the dead leave no body",
            "barrel: ExplodeForce finds no SharedContent.prefeb_ExplodedBarrel; no burst barrel flies",
            "barrel: ExplodeForce finds no SharedContent.prefeb_ExplosionParticle; the explosion shows nothing"],
            // The fight has no location records, which the dead soldier's own line reports.
            Errors().Where(l => l.StartsWith("barrel:", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_barrel_by_an_object_removed_this_frame_goes_off_without_trouble()
    {
        var host = Blast(Loose("crate", new Vector3(1f, 0.6f, 9f)), Enemy("a", z: 11f));
        // One object goes by Destroy and the other by DestroyNow, with no step before the blast,
        // so detonate runs in the very frame of their removal.
        host.Scene.Destroy(host.Scene.FindPath("crate"));
        host.Scene.DestroyNow(host.Scene.FindPath("a"));
        host.Scene.FindPath("barrel")!.Find<ExplodeForce>()!.detonate();
        host.Step();
        // A soldier killed in this scene logs an error for want of location records, so an empty
        // list also shows that the removed one was not killed again.
        Assert.Empty(Errors());
        Assert.False(host.Scene.FindPath("barrel")!.IsActive);
    }
}
