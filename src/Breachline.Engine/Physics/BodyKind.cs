namespace Breachline.Engine.Physics;

/// <summary>How a <see cref="PhysicsBody"/> moves.</summary>
public enum BodyKind
{
    /// <summary>Moved by the simulation: gravity, pushes and contacts; its transform follows.</summary>
    Dynamic,

    /// <summary>Moved by its transform (code, a path agent, an animation); it pushes dynamic bodies aside but is never pushed.</summary>
    Kinematic,

    /// <summary>Does not move on its own; still follows its transform when code moves it.</summary>
    Static,
}
