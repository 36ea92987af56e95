namespace Breachline.Engine.Animations;

/// <summary>
/// A handle to one named child object a <see cref="PoseController"/> poses (an arm, a head, a
/// popup panel). Obtained from <see cref="PoseController.Part"/> while the controller is defined.
/// </summary>
public readonly record struct RigPart(int Index, string Name);
