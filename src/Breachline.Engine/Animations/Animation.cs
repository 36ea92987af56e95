using Breachline.Engine.Diagnostics;
using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;

namespace Breachline.Engine.Animations;

/// <summary>
/// Animates its object's rig through a <see cref="PoseController"/> chosen by name, fed by named
/// bool, int, float and trigger parameters that gameplay code sets. The controller can be changed
/// at run time by assigning <see cref="Controller"/>; parameters of the same name and kind keep
/// their values across the change. Setting or reading a parameter the controller does not declare
/// is logged once per name and otherwise ignored.
/// </summary>
public sealed class Animation : Component, IValidated
{
    /// <summary>The name of the controller in <see cref="PoseControllers"/>; empty for none.</summary>
    public string Controller = "";

    /// <summary>Steps the controller in real time, so it keeps moving while the game is paused (menus, popups).</summary>
    public bool RealTime;

    /// <summary>Seconds over which the rig blends into a controller that replaces another.</summary>
    public float SwapBlend = 0.2f;

    readonly Dictionary<string, int> index = new(StringComparer.Ordinal);
    // Gameplay and the controller name parameters with the same string objects frame after frame
    // (literals and constants), dozens of times a frame for each rig: a slot per string object
    // finds the index without hashing the text. A name it has not seen takes the dictionary.
    const int RecentSlots = 64;
    readonly string?[] recentNames = new string?[RecentSlots];
    readonly int[] recentIndices = new int[RecentSlots];
    AnimationParameter[] parameters = Array.Empty<AnimationParameter>();
    readonly Dictionary<Transform, RestPose> rests = new();
    HashSet<string>? reported;
    PoseController? controller;
    string boundName = "";
    string? refusedName;

    /// <summary>The controller posing the rig now, or null.</summary>
    public PoseController? Active
    {
        get { Sync(); return controller; }
    }

    /// <summary>The name of the running state ("" without a controller).</summary>
    public string State => Active?.Current?.Name ?? "";

    /// <summary>Whether the controller declares a parameter named <paramref name="name"/>.</summary>
    public bool Has(string name)
    {
        Sync();
        return index.ContainsKey(name);
    }

    public void Set(string name, bool value)
    {
        if (Slot(name, ParameterKind.Bool, "a bool") is { } i) parameters[i].Flag = value;
    }

    public void Set(string name, int value)
    {
        if (Find(name) is not { } i) return;
        if (parameters[i].Kind == ParameterKind.Int) parameters[i].Whole = value;
        else if (parameters[i].Kind == ParameterKind.Float) parameters[i].Number = value;
        else Mismatch(i, "an int");
    }

    public void Set(string name, float value)
    {
        if (Slot(name, ParameterKind.Float, "a float") is not { } i) return;
        if (float.IsFinite(value)) parameters[i].Number = value;
        else if (FirstReport(name)) Report($"refused {value} for float parameter \"{name}\"");
    }

    /// <summary>Sets trigger <paramref name="name"/>; it stays set until a transition uses it.</summary>
    public void Fire(string name)
    {
        if (Slot(name, ParameterKind.Trigger, "a trigger") is { } i) parameters[i].Flag = true;
    }

    /// <summary>Clears trigger <paramref name="name"/> without a transition using it.</summary>
    public void ResetTrigger(string name)
    {
        if (Slot(name, ParameterKind.Trigger, "a trigger") is { } i) parameters[i].Flag = false;
    }

    public bool GetBool(string name) => Slot(name, ParameterKind.Bool, "a bool") is { } i && parameters[i].Flag;

    public int GetInt(string name) => Slot(name, ParameterKind.Int, "an int") is { } i ? parameters[i].Whole : 0;

    public float GetFloat(string name) => Slot(name, ParameterKind.Float, "a float") is { } i ? parameters[i].Number : 0f;

    /// <summary>Whether trigger <paramref name="name"/> is set and not yet used.</summary>
    public bool IsFired(string name) => Slot(name, ParameterKind.Trigger, "a trigger") is { } i && parameters[i].Flag;

    /// <summary>An int or float parameter as a number, for threshold tests.</summary>
    internal float GetNumber(string name)
    {
        if (Find(name) is not { } i) return 0f;
        if (parameters[i].Kind == ParameterKind.Int) return parameters[i].Whole;
        if (parameters[i].Kind == ParameterKind.Float) return parameters[i].Number;
        Mismatch(i, "a number");
        return 0f;
    }

