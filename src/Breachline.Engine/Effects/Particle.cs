using System.Numerics;

namespace Breachline.Engine.Effects;

/// <summary>One pooled particle of an emitter, in world or emitter space.</summary>
internal struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
}
