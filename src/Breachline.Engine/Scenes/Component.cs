using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Loading;
using Breachline.Engine.Physics;
using Breachline.Engine.Routines;

namespace Breachline.Engine.Scenes;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. The scene calls the overridable steps in
/// this order: <see cref="OnCreated"/> once (for a loaded scene: for every object before any other
/// call), <see cref="OnEnabled"/>/<see cref="OnDisabled"/> whenever the component starts or stops
/// taking part, <see cref="OnStarted"/> once before its first step, then each frame
/// <see cref="OnPhysicsStep"/> (per fixed step), <see cref="OnFrame"/> and <see cref="OnLateFrame"/>;
/// <see cref="OnDestroyed"/> last. Public fields are what scene files may set.
/// </summary>
public abstract class Component
{
    bool enabled = true;
    bool created, started, live;
    internal readonly int[] slots = { -1, -1, -1 };
    internal List<Routine>? routines;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Owner { get; internal set; } = null!;

    /// <summary>Where the entry that last set this component's fields is in its file ("objects[3].components[0]"); null for one made in code.</summary>
    public string? FilePlace { get; internal set; }

    public Transform Transform => Owner.Transform;

    /// <summary>The scene the component's object lives in; throws if used while detached.</summary>
    public Scene Scene => Owner.Scene ?? throw new InvalidOperationException($"{GetType().Name} on {Owner.Name} is not in a scene");

    /// <summary>Game time of the running scene.</summary>
    public Clock Clock => Scene.Clock;

    /// <summary>The scene's seedable random source.</summary>
    public GameRandom Random => Scene.Random;

    /// <summary>True once removed from its object or destroyed with it.</summary>
    public bool IsRemoved { get; internal set; }

    /// <summary>The component's own switch; a disabled component gets no steps but keeps its routines.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (Owner?.IsActiveInScene == true) Owner.Scene!.RefreshComponent(this);
        }
    }

    /// <summary>Enabled, attached, and its object active in a running scene.</summary>
    public bool IsActiveAndEnabled => live;

    // Where the component is in its life. The scene moves it on through these steps and makes the
    // matching calls itself.
    internal bool WasCreated => created;
    internal bool HasStarted => started;
    internal void MarkCreated() => created = true;
    internal void MarkStarted() => started = true;
    internal void SetLive(bool value) => live = value;

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnStarted() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnDestroyed() { }

    /// <summary>Called by the physics service when a volume of this object and a trigger start to overlap.</summary>
    protected internal virtual void OnVolumeEntered(Volume other) { }

    /// <summary>
    /// Runs <paramref name="body"/> at once up to its first wait and then as its waits allow.
    /// The routine ends when it finishes, when stopped, or when this object is deactivated or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator<Wait> body)
    {
        var routine = new Routine(this, body);
        if (!live && !(Owner?.IsActiveInScene ?? false))
        {
            Log.Error($"{Owner?.Path ?? "?"}: {GetType().Name} cannot start a routine while its object is inactive");
            routine.Finish();
            return routine;
        }
        (routines ??= new List<Routine>()).Add(routine);
        Scene.Routines.Start(routine);
        return routine;
    }

    /// <summary>Stops a routine this component started; null or finished handles are ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.Owner != this) return;
        routine.Finish();
    }

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines()
    {
        if (routines is null) return;
        // Finishing a routine removes it from this list, and its cleanup may stop others: walk from the end.
        for (var i = routines.Count - 1; i >= 0; i--)
            if (i < routines.Count) routines[i].Finish();
    }

    internal void ForgetRoutine(Routine routine) => routines?.Remove(routine);

    /// <summary>Destroys <paramref name="obj"/> at the end of this frame, or <paramref name="delaySeconds"/> scaled seconds later.</summary>
    public void Destroy(SceneObject obj, float delaySeconds = 0f) => Scene.Destroy(obj, delaySeconds);

    /// <summary>Makes a live copy of <paramref name="template"/> in this scene.</summary>
    public SceneObject Spawn(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Scene.Spawn(template, position, rotation, parent);

    public override string ToString() => $"{GetType().Name} on {Owner?.Path ?? "nothing"}";
}
