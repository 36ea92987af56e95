namespace Breachline.Engine.Animations;

/// <summary>Writes a state's pose: the rig starts at rest, <paramref name="stateTime"/> is the scaled seconds since the state began.</summary>
public delegate void PoseWriter(Pose pose, float stateTime);

/// <summary>One state of a <see cref="PoseController"/>: how it poses the rig and the ways out of it, tried in the order they were added.</summary>
public sealed class PoseState
{
    readonly List<PoseTransition> transitions = new();

    internal PoseState(string name, PoseWriter? writer)
    {
        Name = name;
        Writer = writer;
    }

    public string Name { get; }

    internal PoseWriter? Writer { get; }

    internal IReadOnlyList<PoseTransition> Transitions => transitions;

    /// <summary>Adds a way to <paramref name="target"/>, blending over <paramref name="blendSeconds"/>; configure its conditions on the result.</summary>
    public PoseTransition To(PoseState target, float blendSeconds = 0f)
    {
        var t = new PoseTransition(target, blendSeconds);
        transitions.Add(t);
        return t;
    }

    public override string ToString() => Name;
}
