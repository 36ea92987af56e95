using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;
using Breachline.Kit.Cameras;

namespace Breachline.Kit.CutScenes;

/// <summary>One object a cut-scene moves: its local pose follows <see cref="Keys"/> in the track's time.</summary>
[SceneRecord]
public sealed class TransformTrack
{
    public Transform? Target;
    public PoseKey[] Keys = [];
}
