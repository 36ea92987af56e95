/*
 * Writes a content folder with one fault in the level list and one in a scene, runs Program.Main
 * with --validate on it and checks the captured output and exit code. ContentPaths.Root is static,
 * so its value is saved before the test body runs and Dispose puts it back.
 */
using Breachline.Engine.Loading;

namespace Breachline.Desktop.Tests;

/// <summary>The program's --validate: each problem on its own line of the output, and the exit code saying whether there was one.</summary>
public sealed class ValidateOptionTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("breachline-validate-").FullName;
    readonly string previous = ContentPaths.Root;

    public void Dispose()
    {
        ContentPaths.Root = previous;
        Directory.Delete(dir, recursive: true);
    }

    static (int Code, string Out) Run(params string[] args)
    {
        var saved = Console.Out;
        var output = new StringWriter();
        Console.SetOut(output);
        // Main runs before the text is read, as tuple items are evaluated in order.
        try { return (Program.Main(args), output.ToString()); }
        finally { Console.SetOut(saved); }
    }

    [Fact]
    public void A_content_folder_with_a_broken_file_prints_its_place_and_exits_with_1()
    {
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        File.WriteAllText(Path.Combine(dir, "levels.json"), "[{ \"number\": 1, \"scene\": \"Plain\" }, { \"number\": \"two\", \"scene\": \"Plain\" }]");
        File.WriteAllText(Path.Combine(dir, "scenes", "Plain.scene.json"), "{\"objects\": [{\"name\": \"Nothing here\", \"position\": [0, \"up\", 0]}]}");

        var (code, output) = Run("--validate", "--content", dir);

        Assert.Equal(1, code);
        // Places count from 0, so [1] is the second entry. The scene's fault is expected from the
        // same run, so the first problem must not end the check.
        Assert.Contains("levels.json: [1].number: expected a whole number; level 2 cannot be played", output);
        Assert.Contains("Plain.scene.json: objects[0].position", output);
    }
}
