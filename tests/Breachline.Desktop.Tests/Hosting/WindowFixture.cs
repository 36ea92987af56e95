using System.Numerics;
using Breachline.Desktop.Hosting;
using Breachline.Desktop.Tests.Input;
using Breachline.Engine.Diagnostics;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Breachline.Desktop.Tests.Hosting;

/// <summary>
/// The one real window every window test shares: raylib cannot reliably open a second window in
/// a process. Without a display it is not opened, and the tests report skipped with the reason.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    readonly string? dataDir;

    public WindowFixture(IMessageSink diagnostics)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            SkipReason = NoDisplay;
            // The console lists a skipped test by name only; its reason is said once here.
            diagnostics.OnMessage(new DiagnosticMessage("the window tests are skipped: " + NoDisplay));
            return;
        }
        dataDir = Directory.CreateTempSubdirectory("breachline-window-").FullName;
        Host = new WindowHost(new CliOptions { DataDir = dataDir });
        Host.Open();
        Host.Input.ReadDevices = false;
        Host.KeepsFrameRate = false;
    }

    /// <summary>Why a window test is skipped on a machine without a display, and how to run it.</summary>
    public const string NoDisplay =
        "no display (DISPLAY is unset), so no window can open; run them under a virtual display: " +
        "xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet test, or bash .ci/run";

    public WindowHost? Host { get; }
    public string? SkipReason { get; }

    /// <summary>The host, or a skip of the calling test when there is no window.</summary>
    public WindowHost Require()
    {
        Skip.If(Host is null, SkipReason);
        Host!.Scene.MakeCurrent();
        // The window outlives each test, and so does its pointer: a mouse left resting on the spot
        // of a button the next test draws would show that button hovered. Each test starts with
        // the mouse in a corner no test uses, and no button down.
        Host.Input.Apply(Readings.Mouse(new Vector2(1279, 719)), Host.Paced);
        return Host;
    }

    public void Dispose()
    {
        Host?.Dispose();
        if (dataDir is null) return;
        Log.CloseFile();
        Directory.Delete(dataDir, true);
    }
}

/// <summary>The window's tests, run alone once the tests that may run side by side are done: the window's scene takes Scene.Current and the log as any test in this process does.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedWindow : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}
