using Breachline.Engine.Loading;
using Breachline.Engine.Rendering;
using Breachline.Engine.Scenes;

namespace Breachline.Kit.Cameras;

/// <summary>
/// Lets the scene's views take the main camera. It sits on the main camera's object; while it is
/// enabled the camera shows the highest-priority active <see cref="CameraView"/>, blending over
/// that view's blend time whenever the choice changes, and with no active view it blends back to
/// the <see cref="OrbitCamera"/> on the same object over <see cref="ReturnBlendTime"/>. Disabled,
/// it leaves the camera to the orbit camera. A blend starts from wherever the camera is at that
/// moment, so a change of view mid-blend never jumps.
/// </summary>
public sealed class CameraRig : Component, IValidated
{
    /// <summary>Scaled seconds the blend back to the orbit camera takes.</summary>
    public float ReturnBlendTime = 0.5f;

    ViewCamera? viewCamera;
    OrbitCamera? orbit;
    CameraPose from;
    float elapsed, duration;

    /// <summary>The view the camera shows or blends toward; null for the orbit camera.</summary>
    public CameraView? ActiveView { get; private set; }

    /// <summary>True while the camera is between two sources.</summary>
    public bool IsBlending => elapsed < duration;

    /// <summary>How far the current blend is, 0..1 (1 when settled).</summary>
    public float BlendProgress => duration > 0f ? Math.Clamp(elapsed / duration, 0f, 1f) : 1f;

    /// <summary>The pose the rig gave the camera last.</summary>
    public CameraPose Pose { get; private set; }

    protected override void OnEnabled()
    {
        viewCamera = Owner.Find<ViewCamera>() ?? Owner.FindBelow<ViewCamera>();
        orbit = Owner.Find<OrbitCamera>();
        // Whatever drove the camera until now (the orbit camera) is where blends start from.
        ActiveView = null;
        elapsed = duration = 0f;
        Pose = CurrentPose();
    }

    protected override void OnLateFrame()
    {
        var best = CameraViewList.For(Scene).Best();
        if (best != ActiveView)
        {
            from = Pose;
            ActiveView = best;
            elapsed = 0f;
            duration = best?.BlendTime ?? ReturnBlendTime;
        }
        else elapsed += Clock.Delta;

        var target = SourcePose();
        Pose = IsBlending ? CameraMath.Blend(from, target, CameraMath.SmoothStep(elapsed / duration)) : target;
        Transform.Position = Pose.Position;
        Transform.Rotation = Pose.Rotation;
        if (viewCamera.IsAlive()) viewCamera.FieldOfView = Pose.FieldOfView;
    }

    CameraPose SourcePose()
    {
        var near = viewCamera.IsAlive() ? viewCamera.Near : 0.1f;
        var far = viewCamera.IsAlive() ? viewCamera.Far : 500f;
        if (ActiveView != null) return ActiveView.Evaluate(near, far);
        if (orbit is { IsActiveAndEnabled: true })
        {
            orbit.UpdatePose();
            return orbit.Pose;
        }
        return CurrentPose();
    }

    CameraPose CurrentPose() => new()
    {
        Position = Transform.Position,
        Rotation = Transform.Rotation,
        FieldOfView = viewCamera.IsAlive() ? viewCamera.FieldOfView : 60f,
        Near = viewCamera.IsAlive() ? viewCamera.Near : 0.1f,
        Far = viewCamera.IsAlive() ? viewCamera.Far : 500f,
    };

    public void Validate(FieldErrors errors)
    {
        errors.AtLeast(nameof(ReturnBlendTime), ReturnBlendTime, 0f, "seconds");
    }
}
