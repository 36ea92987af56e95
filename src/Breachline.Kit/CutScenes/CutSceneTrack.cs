using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;
using Breachline.Kit.Cameras;

namespace Breachline.Kit.CutScenes;

/// <summary>
/// A cut-scene that plays while its object is active: from each activation it runs from time 0
/// in scaled seconds (so it freezes at time scale 0), moving the objects of <see cref="Moves"/>
/// along their keys, switching objects of <see cref="Activations"/> on and off, setting the
/// animation parameters of <see cref="Parameters"/> and raising <see cref="Events"/> as their
/// times come. When <see cref="Duration"/> is reached it raises <see cref="Finished"/> once and
/// holds its last pose. Deactivating the object stops it; activating it again starts over.
/// </summary>
public sealed class CutSceneTrack : Component, IValidated
{
    /// <summary>Seconds the track runs; 0 runs it to its last key.</summary>
    public float Length;

    /// <summary>False holds the track at its current time (a paused cut-scene).</summary>
    public bool Playing = true;

    /// <summary>Switches the cut-scene's own object off once it has finished.</summary>
    public bool DeactivateWhenFinished;

    public TransformTrack[] Moves = [];
    public ActivationKey[] Activations = [];
    public ParameterKey[] Parameters = [];
    public EventKey[] Events = [];

    /// <summary>Raised once per play, when the track reaches its end.</summary>
    public SceneEvent Finished = new();

    int nextActivation, nextParameter, nextEvent;

    /// <summary>Scaled seconds since the track was activated.</summary>
    public float Time { get; private set; }

    /// <summary>True once this play reached its end.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>Active, playing and not yet at its end.</summary>
    public bool IsPlaying => IsActiveAndEnabled && Playing && !IsFinished;

    /// <summary>Seconds from activation to the end: <see cref="Length"/>, or the last key's time when that is 0.</summary>
    public float Duration
    {
        get
        {
            if (Length > 0f) return Length;
            var end = 0f;
            foreach (var m in Moves) if (m != null) end = MathF.Max(end, PoseKeys.End(m.Keys));
            if (Activations.Length > 0) end = MathF.Max(end, Activations[^1]?.Time ?? 0f);
            if (Parameters.Length > 0) end = MathF.Max(end, Parameters[^1]?.Time ?? 0f);
            if (Events.Length > 0) end = MathF.Max(end, Events[^1]?.Time ?? 0f);
            return end;
        }
    }

    protected override void OnEnabled()
    {
        Time = 0f;
        IsFinished = false;
        nextActivation = nextParameter = nextEvent = 0;
        Apply();
    }

    protected override void OnFrame()
    {
        if (!Playing || IsFinished) return;
        var duration = Duration;
        Time = MathF.Min(Time + Clock.Delta, duration);
        Apply();
        if (Time < duration || !IsActiveAndEnabled) return;
        IsFinished = true;
        Finished.Invoke();
        if (DeactivateWhenFinished) Owner.IsActive = false;
    }

    /// <summary>Puts everything where the keys say for <see cref="Time"/>; keys passed since the last call fire now, in order.</summary>
    void Apply()
    {
        var t = Time;
        foreach (var move in Moves)
        {
            if (move is null || !move.Target.IsAlive()) continue;
            if (!PoseKeys.Sample(move.Keys, t, out var position, out var rotation)) continue;
            move.Target!.LocalPosition = position;
            move.Target.LocalRotation = rotation;
        }
        // A key may deactivate this very object; the remaining keys wait for the next play.
        for (; nextActivation < Activations.Length && IsActiveAndEnabled; nextActivation++)
        {
            var key = Activations[nextActivation];
            if (key is null) continue;
            if (key.Time > t) break;
            if (key.Target.IsAlive()) key.Target.IsActive = key.Active;
        }
        for (; nextParameter < Parameters.Length && IsActiveAndEnabled; nextParameter++)
        {
            var key = Parameters[nextParameter];
            if (key is null) continue;
            if (key.Time > t) break;
            key.Apply();
        }
        for (; nextEvent < Events.Length && IsActiveAndEnabled; nextEvent++)
        {
            var key = Events[nextEvent];
            if (key is null) continue;
            if (key.Time > t) break;
            key.Event.Invoke();
        }
    }

    public void Validate(FieldErrors errors)
    {
        errors.AtLeast(nameof(Length), Length, 0f, "seconds");
        for (var i = 0; i < Moves.Length; i++)
        {
            var m = Moves[i];
            var at = $"{nameof(Moves)}[{i}]";
            if (m is null) { errors.Add(at, "expected a track"); continue; }
            if (m.Target is null) errors.Add($"{at}.Target", "expected a reference to the object to move");
            if (m.Keys is null || m.Keys.Length == 0) errors.Add($"{at}.Keys", "expected at least one key");
            PoseKeys.Check(errors, $"{at}.Keys", m.Keys);
        }
        var last = 0f;
        for (var i = 0; i < Activations.Length; i++)
        {
            var k = Activations[i];
            var at = $"{nameof(Activations)}[{i}]";
            if (k is null) { errors.Add(at, "expected a key"); continue; }
            if (k.Target is null) errors.Add($"{at}.Target", "expected a reference to the object to switch");
            PoseKeys.CheckTime(errors, at, k.Time, ref last);
        }
        last = 0f;
        for (var i = 0; i < Parameters.Length; i++)
        {
            var k = Parameters[i];
            var at = $"{nameof(Parameters)}[{i}]";
            if (k is null) { errors.Add(at, "expected a key"); continue; }
            if (k.Target is null) errors.Add($"{at}.Target", "expected a reference to an Animation");
            if (string.IsNullOrEmpty(k.Name)) errors.Add($"{at}.Name", "expected a parameter name");
            errors.Finite($"{at}.Value", k.Value);
            PoseKeys.CheckTime(errors, at, k.Time, ref last);
        }
        last = 0f;
        for (var i = 0; i < Events.Length; i++)
        {
            var k = Events[i];
            var at = $"{nameof(Events)}[{i}]";
            if (k is null) { errors.Add(at, "expected a key"); continue; }
            PoseKeys.CheckTime(errors, at, k.Time, ref last);
        }
    }
}
