using System.Diagnostics;
using System.Text.Json;

namespace Breachline.Desktop.Tests;

/// <summary>
/// Where the game finds its content, tried on the built program in a process of its own, with no
/// test fixture setting the folder: beside the program, or where the variable or the option says,
/// never a "content" folder someone left near the working directory.
/// </summary>
// The built program in processes of its own: nothing of this process is touched, so it runs beside the rest.
[Collection(nameof(ContentDiscoveryTests))]
public sealed class ContentDiscoveryTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("breachline-discovery-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    public enum Setting { None, Variable, Option }

    [Theory]
    [InlineData(Setting.None, false)]
    [InlineData(Setting.Variable, true)]
    [InlineData(Setting.Option, true)]
    public async Task Content_comes_from_beside_the_program_or_from_where_it_is_set(Setting setting, bool planted)
    {
        // A folder of the right shape in the working directory's parent, with its own Sandbox.
        var plantedContent = Path.Combine(dir, "content");
        Directory.CreateDirectory(Path.Combine(plantedContent, "scenes"));
        File.WriteAllText(Path.Combine(plantedContent, "scenes", "Sandbox.scene.json"), """{ "objects": [ { "name": "Planted" } ] }""");
        var work = Directory.CreateDirectory(Path.Combine(dir, "work")).FullName;
        var dump = Path.Combine(dir, "dump.json");

        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            WorkingDirectory = work,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Breachline.Desktop.dll"), "--headless", "--frames", "2", "--scene", "Sandbox", "--data-dir", Path.Combine(dir, "data"), "--dump", dump })
            start.ArgumentList.Add(arg);
        if (setting == Setting.Option) { start.ArgumentList.Add("--content"); start.ArgumentList.Add(plantedContent); }
        start.Environment.Remove("BREACHLINE_CONTENT");
        if (setting == Setting.Variable) start.Environment["BREACHLINE_CONTENT"] = plantedContent;

        using var game = Process.Start(start)!;
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = await game.StandardError.ReadToEndAsync();
        await game.WaitForExitAsync();

        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {errors}");
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var objects = doc.RootElement.GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("path").GetString()).ToList();
        Assert.Equal("Sandbox", doc.RootElement.GetProperty("scene").GetString());
        Assert.Equal(planted, objects.Contains("Planted"));
        Assert.True(objects.Count > 1 != planted, $"objects: {string.Join(", ", objects)}; {await output}");
    }
}
