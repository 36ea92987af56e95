namespace Breachline.Engine.Effects;

/// <summary>
/// Where live particles are kept: in the world (a moving gun leaves its smoke behind) or relative
/// to the emitter's object (a flame that travels with its torch).
/// </summary>
public enum ParticleSpace { World, Local }
