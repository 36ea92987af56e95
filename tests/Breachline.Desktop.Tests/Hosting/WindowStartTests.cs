using System.Diagnostics;
using System.Text.Json;

namespace Breachline.Desktop.Tests.Hosting;

/// <summary>
/// The built program started in a window as a player starts it, where the component types are
/// registered and the first scene is built while the window opens: the game still arrives in the
/// menu, a scene named on the command line still finds its types, and a level that cannot be
/// played is still reported and leaves the game in the menu.
/// </summary>
// The built program in processes of its own: nothing of this process is touched, so it runs beside the rest.
[Collection(nameof(WindowStartTests))]
public sealed class WindowStartTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("breachline-start-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    JsonElement Run(params string[] args)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: DISPLAY is unset, so no window can open (run the tests under xvfb-run)");
        var dump = Path.Combine(dir, "dump.json");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Breachline.Desktop.dll"));
        foreach (var arg in args.Concat(["--frames", "40", "--dump", dump, "--data-dir", dir])) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), "the window run did not end");
        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}: {output.Result} {errors.Result}");
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        return doc.RootElement.Clone();
    }

    [SkippableFact]
    public void The_window_start_reaches_the_menu_without_an_error()
    {
        var dump = Run();
        Assert.Equal("MainMenu", dump.GetProperty("scene").GetString());
        Assert.Equal(0, dump.GetProperty("errorCount").GetInt64());
    }

    [SkippableFact]
    public void A_scene_of_the_kits_characters_named_on_the_command_line_opens_without_an_error()
    {
        // The window run leaves the registering of the component types to the worker that builds the first scene.
        var dump = Run("--scene", "KitDemo");
        Assert.Equal("KitDemo", dump.GetProperty("scene").GetString());
        Assert.Equal(0, dump.GetProperty("errorCount").GetInt64());
    }

    [SkippableFact]
    public void A_level_that_cannot_be_played_is_reported_and_the_game_goes_to_the_menu()
    {
        var dump = Run("--level", "99");
        Assert.Equal("MainMenu", dump.GetProperty("scene").GetString());
        Assert.Equal(1, dump.GetProperty("errorCount").GetInt64());
        Assert.Contains("level 99 not found", dump.GetProperty("log")[0].GetString());
    }
}
