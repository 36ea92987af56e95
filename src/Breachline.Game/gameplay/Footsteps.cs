using System.Numerics;
using Breachline.Engine.Animations;
using Breachline.Engine.Audio;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;

namespace Breachline.Game;

/// <summary>
/// A character's footfalls while it runs: the run routines (the player's between standing points,
/// a soldier's to his post) raise the animation's "MovementInput", and for each
/// <see cref="StrideLength"/> of ground covered meanwhile one step sounds. Pacing by the ground
/// covered keeps the steps with the run's speed and stops them the moment the character stands,
/// whatever the legs' pose is still easing out of. The steps play on a source of their own, made
/// once, and follow the effects switch ("ee").
/// </summary>
public sealed class Footsteps : Component, IValidated
{
    /// <summary>The clip of one step.</summary>
    public string Clip = "footstep";

    /// <summary>Loudness of a step, 0..1.</summary>
    public float Volume = 0.5f;

    /// <summary>Metres of ground between two steps.</summary>
    public float StrideLength = 0.95f;

    /// <summary>0 flat (the player's own steps) … 1 placed in the level (a soldier's).</summary>
    public float PositionalBlend;

    /// <summary>Beyond this distance from the listener a placed step is silent.</summary>
    public float MaxDistance = 25f;

    // Farther than any run covers in one frame: the character was put somewhere, not run there.
    const float LongestFrameMove = 2f;
    const float RunningInput = 0.5f;

    SoundEmitter? Source;
    Animation? Anim;
    Vector3 Last;
    float SinceStep;
    bool WasRunning;

    /// <summary>Steps sounded since the level began.</summary>
    public int Played { get; private set; }

    protected override void OnStarted()
    {
        Anim = Owner.Find<Animation>();
        if (Anim is null) Log.WarnOnce($"{Owner.Path}: Footsteps finds no Animation on its object; it hears no run and plays no step");
        var holder = Scene.CreateObject("footsteps audio source", Transform);
        Source = holder.AddComponent<SoundEmitter>();
        Source.PlayOnEnable = false;
        Source.Channel = SoundChannel.Effects;
        Source.Volume = Volume;
        Source.PositionalBlend = PositionalBlend;
        Source.MaxDistance = MathF.Max(MaxDistance, Source.MinDistance + 0.1f);
    }

    protected override void OnFrame()
    {
        var running = Anim is not null && Anim.GetFloat("MovementInput") > RunningInput;
        var at = Transform.Position;
        if (!running)
        {
            WasRunning = false;
            return;
        }
        if (!WasRunning)
        {
            // The first foot comes down half a stride into the run.
            WasRunning = true;
            Last = at;
            SinceStep = StrideLength * 0.5f;
            return;
        }
        var moved = new Vector2(at.X - Last.X, at.Z - Last.Z).Length();
        Last = at;
        if (!(moved < LongestFrameMove)) return;
        SinceStep += moved;
        if (SinceStep < StrideLength) return;
        // One step a frame at most, however long the frame was.
        SinceStep = MathF.Min(SinceStep - StrideLength, StrideLength);
        Step();
    }

    void Step()
    {
        if (Source is null || string.IsNullOrEmpty(Clip) || !SoundManager.EffectsOn(Scene)) return;
        Played++;
        Source.PlayOnce(Clip);
    }

    public void Validate(FieldErrors errors)
    {
        errors.Range(nameof(Volume), Volume, 0f, 1f);
        errors.Range(nameof(PositionalBlend), PositionalBlend, 0f, 1f);
        errors.Above(nameof(StrideLength), StrideLength, 0.1f);
        errors.Above(nameof(MaxDistance), MaxDistance, 1f);
        if (!string.IsNullOrEmpty(Clip) && !SoundBank.Shared.Lists(Clip))
            errors.Add(nameof(Clip), $"unknown clip \"{Clip}\" (not in {SoundBank.FileName})");
    }
}
