using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;

namespace Breachline.Engine.Rendering;

/// <summary>
/// A camera the scene can be seen through. The first enabled camera marked <see cref="IsMain"/>
/// (in the order they were enabled) is the main camera whose pose goes into the draw list.
/// </summary>
public sealed class ViewCamera : Component, IValidated
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float Near = 0.1f;
    public float Far = 500f;
    public bool IsMain = true;

    /// <summary>The camera's pose and projection as the window host needs them.</summary>
    public CameraPose Pose => new()
    {
        Position = Transform.Position,
        Rotation = Transform.Rotation,
        FieldOfView = FieldOfView,
        Near = Near,
        Far = Far,
    };

    protected internal override void OnEnabled() => Scene.Drawing.AddCamera(this);

    protected internal override void OnDisabled() => Scene.Drawing.RemoveCamera(this);

    public void Validate(FieldErrors errors)
    {
        errors.Range(nameof(FieldOfView), FieldOfView, 0f, 180f, "degrees", minIncluded: false, maxIncluded: false);
        errors.Above(nameof(Near), Near, 0f);
        if (!float.IsFinite(Far) || Far <= Near) errors.Add(nameof(Far), $"expected a number above Near ({Near}), found {Far}");
    }
}
