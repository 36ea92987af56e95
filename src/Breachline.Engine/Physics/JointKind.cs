namespace Breachline.Engine.Physics;

/// <summary>How a <see cref="PhysicsJoint"/> lets its two bodies turn against each other.</summary>
public enum JointKind
{
    /// <summary>Turns about one axis only, between a lower and an upper angle (knee, elbow).</summary>
    Hinge,

    /// <summary>Swings freely inside a cone around the axis and twists a limited amount about it (shoulder, hip, neck).</summary>
    Cone,
}
