using System.Numerics;
using Breachline.Engine.Data;
using Breachline.Engine.Loading;
using Breachline.Engine.Rendering;
using Breachline.Engine.Scenes;
using Breachline.Kit.Control;

namespace Breachline.Kit.Effects;

/// <summary>
/// Draws the throw the player holds ready: a row of glowing beads along the <see cref="PlayerHands.AimPath"/>
/// and a ring where it lands, so the player sees where the grenade will go before letting it fly.
/// The beads are made once and reused; nothing shows without a grenade ready.
/// </summary>
public sealed class ThrowArcDisplay : Component, IValidated
{
    /// <summary>Beads at most along the path.</summary>
    public int Beads = 24;

    /// <summary>Every how many points of the path a bead sits.</summary>
    public int Every = 2;

    public Color BeadColor = new(1f, 0.9f, 0.4f);

    public Color LandingColor = new(1f, 0.78f, 0.25f, 0.85f);

    /// <summary>Diameter of the landing ring, in metres.</summary>
    public float LandingSize = 1.2f;

    PlayerHands? control;
    Visual[] beads = [];
    Visual? landing;

    /// <summary>Beads shown this frame.</summary>
    public int BeadsShown { get; private set; }

    /// <summary>Whether the landing ring shows this frame.</summary>
    public bool LandingShown => landing is { Visible: true };

    /// <summary>Where the landing ring lies (meaningful while it shows).</summary>
    public Vector3 LandingPoint => landing?.Transform.Position ?? default;

    protected override void OnStarted()
    {
        control = Owner.Find<PlayerHands>();
        beads = new Visual[Math.Clamp(Beads, 1, 64)];
        for (var i = 0; i < beads.Length; i++)
        {
            var bead = Scene.CreateObject($"{Owner.Name} Throw Bead {i}").AddComponent<Visual>();
            bead.Shape = ShapeKind.Sphere;
            bead.Size = new Vector3(0.11f);
            bead.Glow = 1f;
            bead.CastsShadow = false;
            bead.Visible = false;
            beads[i] = bead;
        }
        landing = Scene.CreateObject($"{Owner.Name} Throw Landing").AddComponent<Visual>();
        landing.Shape = ShapeKind.Cylinder;
        landing.Size = new Vector3(LandingSize, 0.01f, LandingSize);
        landing.Glow = 0.9f;
        landing.CastsShadow = false;
        landing.Visible = false;
    }

    // After the controller has traced this frame's path.
    protected override void OnLateFrame()
    {
        var path = control is { IsActiveAndEnabled: true } c ? c.AimPath : null;
        var shown = 0;
        if (path is { Count: > 1 })
        {
            var every = Math.Max(1, Every);
            // The first few points are inside the character's own arm.
            for (var i = every * 2; i < path.Count - 1 && shown < beads.Length; i += every)
            {
                var bead = beads[shown++];
                bead.Transform.Position = path[i];
                bead.Color = BeadColor;
                bead.Visible = true;
            }
        }
        for (var i = shown; i < beads.Length; i++) beads[i].Visible = false;
        BeadsShown = shown;
        if (landing is null) return;
        var lands = path is { Count: > 1 } && control!.AimPathLands;
        landing.Visible = lands;
        if (!lands) return;
        landing.Transform.Position = path![^1] + new Vector3(0f, 0.03f, 0f);
        landing.Color = LandingColor;
    }

    protected override void OnDisabled()
    {
        foreach (var bead in beads)
            if (bead.IsAlive()) bead.Visible = false;
        if (landing.IsAlive()) landing!.Visible = false;
        BeadsShown = 0;
    }

    protected override void OnDestroyed()
    {
        foreach (var bead in beads)
            if (bead.IsAlive()) Owner.Scene?.Destroy(bead.Owner);
        if (landing.IsAlive()) Owner.Scene?.Destroy(landing!.Owner);
    }

    public void Validate(FieldErrors errors)
    {
        errors.Range(nameof(Beads), Beads, 1, 64, "a count");
        errors.AtLeast(nameof(Every), Every, 1, "a count");
        errors.Above(nameof(LandingSize), LandingSize, 0f, "metres");
    }
}
