using System.Numerics;
using Breachline.Engine.Data;
using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;

namespace Breachline.Engine.Rendering;

/// <summary>
/// The lighting and atmosphere of a scene: sky colour, ambient light, the sun and fog. The first
/// enabled one is used; a scene without one is drawn with <see cref="LookSettings.Default"/>.
/// </summary>
public sealed class SceneLook : Component, IValidated
{
    static readonly LookSettings Defaults = LookSettings.Default;

    public Color Sky = Defaults.Sky;
    public Color Ambient = Defaults.Ambient;
    /// <summary>The direction the sunlight travels (pointing down for a sun above).</summary>
    public Vector3 SunDirection = Defaults.SunDirection;
    public Color SunColor = Defaults.SunColor;
    public Color FogColor = Defaults.FogColor;
    public float FogNear = Defaults.FogNear;
    /// <summary>Distance where fog is total; 0 turns fog off.</summary>
    public float FogFar = Defaults.FogFar;

    /// <summary>The settings as the draw list carries them, sun direction normalized.</summary>
    public LookSettings Settings
    {
        get
        {
            var sun = SunDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(SunDirection) : Defaults.SunDirection;
            return new LookSettings
            {
                Sky = Sky, Ambient = Ambient, SunDirection = sun, SunColor = SunColor,
                FogColor = FogColor, FogNear = FogNear, FogFar = FogFar,
            };
        }
    }

    protected internal override void OnEnabled() => Scene.Drawing.AddLook(this);

    protected internal override void OnDisabled() => Scene.Drawing.RemoveLook(this);

    public void Validate(FieldErrors errors)
    {
        LooksValidation.Finite(errors, nameof(SunDirection), SunDirection);
        if (LooksValidation.IsFinite(SunDirection) && SunDirection.LengthSquared() <= 1e-12f)
            errors.Add(nameof(SunDirection), "must not be zero");
        if (!float.IsFinite(FogNear) || FogNear < 0) errors.Add(nameof(FogNear), "must not be negative");
        if (!float.IsFinite(FogFar) || FogFar < 0) errors.Add(nameof(FogFar), "must not be negative");
        else if (FogFar > 0 && FogFar <= FogNear) errors.Add(nameof(FogFar), "must be greater than FogNear (or 0 for no fog)");
    }
}