    internal void ConsumeTrigger(string name)
    {
        if (index.TryGetValue(name, out var i) && parameters[i].Kind == ParameterKind.Trigger) parameters[i].Flag = false;
    }

    /// <summary>The pose <paramref name="part"/> had before any controller of this animation first moved it.</summary>
    internal RestPose RestOf(Transform part)
    {
        if (!rests.TryGetValue(part, out var r))
        {
            r = new RestPose(part.LocalPosition, part.LocalRotation, part.LocalScale);
            rests[part] = r;
        }
        return r;
    }

    protected internal override void OnCreated() => Sync();

    protected internal override void OnLateFrame()
    {
        Sync();
        controller?.Step(RealTime ? Clock.RealDelta : Clock.Delta);
    }

    /// <summary>Brings the running controller in line with <see cref="Controller"/> when the name changed.</summary>
    void Sync()
    {
        var wanted = Controller ?? "";
        if (Owner is null || string.Equals(wanted, boundName, StringComparison.Ordinal) || string.Equals(wanted, refusedName, StringComparison.Ordinal)) return;
        PoseController? next = null;
        if (wanted.Length > 0)
        {
            next = PoseControllers.Create(wanted);
            if (next is null)
            {
                refusedName = wanted;
                Log.Error($"{Owner.Path}: Animation has no controller named \"{wanted}\" (known: {string.Join(", ", PoseControllers.Names())}); keeping \"{boundName}\"");
                return;
            }
        }
        refusedName = null;
        var previous = controller;
        var firstBind = boundName.Length == 0 && previous is null;
        boundName = wanted;
        controller = next;
        Rebuild(next);
        next?.Bind(this, firstBind ? 0f : SwapBlend);
        previous?.Release(next);
    }

    /// <summary>Makes the parameter table the controller declares, keeping the values of same-named, same-kind parameters.</summary>
    void Rebuild(PoseController? next)
    {
        var old = parameters;
        var oldIndex = new Dictionary<string, int>(index, StringComparer.Ordinal);
        index.Clear();
        Array.Clear(recentNames);
        var declared = next?.Parameters ?? Array.Empty<ParameterDeclaration>();
        parameters = new AnimationParameter[declared.Count];
        for (var i = 0; i < declared.Count; i++)
        {
            var d = declared[i];
            var p = new AnimationParameter(d.Name, d.Kind);
            if (oldIndex.TryGetValue(d.Name, out var o) && old[o].Kind == d.Kind) p = old[o];
            else if (d.Kind == ParameterKind.Bool) p.Flag = d.Initial != 0f;
            else if (d.Kind == ParameterKind.Int) p.Whole = (int)d.Initial;
            else if (d.Kind == ParameterKind.Float) p.Number = d.Initial;
            parameters[i] = p;
            index[d.Name] = i;
        }
    }

    int? Find(string name)
    {
        Sync();
        if (name is not null)
        {
            var slot = System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(name) & (RecentSlots - 1);
            if (ReferenceEquals(recentNames[slot], name)) return recentIndices[slot];
            if (index.TryGetValue(name, out var i))
            {
                recentNames[slot] = name;
                recentIndices[slot] = i;
                return i;
            }
        }
        if (FirstReport(name ?? "")) Report($"\"{name}\" is not a parameter of controller \"{boundName}\"; ignored");
        return null;
    }

    int? Slot(string name, ParameterKind kind, string what)
    {
        if (Find(name) is not { } i) return null;
        if (parameters[i].Kind == kind) return i;
        Mismatch(i, what);
        return null;
    }

    void Mismatch(int i, string what)
    {
        var p = parameters[i];
        if (FirstReport(p.Name)) Report($"parameter \"{p.Name}\" is a {p.Kind.ToString().ToLowerInvariant()}, not {what}; ignored");
    }

    /// <summary>True the first time a problem with parameter <paramref name="name"/> comes up, so a per-frame caller logs (and builds text) once.</summary>
    bool FirstReport(string name) => (reported ??= new HashSet<string>(StringComparer.Ordinal)).Add(name);

    void Report(string text) => Log.Warn($"{Owner?.Path ?? "?"}: Animation: {text}");

    public void Validate(FieldErrors errors)
    {
        if (!string.IsNullOrEmpty(Controller) && !PoseControllers.IsKnown(Controller))
            errors.Add(nameof(Controller), $"unknown controller \"{Controller}\" (known: {string.Join(", ", PoseControllers.Names())})");
        errors.AtLeast(nameof(SwapBlend), SwapBlend, 0f);
    }
}
