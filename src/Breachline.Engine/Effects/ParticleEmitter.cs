using System.Numerics;
using Breachline.Engine.Data;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Loading;
using Breachline.Engine.Rendering;
using Breachline.Engine.Scenes;

namespace Breachline.Engine.Effects;

/// <summary>
/// Sprays particles from its object along its forward: a burst when played, a steady rate while
/// playing, each particle flying for its lifetime under gravity and drag while its size and colour
/// move from start to end values. Particles live in a fixed pool of <see cref="MaxCount"/>; past
/// that, new ones are dropped. Simulated in scaled time, so a paused game freezes its effects.
/// One-shot effects set <see cref="DestroyWhenDone"/> and remove their object once every emitter
/// on it and below it has finished.
/// </summary>
public sealed class ParticleEmitter : Component, IValidated
{
    /// <summary>The most particles a pool may be asked to hold.</summary>
    public const int PoolLimit = 10000;

    /// <summary>Particles emitted at once by <see cref="Play"/>.</summary>
    public int BurstCount = 10;

    /// <summary>Particles per second while playing (0: bursts only).</summary>
    public float Rate;

    /// <summary>Seconds the rate emission lasts after <see cref="Play"/>; 0 until <see cref="Stop"/>.</summary>
    public float Duration;

    /// <summary>Seconds each particle lives, drawn between [min, max].</summary>
    public Vector2 Lifetime = new(0.5f, 1f);

    /// <summary>Launch speed in m/s, drawn between [min, max].</summary>
    public Vector2 Speed = new(1f, 3f);

    /// <summary>Half-angle in degrees of the cone around the forward axis particles leave in; 180 sprays every way.</summary>
    public float ConeAngle = 25f;

    /// <summary>Particles start anywhere within this radius of the object.</summary>
    public float EmitRadius;

    /// <summary>Downward acceleration in m/s²; negative makes smoke rise.</summary>
    public float Gravity;

    /// <summary>Fraction of speed lost per second (air resistance for smoke and dust).</summary>
    public float Drag;

    public float StartSize = 0.2f;
    public float EndSize = 0.05f;
    public Color StartColor = Color.White;
    public Color EndColor = new(1f, 1f, 1f, 0f);

    public ParticleSpace Space;

    /// <summary>Size of the particle pool.</summary>
    public int MaxCount = 100;

    /// <summary>Plays each time the emitter is enabled.</summary>
    public bool PlayOnEnable;

    /// <summary>Destroys the object once played and finished, along with every emitter below it.</summary>
    public bool DestroyWhenDone;

    Particle[] pool = Array.Empty<Particle>();
    int alive;
    bool emitting, played;
    double emitElapsed;
    long emittedByRate;
    internal int worldIndex = -1;

    /// <summary>Particles alive now.</summary>
    public int LiveCount => alive;

    /// <summary>True while the rate emission runs.</summary>
    public bool IsEmitting => emitting;

    /// <summary>True while emitting or while any particle is still alive.</summary>
    public bool IsPlaying => emitting || alive > 0;

    /// <summary>Emits the burst and starts the rate emission.</summary>
    public void Play()
    {
        played = true;
        emitting = Rate > 0f;
        emitElapsed = 0;
        emittedByRate = 0;
        Emit(BurstCount);
    }

    /// <summary>Ends the emission; particles already alive fly out their lifetime.</summary>
    public void Stop() => emitting = false;

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => alive = 0;

