using Breachline.Engine.Loading;
using Breachline.Engine.Routines;
using Breachline.Engine.Storage;

namespace Breachline.Engine.Scenes;

/// <summary>
/// The running world: every live scene object, the clock, the random source, the routines and
/// the engine services, stepped one frame at a time by a host. Each frame runs, in order: input,
/// fixed physics steps, per-frame steps, routines, late steps, pending destroys, the draw list.
/// The game is single-threaded; <see cref="Current"/> is the scene the process is running.
/// </summary>
public sealed partial class Scene : IDisposable
{
    readonly List<SceneObject> roots = new();
    readonly PhaseList frameList = new(StepOverrides.Frame);
    readonly PhaseList physicsList = new(StepOverrides.Physics);
    readonly PhaseList lateList = new(StepOverrides.Late);
    readonly List<Component> pendingStart = new();
    readonly List<Component> startBatch = new();
    readonly List<SceneObject> pendingDestroy = new();
    readonly List<(SceneObject obj, double due)> delayedDestroy = new();
    // Activation passes and destroys run while the game plays (a muzzle flash shown, a bullet
    // removed) and may nest through the calls they make, so each pass borrows a list of its own.
    readonly Stack<List<SceneObject>> spareLists = new();

    /// <summary>Makes an empty world and makes it <see cref="Current"/>.</summary>
    public Scene(int seed = 0, KeyValueStore? store = null)
    {
        Clock = new Clock();
        Random = new GameRandom(seed);
        Routines = new RoutineRunner(Clock);
        Store = store ?? new KeyValueStore(null);
        Loader = AddService(new SceneLoader());
        Current = this;
    }

    /// <summary>The scene the process is running (the last one made).</summary>
    public static Scene? Current { get; private set; }

    /// <summary>The name of the scene file that was loaded last ("" before any load).</summary>
    public string Name { get; internal set; } = "";

    public Clock Clock { get; }
    public GameRandom Random { get; }
    public RoutineRunner Routines { get; }

    /// <summary>Loads scene files by name.</summary>
    public SceneLoader Loader { get; }

    /// <summary>The persistent key-value store of the device.</summary>
    public KeyValueStore Store { get; }

    /// <summary>Objects without a parent, in creation order.</summary>
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Makes this scene <see cref="Current"/> again (tests that hold several).</summary>
    public void MakeCurrent() => Current = this;
}
