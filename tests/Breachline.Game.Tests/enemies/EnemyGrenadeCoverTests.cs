using System.Globalization;
using System.Numerics;
using Breachline.Engine.Scenes;
using static Breachline.Game.Tests.FightScene;

namespace Breachline.Game.Tests;

/// <summary>
/// A soldier's grenade against a player crouched behind a crate: it must come down by him, on his
/// side of the crate, where its blast reaches him.
/// </summary>
public sealed class EnemyGrenadeCoverTests : GameTest
{
    // A waist-high crate just in front of the player, between him and the soldiers at +Z.
    const string Crate = """{"id": "crate", "position": [0, 0.5, 0.8], "components": [{"type": "BoxVolume", "fields": {"Size": [1.6, 1, 0.8]} }]}""";

    public static TheoryData<float, float, string> Throwers => new()
    {
        // soldier's distance along +Z, the height it stands at, why
        { 10f, 0f, "on the player's level" },
        { 16f, 0f, "farther off on the same level" },
        { 22f, 0f, "at the far end of a yard" },
        { 12f, 3f, "on a gantry above the player" },
        { 12f, -1.5f, "in a pit below the player" },
        { 7f, 0f, "close by" },
    };

    [Theory]
    [MemberData(nameof(Throwers))]
    public void A_grenade_thrown_at_a_player_behind_a_crate_lands_by_him_and_hurts_him(float z, float y, string why)
    {
        // The soldier stands on a slab of its own, whatever its height.
        var slab = string.Create(CultureInfo.InvariantCulture, $$$"""{"id": "slab", "position": [0, {{{y - 0.1f}}}, {{{z}}}], "components": [{"type": "BoxVolume", "fields": {"Size": [2, 0.2, 2]} }]}""");
        var host = Fight(3, Enemy("e0", z: z), Crate, slab);
        host.Scene.FindPath("e0")!.Transform.Position = new Vector3(0f, y, z);
        host.Step(2);
        Fire(host, "e0").throwEnemyGrenade();
        Assert.True(host.RunUntil(() => host.Scene.FindPath("Enemy Grenade") != null, 60));
        var grenade = host.Scene.FindPath("Enemy Grenade")!;
        var last = grenade.Transform.Position;
        Assert.True(host.RunUntil(() => { if (grenade.IsAlive() && grenade.IsActiveInScene) last = grenade.Transform.Position; return !grenade.IsAlive() || !grenade.IsActiveInScene; }, 600));
        var flat = new Vector2(last.X, last.Z).Length();
        Assert.True(flat < 2.5f && last.Y < 1.5f, $"{why}: went off at {last}, {flat:0.00} m from the player");
        Assert.True(PlayerHealth(host).CurrentHealth < 1000f, $"{why}: went off at {last} and did not hurt the player");
    }
}
