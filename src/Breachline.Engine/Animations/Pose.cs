using System.Numerics;
using Breachline.Engine.Scenes;

namespace Breachline.Engine.Animations;

/// <summary>
/// The local positions, rotations and scales of a controller's rig parts for one frame. A state
/// starts from the rig's rest pose each frame and changes only the parts it moves.
/// </summary>
public sealed class Pose
{
    internal readonly Vector3[] Positions;
    internal readonly Quaternion[] Rotations;
    internal readonly Vector3[] Scales;
    readonly Pose? rest;

    internal Pose(int parts, Pose? rest)
    {
        Positions = new Vector3[parts];
        Rotations = new Quaternion[parts];
        Scales = new Vector3[parts];
        this.rest = rest;
    }

    public Vector3 Position(RigPart part) => Positions[part.Index];
    public Quaternion Rotation(RigPart part) => Rotations[part.Index];
    public Vector3 Scale(RigPart part) => Scales[part.Index];

    public void SetPosition(RigPart part, Vector3 localPosition) => Positions[part.Index] = localPosition;
    public void SetRotation(RigPart part, Quaternion localRotation) => Rotations[part.Index] = localRotation;

    /// <summary>Moves the part by <paramref name="offset"/> from its rest position.</summary>
    public void Offset(RigPart part, Vector3 offset) => Positions[part.Index] = RestPosition(part) + offset;

    /// <summary>Turns the part by Euler <paramref name="degrees"/> from its rest rotation.</summary>
    public void Turn(RigPart part, Vector3 degrees) => Rotations[part.Index] = RestRotation(part) * Transform.FromEuler(degrees);

    public Vector3 RestPosition(RigPart part) => (rest ?? this).Positions[part.Index];
    public Quaternion RestRotation(RigPart part) => (rest ?? this).Rotations[part.Index];

    internal void CopyFrom(Pose other)
    {
        other.Positions.CopyTo(Positions, 0);
        other.Rotations.CopyTo(Rotations, 0);
        other.Scales.CopyTo(Scales, 0);
    }

    /// <summary>This pose moved <paramref name="weight"/> (0..1) of the way from <paramref name="from"/> toward itself.</summary>
    internal void BlendFrom(Pose from, float weight)
    {
        for (var i = 0; i < Positions.Length; i++)
        {
            Positions[i] = Vector3.Lerp(from.Positions[i], Positions[i], weight);
            Rotations[i] = Quaternion.Slerp(from.Rotations[i], Rotations[i], weight);
            Scales[i] = Vector3.Lerp(from.Scales[i], Scales[i], weight);
        }
    }
}
