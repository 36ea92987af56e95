using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Scenes;

namespace Breachline.Engine.Animations;

/// <summary>A parameter a controller reads, with the value it starts at.</summary>
public readonly record struct ParameterDeclaration(string Name, ParameterKind Kind, float Initial);

/// <summary>
/// Poses a rig of named child objects from an <see cref="Animation"/>'s parameters: a state
/// machine written in code. A subclass declares, in its constructor, the parameters it reads, the
/// rig parts it moves, its states (the first is the entry state) and the transitions between
/// them; each frame the controller takes at most one transition whose conditions hold (those from
/// <see cref="AnyState"/> first), then writes the state's pose, blending from the pose the rig had
/// when the transition began. One instance serves one <see cref="Animation"/>; register a factory
/// with <see cref="PoseControllers.Register"/> so scene files can name it.
/// </summary>
public abstract class PoseController
{
    readonly List<ParameterDeclaration> parameters = new();
    readonly List<string> partNames = new();
    readonly List<PoseState> states = new();
    Transform?[] parts = Array.Empty<Transform?>();
    Pose rest = null!, target = null!, from = null!;
    Animation? animation;
    PoseState? current;
    float stateTime, blendSeconds, blendElapsed;

    /// <summary>Transitions tried from every state before the current state's own (never into the state already running).</summary>
    protected PoseState AnyState { get; } = new("Any", null);

    /// <summary>The animation this controller serves; set before the first frame.</summary>
    protected Animation Animation => animation ?? throw new InvalidOperationException($"{GetType().Name} is not bound to an animation");

    /// <summary>The name this controller was created under in <see cref="PoseControllers"/>.</summary>
    public string Name { get; internal set; } = "";

    /// <summary>The state running now, or null before the controller is bound.</summary>
    public PoseState? Current => current;

    /// <summary>Scaled seconds since the current state began.</summary>
    public float StateTime => stateTime;

    /// <summary>True while the pose is still blending into the current state.</summary>
    public bool IsBlending => blendElapsed < blendSeconds;

    /// <summary>The parameters this controller reads.</summary>
    public IReadOnlyList<ParameterDeclaration> Parameters => parameters;

    /// <summary>The names of the rig parts this controller moves.</summary>
    public IReadOnlyList<string> PartNames => partNames;

    protected void DeclareBool(string name, bool initial = false) => parameters.Add(new(name, ParameterKind.Bool, initial ? 1f : 0f));
    protected void DeclareInt(string name, int initial = 0) => parameters.Add(new(name, ParameterKind.Int, initial));
    protected void DeclareFloat(string name, float initial = 0f) => parameters.Add(new(name, ParameterKind.Float, initial));
    protected void DeclareTrigger(string name) => parameters.Add(new(name, ParameterKind.Trigger, 0f));

    /// <summary>
    /// A rig part: the first descendant of the animated object named <paramref name="name"/>, or the
    /// animated object itself for "". A part missing from the rig is reported once and left alone.
    /// </summary>
    protected RigPart Part(string name)
    {
        partNames.Add(name);
        return new RigPart(partNames.Count - 1, name);
    }

    /// <summary>Adds a state posed by <paramref name="pose"/> (null keeps the rig at rest); the first state added is where the controller begins.</summary>
    protected PoseState AddState(string name, PoseWriter? pose = null)
    {
        var state = new PoseState(name, pose);
        states.Add(state);
        return state;
    }

    internal void Bind(Animation owner, float entryBlend)
    {
        if (states.Count == 0) throw new InvalidOperationException($"{GetType().Name} has no states");
        animation = owner;
        parts = new Transform?[partNames.Count];
        rest = new Pose(parts.Length, null);
        target = new Pose(parts.Length, rest);
        from = new Pose(parts.Length, rest);
        for (var i = 0; i < parts.Length; i++)
        {
            var part = partNames[i].Length == 0 ? owner.Owner : owner.Owner.FindDescendant(partNames[i]);
            if (part is null) Log.Warn($"{owner.Owner.Path}: pose controller {Name} finds no rig part \"{partNames[i]}\"; it stays still");
            parts[i] = part?.Transform;
            var r = part is null ? new RestPose(Vector3.Zero, Quaternion.Identity, Vector3.One) : owner.RestOf(part.Transform);
            rest.Positions[i] = r.Position;
            rest.Rotations[i] = r.Rotation;
            rest.Scales[i] = r.Scale;
        }
        Enter(states[0], entryBlend);
    }

    /// <summary>Whether this controller poses <paramref name="transform"/>.</summary>
    internal bool Drives(Transform transform) => Array.IndexOf(parts, transform) >= 0;

    /// <summary>Puts the parts back at rest, except those <paramref name="successor"/> now poses.</summary>
    internal void Release(PoseController? successor)
    {
        for (var i = 0; i < parts.Length; i++)
        {
            var t = parts[i];
            if (t is null || (successor?.Drives(t) ?? false)) continue;
            t.LocalPosition = rest.Positions[i];
            t.LocalRotation = rest.Rotations[i];
            t.LocalScale = rest.Scales[i];
        }
        animation = null;
    }

    internal void Step(float deltaTime)
    {
        if (current is null || animation is null) return;
        stateTime += deltaTime;
        blendElapsed += deltaTime;
        var taken = Choose(AnyState, skipCurrent: true) ?? Choose(current, skipCurrent: false);
        if (taken != null)
        {
            if (taken.Trigger != null) animation.ConsumeTrigger(taken.Trigger);
            Enter(taken.Target, taken.BlendSeconds);
        }
        target.CopyFrom(rest);
        current.Writer?.Invoke(target, stateTime);
        if (IsBlending) target.BlendFrom(from, blendElapsed / blendSeconds);
        for (var i = 0; i < parts.Length; i++)
        {
            var t = parts[i];
            if (t is null) continue;
            t.LocalPosition = target.Positions[i];
            t.LocalRotation = target.Rotations[i];
            t.LocalScale = target.Scales[i];
        }
        OnPosed();
    }

    /// <summary>
    /// Called each frame once the pose is on the rig, so a subclass can fine-tune it against the
    /// world (turn a part until something it holds points at a target); what it writes to the
    /// parts' transforms shows this frame and is replaced by the next frame's pose.
    /// </summary>
    protected virtual void OnPosed() { }

    /// <summary>The transform of <paramref name="part"/> on the bound rig, or null when the rig has no such part.</summary>
    protected Transform? TransformOf(RigPart part) => part.Index >= 0 && part.Index < parts.Length ? parts[part.Index] : null;

    PoseTransition? Choose(PoseState state, bool skipCurrent)
    {
        var list = state.Transitions;
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (skipCurrent && t.Target == current) continue;
            if (t.Holds(animation!, stateTime)) return t;
        }
        return null;
    }

    void Enter(PoseState state, float blend)
    {
        for (var i = 0; i < parts.Length; i++)
        {
            var t = parts[i];
            from.Positions[i] = t?.LocalPosition ?? rest.Positions[i];
            from.Rotations[i] = t?.LocalRotation ?? rest.Rotations[i];
            from.Scales[i] = t?.LocalScale ?? rest.Scales[i];
        }
        current = state;
        stateTime = 0f;
        blendElapsed = 0f;
        blendSeconds = float.IsFinite(blend) && blend > 0f ? blend : 0f;
    }
}
