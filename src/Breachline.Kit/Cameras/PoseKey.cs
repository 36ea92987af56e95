using System.Numerics;
using Breachline.Engine.Loading;

namespace Breachline.Kit.Cameras;

/// <summary>
/// One key of a keyframed path: at <see cref="Time"/> seconds the object stands at
/// <see cref="Position"/> turned by <see cref="Rotation"/> (Euler degrees in scene files), both in
/// its parent's space as the scene file places objects.
/// </summary>
[SceneRecord]
public sealed class PoseKey
{
    public float Time;
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
}
