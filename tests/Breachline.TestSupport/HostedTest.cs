using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;
using Xunit;

namespace Breachline.TestSupport;

/// <summary>
/// The start every test shares: the component types of the layer under test and of the test
/// project registered, the log emptied and kept off the console, and a fresh headless host.
/// Each test project derives its layer's base from this once, passing the layer's registration;
/// the engine's own types register themselves. The test's own host, and every host the helpers
/// here or in a test project hand out (through <see cref="TestHosts"/>), is freed after the test.
/// </summary>
public abstract class HostedTest : IDisposable
{
    /// <param name="registerLayer">Makes the layer's component types known to the loader (the game's <c>GameTypes.Register</c>, say).</param>
    protected HostedTest(Action? registerLayer = null)
    {
        registerLayer?.Invoke();
        ComponentRegistry.RegisterAssembly(GetType().Assembly);
        Log.ToConsole = false;
        Log.Clear();
        Host = TestHosts.Track(new HeadlessHost());
    }

    public void Dispose()
    {
        Release();
        TestHosts.FreeAll();
        GC.SuppressFinalize(this);
    }

    /// <summary>Undoes what a test class set up beyond its host (static listeners, installed rules, files).</summary>
    protected virtual void Release() { }

    /// <summary>The simulated length of one headless frame.</summary>
    protected const float Frame = HeadlessHost.FrameTime;

    /// <summary>This test's own host, made with the test.</summary>
    protected HeadlessHost Host { get; }

    protected Scene Scene => Host.Scene;

    /// <summary>Loads scene JSON into this test's host, failing the test with the file's errors when it does not load.</summary>
    protected void Load(string json, string name = "Test") => Loaded(Host.LoadText(name, json));

    /// <summary>A fresh host with <paramref name="seed"/>, for tests that need several or a seeded one; freed after the test.</summary>
    protected static HeadlessHost Start(int seed = 0, Breachline.Engine.Storage.KeyValueStore? store = null) => TestHosts.Track(new HeadlessHost(seed, store));

    /// <summary>A fresh host running scene JSON, failing the test with the file's errors when it does not load.</summary>
    protected static HeadlessHost Start(string json, int seed = 0, string name = "Test")
    {
        var host = Start(seed);
        Loaded(host.LoadText(name, json));
        return host;
    }

    /// <summary>A fresh host running the shipped scene <paramref name="name"/> from the content folder.</summary>
    protected static HeadlessHost StartScene(string name, int seed = 0)
    {
        var host = Start(seed);
        Loaded(host.Load(name));
        return host;
    }

    static void Loaded(LoadErrors? errors) => Assert.True(errors is null, errors?.ToString());

    /// <summary>The object at <paramref name="path"/> in the host's scene; the test fails when there is none.</summary>
    protected static SceneObject Object(HeadlessHost host, string path) =>
        host.Scene.FindPath(path) ?? throw new InvalidOperationException($"no object {path}");

    protected SceneObject Object(string path) => Object(Host, path);

    /// <summary>A new root object named <paramref name="name"/> in this test's scene carrying a new <typeparamref name="T"/>.</summary>
    protected T Make<T>(string name) where T : Component, new() => Scene.CreateObject(name).AddComponent<T>();

    protected static List<string> Errors() => Log.Lines(LogLevel.Error);

    protected static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    protected static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");
}
