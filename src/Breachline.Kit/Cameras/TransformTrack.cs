using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;

namespace Breachline.Kit.Cameras;

/// <summary>One object a cut-scene moves: its local pose follows <see cref="Keys"/> in the track's time.</summary>
[SceneRecord]
public sealed class TransformTrack
{
    public Transform? Target;
    public PoseKey[] Keys = [];
}
