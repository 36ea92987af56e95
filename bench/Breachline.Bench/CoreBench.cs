using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Loading;
using Breachline.Engine.Routines;
using Breachline.Engine.Scenes;

namespace Breachline.Bench;

/// <summary>Moves its object a little every frame.</summary>
public sealed class BenchDrift : Component
{
    public float Speed = 0.5f;
    protected override void OnFrame() => Transform.LocalPosition += new Vector3(Speed * Clock.Delta, 0f, 0f);
}

/// <summary>Turns its object every frame.</summary>
public sealed class BenchSpin : Component
{
    public float DegreesPerSecond = 90f;
    protected override void OnFrame() =>
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * Clock.Delta * (MathF.PI / 180f));
}

/// <summary>Reads its world position after the frame's moves, as a camera or a marker would.</summary>
public sealed class BenchFollow : Component
{
    public SceneObject? Target;
    public float Distance;
    protected override void OnLateFrame() => Distance = Vector3.Distance(Transform.Position, Target?.Transform.Position ?? Vector3.Zero);
}

/// <summary>Counts its frames and nothing else.</summary>
public sealed class BenchCount : Component
{
    public int Frames;
    protected override void OnFrame() => Frames++;
}

/// <summary>Counts the resumes of a routine that waits forever, at one of three paces.</summary>
public sealed class BenchTicker : Component
{
    public enum Pace { EveryFrame, Briefly, Rarely }

    public int Ticks;

    public void Begin(Pace pace) => StartRoutine(Run(pace));

    IEnumerator<Wait> Run(Pace pace)
    {
        while (true)
        {
            Ticks++;
            yield return pace switch
            {
                Pace.EveryFrame => Wait.Frame,
                Pace.Briefly => Wait.Seconds(0.001f),
                _ => Wait.Seconds(3600f),
            };
        }
    }
}

/// <summary>
/// The engine core's own costs: one frame of a busy scene, a thousand routines resuming, and
/// loading a large scene file. Goals: a frame under 50 µs with nothing allocated, a 2000-object
/// load under 100 ms.
/// </summary>
[MemoryDiagnoser]
public class CoreBench : IDisposable
{
    const float FrameTime = 1f / 60f;
    Scene scene = null!;
    string contentDir = "";
    string previousContent = "";

    [GlobalSetup(Targets = new[] { nameof(Frame1000x3) })]
    public void SetUpFrame()
    {
        Prepare();
        for (var i = 0; i < 1000; i++)
        {
            var obj = scene.CreateObject("Object" + i);
            obj.Transform.LocalPosition = new Vector3(i, 0f, 0f);
            obj.AddComponent<BenchDrift>();
            obj.AddComponent<BenchSpin>();
            obj.AddComponent<BenchFollow>().Target = scene.Roots[0];
        }
        Warm();
    }

    [GlobalSetup(Targets = new[] { nameof(Frame1000x3CoreOnly) })]
    public void SetUpCoreOnly()
    {
        Prepare();
        for (var i = 0; i < 1000; i++)
        {
            var obj = scene.CreateObject("Object" + i);
            obj.AddComponent<BenchCount>();
            obj.AddComponent<BenchCount>();
            obj.AddComponent<BenchCount>();
        }
        Warm();
    }

    [GlobalSetup(Targets = new[] { nameof(Routines1000Resuming) })]
    public void SetUpResuming() => SetUpRoutines(BenchTicker.Pace.EveryFrame);

    [GlobalSetup(Targets = new[] { nameof(Routines1000Waiting) })]
    public void SetUpWaiting() => SetUpRoutines(BenchTicker.Pace.Rarely);

    void SetUpRoutines(BenchTicker.Pace pace)
    {
        Prepare();
        for (var i = 0; i < 1000; i++)
        {
            var ticker = scene.CreateObject("Ticker" + i).AddComponent<BenchTicker>();
            // Half wait a frame, half a scaled moment shorter than a frame: both kinds resume every frame.
            ticker.Begin(pace == BenchTicker.Pace.EveryFrame && i % 2 == 1 ? BenchTicker.Pace.Briefly : pace);
        }
        Warm();
    }

    [GlobalSetup(Targets = new[] { nameof(Load2000Objects) })]
    public void SetUpLoad()
    {
        Prepare();
        previousContent = ContentPaths.Root;
        contentDir = Path.Combine(Path.GetTempPath(), "breachline-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(Path.Combine(contentDir, "scenes"));
        Directory.CreateDirectory(Path.Combine(contentDir, "templates"));
        File.WriteAllText(Path.Combine(contentDir, "scenes", "Bench2000.scene.json"), BigScene(2000));
        ContentPaths.Root = contentDir;
    }

    [GlobalCleanup(Targets = new[] { nameof(Load2000Objects) })]
    public void CleanUpLoad()
    {
        ContentPaths.Root = previousContent;
        Directory.Delete(contentDir, true);
        Dispose();
    }

    /// <summary>Frees the scene's physics buffers once the runs are done.</summary>
    [GlobalCleanup]
    public void Dispose()
    {
        scene.Dispose();
        GC.SuppressFinalize(this);
    }

    void Prepare()
    {
        Log.ToConsole = false;
        ComponentRegistry.RegisterAssembly(typeof(CoreBench).Assembly);
        scene = new Scene(seed: 1);
    }

    // Gets every list to its steady size before measuring.
    void Warm()
    {
        for (var i = 0; i < 120; i++) scene.Tick(FrameTime);
    }

    static string BigScene(int count)
    {
        var sb = new StringBuilder("{ \"objects\": [\n");
        for (var i = 0; i < count; i++)
        {
            if (i > 0) sb.Append(",\n");
            sb.Append($$"""
                { "id": "o{{i}}", "name": "Crate{{i}}", "tag": "Crate", "position": [{{i}}, 0, {{i % 7}}], "rotation": [0, {{i % 360}}, 0], "scale": [1, 1, 1],
                  "components": [ { "type": "BenchDrift", "fields": { "Speed": {{i % 5}} } }, { "type": "BenchFollow", "fields": { "Target": { "ref": "o{{(i + 1) % count}}" } } } ] }
                """);
        }
        return sb.Append("\n] }").ToString();
    }

    /// <summary>One steady frame: 1000 objects, each with two per-frame steps and one late step.</summary>
    [Benchmark]
    public void Frame1000x3() => scene.Tick(FrameTime);

    /// <summary>The same frame with steps that only count: what the main loop itself costs.</summary>
    [Benchmark]
    public void Frame1000x3CoreOnly() => scene.Tick(FrameTime);

    /// <summary>One frame in which 1000 routines resume and wait again.</summary>
    [Benchmark]
    public void Routines1000Resuming() => scene.Tick(FrameTime);

    /// <summary>One frame in which 1000 routines are checked and keep waiting.</summary>
    [Benchmark]
    public void Routines1000Waiting() => scene.Tick(FrameTime);

    /// <summary>Reading, building and activating a 2000-object scene file, replacing the previous copy.</summary>
    [Benchmark]
    public void Load2000Objects()
    {
        var errors = scene.Loader.LoadNow("Bench2000");
        if (errors != null) throw new InvalidOperationException(errors.ToString());
    }
}
