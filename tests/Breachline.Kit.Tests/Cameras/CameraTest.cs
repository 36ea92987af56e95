/*
 * Registers the kit's components and the probe and quiets the log, then offers helpers to load a
 * scene, find objects and compare values. xUnit creates a new instance of the test class for each
 * test case, so the constructor runs before each one and comes ahead of its calls to Load.
 */
using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;
using Breachline.Kit.Cameras;

namespace Breachline.Kit.Tests.Cameras;

/// <summary>Counts the calls a cut-scene's event keys make.</summary>
public sealed class CueProbe : Component
{
    public List<float> Marks { get; } = new();

    public void Mark() => Marks.Add((float)Clock.Now);
}

/// <summary>Starts each camera and control test with the kit registered and a quiet, empty log.</summary>
public abstract class CameraTest
{
    protected const float Frame = HeadlessHost.FrameTime;

    protected CameraTest()
    {
        ComponentRegistry.RegisterAssembly(typeof(OrbitCamera).Assembly);
        ComponentRegistry.Register(typeof(CueProbe));
        Log.ToConsole = false;
        Log.Clear();
    }

    protected static HeadlessHost Load(string json)
    {
        var host = new HeadlessHost();
        // LoadText returns null on success; otherwise the errors become the assertion's message.
        var errors = host.LoadText("cameras", json);
        Assert.True(errors is null, errors?.ToString());
        return host;
    }

    protected static SceneObject Object(HeadlessHost host, string path) =>
        host.Scene.FindPath(path) ?? throw new InvalidOperationException($"no object {path}");

    /// <summary>
    /// The limit itself passes, while a NaN in either vector fails, since comparing NaN with &lt;=
    /// gives false.
    /// </summary>
    protected static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    protected static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");
}
