using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;

namespace Breachline.Game;

/// <summary>A cut-scene a location plays when it is cleared: whether it plays, for how long, and the object that plays while active.</summary>
[SceneRecord]
public sealed class CutSceneInfo
{
    public bool hasCutScene;
    public float duration = 5f;
    public SceneObject? cutScene;
}
