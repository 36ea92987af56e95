/*
 * Collects the component type names used by the shipped levels and their templates, then checks
 * that the game's Register method alone makes each of them resolvable. ComponentTypesOf gathers
 * the names by walking the JSON. FreshLoad supplies second copies of the game and engine
 * assemblies with their own static state, so the calls into them go through reflection.
 * Registration has to run in that context before Resolve is asked.
 */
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
            // Returning null hands the request to the default context, so the framework and other
            // libraries stay shared while Breachline assemblies found in the folder get a new
            // copy.
            return name.Name!.StartsWith("Breachline.", StringComparison.Ordinal) && File.Exists(path) ? LoadFromAssemblyPath(path) : null;
        }
    }

    static readonly JsonDocumentOptions HandWritten = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Every component type a content file names, and those of the templates it places, followed to the end.</summary>
    static void ComponentTypesOf(JsonElement element, HashSet<string> names, HashSet<string> templatesSeen)
    {
        if (element.ValueKind == JsonValueKind.Array)
            foreach (var item in element.EnumerateArray()) ComponentTypesOf(item, names, templatesSeen);
        if (element.ValueKind != JsonValueKind.Object) return;
        // Add returns false for a template already seen, which spares a second read and ends the
        // recursion if templates place each other in a circle. The set is shared by all levels.
        if (element.TryGetProperty("template", out var template) && template.ValueKind == JsonValueKind.String && templatesSeen.Add(template.GetString()!))
        {
            using var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentPaths.TemplatesDir, template.GetString() + ".template.json")), HandWritten);
            ComponentTypesOf(file.RootElement, names, templatesSeen);
        }
        if (element.TryGetProperty("components", out var components))
            foreach (var c in components.EnumerateArray())
                if (c.TryGetProperty("type", out var type)) names.Add(type.GetString()!);
        foreach (var property in element.EnumerateObject())
            if (property.Name != "components") ComponentTypesOf(property.Value, names, templatesSeen);
    }

    [Fact]
    public void The_games_registration_alone_makes_every_component_the_levels_name_known()
    {
        var dir = Path.GetDirectoryName(typeof(GameTypes).Assembly.Location)!;
        var names = new HashSet<string>(StringComparer.Ordinal);
        var templates = new HashSet<string>(StringComparer.Ordinal);
        foreach (var level in LevelsDetail.FromContent().levelsDetail)
        {
            using var scene = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentPaths.ScenesDir, level.sceneName + ".scene.json")), HandWritten);
            ComponentTypesOf(scene.RootElement, names, templates);
        }
        // These names guard the walk itself: if it found nothing, the resolve loop below would
        // have nothing to check and would pass.
        Assert.Contains("PlayerInput", names);
        Assert.Contains("GameplayManager", names);
        Assert.Contains("UIManager", names);

        var fresh = new FreshLoad(dir);
        try
        {
            var game = fresh.LoadFromAssemblyName(new AssemblyName("Breachline.Game"));
            var engine = fresh.LoadFromAssemblyName(new AssemblyName("Breachline.Engine"));
            // If the default context had supplied the engine, registrations made by other tests
            // would be visible and the check would prove nothing.
            Assert.NotSame(typeof(ComponentRegistry).Assembly, engine);
            game.GetType("Breachline.Game.GameTypes")!.GetMethod("Register")!.Invoke(null, null);
            var resolve = engine.GetType("Breachline.Engine.Loading.ComponentRegistry")!.GetMethod("Resolve")!;
            foreach (var name in names)
            {
                // The second slot receives Resolve's error text: reflection writes by-reference
                // arguments back into the array, and it is read after the call as the failure
                // message.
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
