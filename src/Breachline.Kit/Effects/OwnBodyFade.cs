using System.Numerics;
using Breachline.Engine.Data;
using Breachline.Engine.Loading;
using Breachline.Engine.Rendering;
using Breachline.Engine.Scenes;
using Breachline.Kit.Cameras;
using Breachline.Kit.Control;

namespace Breachline.Kit.Effects;

/// <summary>
/// Keeps the player's own character out of his way: drawn see-through when the camera comes
/// within <see cref="FadeDistance"/> of him (a wall behind pulled it in), and not drawn at all
/// while zoomed in, so neither his helmet nor his rifle fills the scope.
/// </summary>
public sealed class OwnBodyFade : Component, IValidated
{
    /// <summary>Nearer than this, in metres, the character starts to fade.</summary>
    public float FadeDistance = 1f;

    /// <summary>How see-through he gets at the nearest.</summary>
    public float NearestAlpha = 0.25f;

    /// <summary>From this far into the zoom (0 … 1) the character is not drawn.</summary>
    public float HiddenFromZoom = 0.5f;

    const float Nearest = 0.3f;

    Visual[] parts = [];
    Color[] colours = [];
    OrbitCamera? camera;

    /// <summary>
    /// Set while the camera shows something else up close through a narrowed view (a fall held
    /// on at the end of a fight): the character is not drawn then, as in the zoom.
    /// </summary>
    public bool LookingAway { get; set; }

    /// <summary>The opacity the character is drawn with now (0 while hidden for the zoom).</summary>
    public float Opacity { get; private set; } = 1f;

    protected override void OnStarted()
    {
        camera = Owner.Find<PlayerInput>()?.Camera;
        var found = Owner.FindAllBelow<Visual>(includeInactive: true);
        parts = found.ToArray();
        colours = new Color[parts.Length];
        for (var i = 0; i < parts.Length; i++) colours[i] = parts[i].Color;
    }

    protected override void OnLateFrame()
    {
        if (!camera.IsAlive()) return;
        var hidden = LookingAway || camera!.ZoomAmount >= HiddenFromZoom && camera.Zoomed;
        var alpha = 1f;
        if (!hidden)
        {
            var d = DistanceToBody(camera.Pose.Position);
            if (d < FadeDistance)
                alpha = NearestAlpha + (1f - NearestAlpha) * Math.Clamp((d - Nearest) / MathF.Max(1e-3f, FadeDistance - Nearest), 0f, 1f);
        }
        var opacity = hidden ? 0f : alpha;
        if (opacity == Opacity) return;
        Opacity = opacity;
        for (var i = 0; i < parts.Length; i++)
        {
            if (!parts[i].IsAlive()) continue;
            parts[i].Visible = !hidden;
            parts[i].Color = colours[i].WithAlpha(colours[i].A * alpha);
        }
    }

    protected override void OnDisabled()
    {
        Opacity = 1f;
        for (var i = 0; i < parts.Length; i++)
        {
            if (!parts[i].IsAlive()) continue;
            parts[i].Visible = true;
            parts[i].Color = colours[i];
        }
    }

    // From the camera to the nearest point of the body's upright axis, feet to head.
    float DistanceToBody(Vector3 eye)
    {
        var feet = Transform.Position;
        var head = feet + new Vector3(0f, 1.8f, 0f);
        var t = Math.Clamp((eye.Y - feet.Y) / 1.8f, 0f, 1f);
        return Vector3.Distance(eye, Vector3.Lerp(feet, head, t));
    }

    public void Validate(FieldErrors errors)
    {
        errors.Above(nameof(FadeDistance), FadeDistance, Nearest, "metres");
        errors.Range(nameof(NearestAlpha), NearestAlpha, 0f, 1f);
        errors.Range(nameof(HiddenFromZoom), HiddenFromZoom, 0f, 1f);
    }
}
