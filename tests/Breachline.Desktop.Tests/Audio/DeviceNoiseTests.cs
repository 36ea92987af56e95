using System.Diagnostics;
using Breachline.Desktop.Audio;
using Breachline.Desktop.Hosting;

namespace Breachline.Desktop.Tests.Audio;

/// <summary>The console of a window run, in a process of its own: the audio library's device failures stay off it.</summary>
// The built program in processes of its own: nothing of this process is touched, so it runs beside the rest.
[Collection(nameof(DeviceNoiseTests))]
public sealed class DeviceNoiseTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("breachline-noise-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [SkippableFact]
    public async Task A_window_run_prints_the_game_s_own_lines_and_none_of_the_audio_library_s()
    {
        Skip.IfNot(WindowHost.HasDisplay(), "no display: DISPLAY is unset, so no window can open (run the tests under xvfb-run)");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Breachline.Desktop.dll"), "--frames", "3", "--data-dir", dir })
            start.ArgumentList.Add(arg);
        using var game = Process.Start(start)!;
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = await game.StandardError.ReadToEndAsync();
        await game.WaitForExitAsync();

        Assert.Equal(0, game.ExitCode);
        Assert.Equal("", errors);
        // A machine with a device plays, one without says so once; either way no line of the library's own.
        var lines = (await output).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.InRange(lines.Count(l => l.Contains(AudioOutput.SilentLine, StringComparison.Ordinal)), 0, 1);
        Assert.DoesNotContain(lines, l => l.Contains("ALSA", StringComparison.Ordinal) || l.StartsWith("AUDIO:", StringComparison.Ordinal) || l.Contains("jack", StringComparison.OrdinalIgnoreCase));
    }
}