    /// <summary>Emits up to <paramref name="count"/> particles now, as many as the pool has room for.</summary>
    public void Emit(int count)
    {
        if (count <= 0 || !Ready()) return;
        var n = Math.Min(count, MaxCount - alive);
        if (n <= 0) return;
        var world = Space == ParticleSpace.World;
        var matrix = world ? Transform.WorldMatrix : Matrix4x4.Identity;
        var rotation = world ? Transform.Rotation : Quaternion.Identity;
        var cosCone = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * (MathF.PI / 180f));
        for (var i = 0; i < n; i++)
        {
            ref var p = ref pool[alive++];
            // Uniform over the spherical cap, so a wide cone is not bunched at its axis.
            var cos = 1f - Random.Value * (1f - cosCone);
            var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
            var phi = Random.Value * 2f * MathF.PI;
            var dir = new Vector3(sin * MathF.Cos(phi), sin * MathF.Sin(phi), cos);
            var offset = EmitRadius > 0f ? Random.InsideUnitSphere() * EmitRadius : Vector3.Zero;
            p.Position = Vector3.Transform(offset, matrix);
            p.Velocity = Vector3.Transform(dir, rotation) * Random.Range(Speed.X, Speed.Y);
            p.Lifetime = Random.Range(Lifetime.X, Lifetime.Y);
            p.Age = 0f;
        }
    }

    /// <summary>Adds this emitter's live particles to <paramref name="list"/>, in world space.</summary>
    public void WriteTo(DrawList list)
    {
        if (alive == 0) return;
        var local = Space == ParticleSpace.Local;
        var matrix = local ? Transform.WorldMatrix : Matrix4x4.Identity;
        for (var i = 0; i < alive; i++)
        {
            ref readonly var p = ref pool[i];
            var t = p.Age / p.Lifetime;
            list.AddParticle(new ParticleDraw
            {
                Position = local ? Vector3.Transform(p.Position, matrix) : p.Position,
                Size = StartSize + (EndSize - StartSize) * t,
                Color = Color.Lerp(StartColor, EndColor, t),
            });
        }
    }

    protected internal override void OnEnabled()
    {
        Scene.Particles.Add(this);
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisabled()
    {
        Scene.Particles.Remove(this);
        emitting = false;
        alive = 0;
    }

    protected internal override void OnFrame()
    {
        var dt = Clock.Delta;
        if (dt > 0f)
        {
            Simulate(dt);
            if (emitting) EmitSteadily(dt);
        }
        if (DestroyWhenDone && played && !IsPlaying && SubtreeDone(Owner)) Destroy(Owner);
    }

    void Simulate(float dt)
    {
        var gravity = new Vector3(0f, -Gravity, 0f);
        if (Space == ParticleSpace.Local) gravity = Transform.InverseTransformDirection(gravity);
        var keep = MathF.Max(0f, 1f - Drag * dt);
        for (var i = alive - 1; i >= 0; i--)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last live particle takes the dead one's slot: the pool never shifts.
                p = pool[--alive];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
        }
    }

    void EmitSteadily(float dt)
    {
        emitElapsed += dt;
        var span = emitElapsed;
        if (Duration > 0f && span >= Duration)
        {
            span = Duration;
            emitting = false;
        }
        // Counting from the start of play, not frame by frame, keeps rounding from losing particles.
        var due = (long)(Rate * span + 1e-4);
        var n = (int)Math.Min(due - emittedByRate, int.MaxValue);
        emittedByRate = due;
        Emit(n);
    }

    bool SubtreeDone(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ParticleEmitter e && e != this && e.IsActiveAndEnabled && e.IsPlaying) return false;
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
            if (!SubtreeDone(t.GetChild(i).Owner)) return false;
        return true;
    }

    /// <summary>Sizes the pool and refuses settings code has broken since load (NaN, inverted ranges).</summary>
    bool Ready()
    {
        if (!float.IsFinite(Speed.X + Speed.Y + Lifetime.X + Lifetime.Y + ConeAngle + EmitRadius + Gravity + Drag) || !(Lifetime.X > 0f) || MaxCount < 1)
        {
            Log.ErrorOnce($"{Owner.Path}: ParticleEmitter has invalid settings (non-finite values, a lifetime not above 0 or no pool); it emits nothing");
            return false;
        }
        var size = Math.Min(MaxCount, PoolLimit);
        if (pool.Length != size)
        {
            var grown = new Particle[size];
            alive = Math.Min(alive, size);
            Array.Copy(pool, grown, alive);
            pool = grown;
        }
        return true;
    }

    public void Validate(FieldErrors errors)
    {
        errors.AtLeast(nameof(BurstCount), BurstCount, 0, "a count");
        errors.AtLeast(nameof(Rate), Rate, 0f);
        errors.AtLeast(nameof(Duration), Duration, 0f);
        if (!(Lifetime.X > 0f) || !(Lifetime.Y >= Lifetime.X)) errors.Add(nameof(Lifetime), $"expected [min, max] with 0 < min <= max, found [{Lifetime.X}, {Lifetime.Y}]");
        if (!(Speed.X >= 0f) || !(Speed.Y >= Speed.X)) errors.Add(nameof(Speed), $"expected [min, max] with 0 <= min <= max, found [{Speed.X}, {Speed.Y}]");
        errors.Range(nameof(ConeAngle), ConeAngle, 0f, 180f, "degrees");
        errors.AtLeast(nameof(EmitRadius), EmitRadius, 0f);
        errors.AtLeast(nameof(Drag), Drag, 0f);
        errors.AtLeast(nameof(StartSize), StartSize, 0f);
        errors.AtLeast(nameof(EndSize), EndSize, 0f);
        errors.Range(nameof(MaxCount), MaxCount, 1, PoolLimit, "a count");
    }
}
