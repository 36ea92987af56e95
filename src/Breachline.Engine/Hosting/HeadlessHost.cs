namespace Breachline.Engine;

/// <summary>
/// Runs the game without a window: the same scene, services and content, stepped at a fixed
/// 1/60 s as fast as the machine allows, so a run with a given seed repeats exactly. Tests, the
/// bot and the benchmarks drive the game through it.
/// </summary>
public sealed class HeadlessHost
{
    /// <summary>The simulated length of one headless frame.</summary>
    public const float FrameTime = 1f / 60f;

    public HeadlessHost(int seed = 0, KeyValueStore? store = null)
    {
        Scene = new Scene(seed, store);
        HostSetup.Configure(Scene);
    }

    public Scene Scene { get; }

    /// <summary>Frames run so far.</summary>
    public long Frames => Scene.Clock.Frame;

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Scene.Tick(FrameTime);
    }

    /// <summary>Runs <paramref name="seconds"/> of simulated real time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime));

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Scene.Tick(FrameTime);
        }
        return condition();
    }

    /// <summary>Loads scene <paramref name="name"/> now; returns its errors, or null when it runs.</summary>
    public LoadErrors? Load(string name) => Scene.Loader.LoadNow(name);

    /// <summary>Loads a scene from JSON text now; returns its errors, or null when it runs.</summary>
    public LoadErrors? LoadText(string name, string json) => Scene.Loader.LoadNowFromText(name, json);
}

/// <summary>
/// The one place where a new scene gets its engine services, so the window host and the headless
/// host run exactly the same set. Later layers add theirs through <see cref="Extra"/>.
/// </summary>
public static class HostSetup
{
    static readonly List<Action<Scene>> extras = new();

    /// <summary>Adds a set-up step run for every scene a host makes (the game registers its types here).</summary>
    public static void Extra(Action<Scene> step)
    {
        lock (extras) extras.Add(step);
    }

    public static void Configure(Scene scene)
    {
        Action<Scene>[] steps;
        lock (extras) steps = extras.ToArray();
        foreach (var s in steps) s(scene);
    }
}
