using System.Numerics;
using Breachline.Engine.Loading;
using Breachline.Engine.Rendering;
using Breachline.Engine.Scenes;

namespace Breachline.Kit.Cameras;

/// <summary>
/// A place the main camera can look from (a location's approach camera, a cut-scene shot). While
/// its object is active and a <see cref="CameraRig"/> is enabled, the view with the highest
/// <see cref="Priority"/> takes the main camera, blending in over <see cref="BlendTime"/>. The
/// view's pose is its own object's: moved along <see cref="Path"/> from the moment it became
/// active, then put at <see cref="Follow"/> plus <see cref="FollowOffset"/> and turned toward
/// <see cref="LookAt"/> when those are set.
/// </summary>
public sealed class CameraView : Component, IValidated
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    /// <summary>Higher wins; equal priorities go to the view activated last.</summary>
    public int Priority;

    /// <summary>Scaled seconds the main camera takes to blend into this view.</summary>
    public float BlendTime = 0.5f;

    /// <summary>An object the view keeps its position on, moved by <see cref="FollowOffset"/> (world space).</summary>
    public Transform? Follow;
    public Vector3 FollowOffset;

    /// <summary>An object the view keeps facing.</summary>
    public Transform? LookAt;

    /// <summary>Keys in scaled seconds since the view became active; empty leaves the object where it stands.</summary>
    public PoseKey[] Path = [];

    /// <summary>Runs the path again from the start once it ends.</summary>
    public bool LoopPath;

    /// <summary>Scaled seconds since the view became active.</summary>
    public float Time { get; private set; }

    internal long ActivationOrder;

    protected override void OnEnabled()
    {
        Time = 0f;
        CameraViewList.For(Scene).Add(this);
    }

    protected override void OnDisabled() => Owner.Scene?.GetService<CameraViewList>()?.Remove(this);

    protected override void OnFrame() => Time += Clock.Delta;

    /// <summary>Places the view's object for this moment and returns the pose a camera there has.</summary>
    public CameraPose Evaluate(float near, float far)
    {
        if (Path.Length > 0)
        {
            var end = PoseKeys.End(Path);
            var t = LoopPath && end > 0f ? Time % end : Time;
            if (PoseKeys.Sample(Path, t, out var position, out var rotation))
            {
                Transform.LocalPosition = position;
                Transform.LocalRotation = rotation;
            }
        }
        if (Follow.IsAlive()) Transform.Position = Follow.Position + FollowOffset;
        if (LookAt.IsAlive()) Transform.LookAt(LookAt.Position);
        return new CameraPose
        {
            Position = Transform.Position,
            Rotation = Transform.Rotation,
            FieldOfView = FieldOfView,
            Near = near,
            Far = far,
        };
    }

    public void Validate(FieldErrors errors)
    {
        OrbitCamera.Fov(errors, nameof(FieldOfView), FieldOfView);
        errors.AtLeast(nameof(BlendTime), BlendTime, 0f, "seconds");
        errors.Finite(nameof(FollowOffset), FollowOffset);
        PoseKeys.Check(errors, nameof(Path), Path);
    }
}
