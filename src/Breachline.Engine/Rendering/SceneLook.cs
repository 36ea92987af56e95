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
        if (errors.Finite(nameof(SunDirection), SunDirection) && SunDirection.LengthSquared() <= 1e-12f)
            errors.Add(nameof(SunDirection), $"expected a non-zero direction, found {SunDirection}");
        errors.AtLeast(nameof(FogNear), FogNear, 0f);
        if (errors.AtLeast(nameof(FogFar), FogFar, 0f) && FogFar > 0 && FogFar <= FogNear) errors.Add(nameof(FogFar), $"expected a number above FogNear ({FogNear}), or 0 for no fog, found {FogFar}");
    }
}
