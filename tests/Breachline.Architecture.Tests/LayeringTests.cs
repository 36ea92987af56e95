using System.Reflection;

namespace Breachline.Architecture.Tests;

/// <summary>
/// The layers point one way: each assembly may reference the layers below it and its own outside
/// libraries, nothing else. Only the engine sees the physics library and only the desktop host
/// sees the window library, so the game runs headless exactly as it runs in the window.
/// </summary>
public class LayeringTests
{
    public static TheoryData<string, string[]> Layers => new()
    {
        // layer, everything outside the .NET runtime it may reference
        { "Breachline.Engine", ["Jitter2"] },
        { "Breachline.Kit", ["Breachline.Engine"] },
        { "Breachline.Game", ["Breachline.Engine", "Breachline.Kit"] },
        { "Breachline.Desktop", ["Breachline.Engine", "Breachline.Kit", "Breachline.Game", "Raylib-cs"] },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void A_layer_references_only_the_layers_below_it_and_its_own_libraries(string layer, string[] allowed)
    {
        var references = Assembly.Load(layer).GetReferencedAssemblies().Select(r => r.Name!).Where(n => !IsRuntime(n));
        Assert.All(references, name => Assert.True(allowed.Contains(name), $"{layer} references {name}, which it must not see"));
    }

    [Fact]
    public void Every_layer_of_the_source_tree_is_checked()
    {
        var root = AppContext.BaseDirectory;
        while (!Directory.Exists(Path.Combine(root, "src"))) root = Path.GetDirectoryName(root) ?? throw new DirectoryNotFoundException("no src folder above the test");
        var projects = Directory.GetDirectories(Path.Combine(root, "src")).Select(Path.GetFileName).Order();
        Assert.Equal(Layers.Select(row => (string)row[0]).Order(), projects);
    }

    static bool IsRuntime(string name) =>
        name is "mscorlib" or "netstandard" || name == "System" || name.StartsWith("System.", StringComparison.Ordinal) || name.StartsWith("Microsoft.", StringComparison.Ordinal);
}
