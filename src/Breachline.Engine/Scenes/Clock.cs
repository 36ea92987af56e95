using Breachline.Engine.Diagnostics;

namespace Breachline.Engine.Scenes;

/// <summary>
/// Game time as the host advances it. Scaled time (<see cref="Delta"/>, <see cref="Now"/>) stops
/// when <see cref="Scale"/> is 0, which is how the game pauses; real time never stops.
/// </summary>
public sealed class Clock
{
    /// <summary>The simulated length of one physics step, in scaled seconds.</summary>
    public const float PhysicsStep = 0.02f;

    /// <summary>
    /// The longest real step one frame may take. A longer frame is a hitch (a window drag, a
    /// breakpoint, a slow load), not play: it counts as this long, so the game never lurches forward.
    /// Every host hands its frames' real time to the clock as measured; this is the one place the rule lives.
    /// </summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>The most physics steps one frame may run, so a long hitch cannot snowball.</summary>
    public const int MaxPhysicsStepsPerFrame = 5;

    float scale = 1f;

    /// <summary>The time scale: 1 normal, 0 paused. Negative or non-finite values are refused.</summary>
    public float Scale
    {
        get => scale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Log.Error($"clock: refused time scale {value}");
                return;
            }
            scale = value;
        }
    }

    /// <summary>Scaled seconds of the current frame.</summary>
    public float Delta { get; private set; }

    /// <summary>Real seconds of the current frame.</summary>
    public float RealDelta { get; private set; }

    /// <summary>Scaled seconds since the runtime started.</summary>
    public double Now { get; private set; }

    /// <summary>Real seconds since the runtime started.</summary>
    public double RealNow { get; private set; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public long Frame { get; private set; }

    /// <summary>Physics steps run so far.</summary>
    public long PhysicsSteps { get; internal set; }

    internal float PhysicsAccumulator;

    /// <summary>The real seconds a frame of <paramref name="realDelta"/> counts: 0 for nonsense, at most <see cref="MaxFrameTime"/>.</summary>
    public static float Counted(float realDelta) =>
        !float.IsFinite(realDelta) || realDelta < 0f ? 0f : MathF.Min(realDelta, MaxFrameTime);

    internal void BeginFrame(float realDelta)
    {
        realDelta = Counted(realDelta);
        Frame++;
        RealDelta = realDelta;
        Delta = realDelta * scale;
        RealNow += realDelta;
        Now += Delta;
        Log.Frame = Frame;
    }
}
