using System.Numerics;
using Breachline.Engine.Scenes;

namespace Breachline.Game;

/// <summary>Keeps its object at a fixed offset from a target's position every frame, leaving its rotation alone.</summary>
public sealed class FollowObject : Component
{
    public Transform? target;
    public Vector3 offset;
    public Vector3 targetPos;

    protected override void OnFrame()
    {
        if (!target.IsAlive()) return;
        targetPos = target.Position;
        Transform.Position = targetPos + offset;
    }
}
