using System.Reflection;
using System.Runtime.Loader;
using System.Text.Json;
using Breachline.Engine.Loading;

namespace Breachline.Game.Tests;

/// <summary>
/// The game's registration on its own, as the program starts it: the game and engine assemblies
/// are loaded afresh, so nothing any other test registered can stand in for a missing line.
/// </summary>
public sealed class GameTypesTests : GameTest
{
    sealed class FreshLoad(string dir) : AssemblyLoadContext("fresh game types", isCollectible: true)
    {
        protected override Assembly? Load(AssemblyName name)
        {
            var path = Path.Combine(dir, name.Name + ".dll");
            return name.Name!.StartsWith("Breachline.", StringComparison.Ordinal) && File.Exists(path) ? LoadFromAssemblyPath(path) : null;
        }
    }

    static IEnumerable<string> ComponentTypesOf(JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.Array)
            foreach (var item in element.EnumerateArray())
                foreach (var t in ComponentTypesOf(item)) yield return t;
        if (element.ValueKind != JsonValueKind.Object) yield break;
        if (element.TryGetProperty("components", out var components))
            foreach (var c in components.EnumerateArray())
                if (c.TryGetProperty("type", out var type)) yield return type.GetString()!;
        foreach (var property in element.EnumerateObject())
            if (property.Name != "components")
                foreach (var t in ComponentTypesOf(property.Value)) yield return t;
    }

    [Fact]
    public void The_games_registration_alone_makes_every_component_the_test_level_names_known()
    {
        var dir = Path.GetDirectoryName(typeof(GameTypes).Assembly.Location)!;
        using var scene = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentPaths.ScenesDir, "TestLevel.scene.json")),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var names = ComponentTypesOf(scene.RootElement).Distinct().ToList();
        Assert.Contains("PlayerInput", names);
        Assert.Contains("GameplayManager", names);

        var fresh = new FreshLoad(dir);
        try
        {
            var game = fresh.LoadFromAssemblyName(new AssemblyName("Breachline.Game"));
            var engine = fresh.LoadFromAssemblyName(new AssemblyName("Breachline.Engine"));
            Assert.NotSame(typeof(ComponentRegistry).Assembly, engine);
            game.GetType("Breachline.Game.GameTypes")!.GetMethod("Register")!.Invoke(null, null);
            var resolve = engine.GetType("Breachline.Engine.Loading.ComponentRegistry")!.GetMethod("Resolve")!;
            foreach (var name in names)
            {
                var args = new object?[] { name, null };
                Assert.True(resolve.Invoke(null, args) is not null, (string?)args[1]);
            }
        }
        finally
        {
            fresh.Unload();
        }
    }
}
