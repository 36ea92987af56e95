/*
 * Warns the player of damage, low health and nearby grenades. BuildThreat makes the edge images
 * and a fixed set of grenade icons, which StepThreat then updates each frame without creating
 * more. OnHurt runs when the player's Health reports damage and writes Flash; StepThreat fades
 * Flash, combines it with LowTint for each edge, and calls ShowGrenades. ClearThreat hides it all
 * when the HUD is disabled.
 */
using System.Numerics;
using Breachline.Engine.Data;
using Breachline.Engine.Scenes;
using Breachline.Engine.UI;
using Breachline.Kit.Characters;
using Breachline.Kit.Effects;

namespace Breachline.Game;

// Danger to the player: the flash on the edge toward a shooter, the shake, the low-health tint
// and the health bar's colour.
public sealed partial class HudFeedback
{
    /// <summary>Seconds a hit's edge flash takes to fade.</summary>
    public const float FlashSeconds = 0.6f;

    static readonly Color FlashColor = new(0.9f, 0.08f, 0.05f);

    /// <summary>Grenades on the ground within this many metres of the player get an icon with their fuse on the HUD.</summary>
    public const float GrenadeWarningReach = 9f;

    static readonly Color GrenadeIconColor = new(1f, 0.35f, 0.2f);

    /// <summary>
    /// Indexed by ScreenEdge, as is Flash, so the two must stay the same length.
    /// </summary>
    readonly UiImage?[] Edges = new UiImage?[4];
    /// <summary>
    /// A pool of three, so at most three grenades are marked at once; GrenadeFuses holds the ring
    /// of the icon at the same index.
    /// </summary>
    readonly UiImage?[] GrenadeIcons = new UiImage?[3];
    readonly UiImage?[] GrenadeFuses = new UiImage?[3];
    readonly List<FuseMarker> Markers = new();
    readonly float[] Flash = new float[4];
    /// <summary>
    /// Tint strength shared by all four edges, worked out anew each frame; 0 unless the player is
    /// alive and low on health.
    /// </summary>
    float LowTint;

    /// <summary>How strongly edge <paramref name="edge"/> shows now, 0 … 1 (a hit's flash or the low-health tint).</summary>
    public float EdgeAlpha(ScreenEdge edge) => Edges[(int)edge] is { } image && image.Owner.IsActive ? image.Color.A : 0f;

    /// <summary>The edge the last hit on the player flashed.</summary>
    public ScreenEdge LastHitEdge { get; private set; }

    void BuildThreat()
    {
        Edges[(int)ScreenEdge.Left] = Edge("Edge Left", new(0f, 0f), new(0f, 1f), new(180f, 0f), new(0f, 0.5f), "edge_left");
        Edges[(int)ScreenEdge.Right] = Edge("Edge Right", new(1f, 0f), new(1f, 1f), new(180f, 0f), new(1f, 0.5f), "edge_right");
        Edges[(int)ScreenEdge.Top] = Edge("Edge Top", new(0f, 0f), new(1f, 0f), new(0f, 130f), new(0.5f, 0f), "edge_top");
        Edges[(int)ScreenEdge.Bottom] = Edge("Edge Bottom", new(0f, 1f), new(1f, 1f), new(0f, 130f), new(0.5f, 1f), "edge_bottom");
        for (var i = 0; i < GrenadeIcons.Length; i++)
        {
            // Both anchors are zero, so Offset is measured from the screen area's corner, which
            // ShowGrenades relies on to place the icon.
            var icon = Image(Widget("Grenade Warning", Vector2.Zero, Vector2.Zero, new(54f, 54f), Vector2.Zero), "grenade", GrenadeIconColor);
            var fuse = Image(Widget("Fuse", Vector2.Zero, Vector2.One, new(22f, 22f), Vector2.Zero, icon.Owner.Transform), "ring", GrenadeIconColor);
            fuse.FillMode = UiFillMode.Radial;
            icon.Owner.IsActive = false;
            GrenadeIcons[i] = icon;
            GrenadeFuses[i] = fuse;
        }
        // Beneath the other widgets and the controls: the edges are drawn first.
        for (var i = Edges.Length - 1; i >= 0; i--) Edges[i]!.Owner.Transform.SetSiblingIndex(0);
    }

    UiImage Edge(string name, Vector2 min, Vector2 max, Vector2 size, Vector2 pivot, string icon)
    {
        var image = Image(Widget(name, min, max, size, Vector2.Zero, pivot: pivot), icon, FlashColor.WithAlpha(0f));
        image.Owner.IsActive = false;
        return image;
    }

    void OnHurt(Health health, HitInfo hit)
    {
        // Hits without damage on a dead player are ignored; the killing hit still flashes, as its
        // damage is above zero.
        if (health.IsDead && hit.Damage <= 0f) return;
        var manager = GameplayManager.Instance;
        var camera = Camera(manager);
        var view = manager?.mainCamera is { } cam && cam.IsAlive() ? cam.Transform : null;
        if (view is null) return;
        // A living attacker gives the direction. Failing that, the source is put 10 units back
        // along the shot; the length test keeps a zero direction from being normalised into NaN.
        // The hit point is the last resort.
        var from = hit.Attacker.IsAlive() ? hit.Attacker!.Transform.Position
            : hit.Direction.LengthSquared() > 1e-8f ? hit.Point - Vector3.Normalize(hit.Direction) * 10f
            : hit.Point;
        LastHitEdge = FeedbackLook.EdgeToward(view.Forward, from - view.Position);
        Flash[(int)LastHitEdge] = 1f;
        // A hit for 10 of 100 health shakes at 0.25 + 0.1 × 6 = 0.85, and from 12.5 up the shake
        // stays at 1. A maximum of zero counts as no share and gives 0.25.
        var share = health.MaxHealth > 0f ? hit.Damage / health.MaxHealth : 0f;
        if (ShakesCamera) camera?.Shake(Math.Clamp(0.25f + share * 6f, 0.25f, 1f));
    }

    void StepThreat(GameplayManager? manager, float dt)
    {
        var health = manager?.character;
        // Missing health or a zero maximum reads as full, so no tint shows.
        var share = health is { MaxHealth: > 0f } h ? Math.Clamp(h.CurrentHealth / h.MaxHealth, 0f, 1f) : 1f;
        var pulse = 0.5f + 0.5f * MathF.Sin(Time * MathF.PI * 2f * 1.4f);
        var low = health is { IsDead: false } && share <= FeedbackLook.LowHealthShare;
        // The pulse moves the tint between 0.22 and 0.40, and falling health adds up to 0.25, so
        // it peaks at 0.65.
        LowTint = low ? 0.22f + 0.18f * pulse + 0.25f * (1f - share / FeedbackLook.LowHealthShare) : 0f;
        for (var i = 0; i < Edges.Length; i++)
        {
            Flash[i] = MathF.Max(0f, Flash[i] - dt / FlashSeconds);
            // The stronger of the two wins rather than their sum, so a fresh flash at 0.85 still
            // stands out over the strongest tint.
            var a = MathF.Min(1f, MathF.Max(Flash[i] * 0.85f, LowTint));
            var edge = Edges[i]!;
            Show(edge.Owner, a > 0.001f);
            edge.Color = FlashColor.WithAlpha(a);
        }
        ShowGrenades(manager);
        if (UIManager.Instance?.healthbar is { } bar && health is not null)
        {
            var color = FeedbackLook.HealthColor(share);
            bar.Color = low ? color.WithAlpha(0.55f + 0.45f * pulse) : color;
        }
    }

    /// <summary>How many grenade warnings are on screen now.</summary>
    public int GrenadeWarnings
    {
        get
        {
            var n = 0;
            foreach (var icon in GrenadeIcons)
                if (icon is { Owner.IsActive: true }) n++;
            return n;
        }
    }

    // An icon over each grenade lying near the player, its ring the fuse still to burn.
    void ShowGrenades(GameplayManager? manager)
    {
        FuseMarker.ShownIn(Scene, Markers);
        var player = manager?.character?.Transform.Position;
        var camera = Scene.Drawing.MainCamera;
        var scale = Owner.FindAbove<UiRoot>()?.Scale ?? 1f;
        // Index of the next free icon; grenades skipped below do not use one up.
        var used = 0;
        for (var i = 0; i < Markers.Count && used < GrenadeIcons.Length; i++)
        {
            var at = Markers[i].Transform.Position;
            // Without a player or camera every marker is skipped, and the last loop hides all the
            // icons.
            if (player is null || camera is null || Vector3.Distance(at, player.Value) > GrenadeWarningReach) continue;
            if (!FeedbackLook.ToScreen(camera.Pose, at + new Vector3(0f, 0.4f, 0f), Scene.Ui.Width, Scene.Ui.Height, out var pixel)) continue;
            var icon = GrenadeIcons[used]!;
            // The margin is in layout units and the clamp in pixels. At scale 2 on a 1920-pixel
            // width, x is held to 80 … 1840, and the division below turns that into offsets of 40
            // … 920.
            var margin = 40f * scale;
            pixel = Vector2.Clamp(pixel, new Vector2(margin), new Vector2(Scene.Ui.Width - margin, Scene.Ui.Height - margin));
            icon.Owner.Find<UiRect>()!.Offset = pixel / MathF.Max(scale, 1e-3f);
            GrenadeFuses[used]!.Fill = Markers[i].FuseLeft;
            Show(icon.Owner, true);
            used++;
        }
        // Hides icons left over from earlier frames, when more grenades were near.
        for (var i = used; i < GrenadeIcons.Length; i++) Show(GrenadeIcons[i]!.Owner, false);
    }

    void ClearThreat()
    {
        for (var i = 0; i < GrenadeIcons.Length; i++) Show(GrenadeIcons[i]?.Owner, false);
        for (var i = 0; i < Edges.Length; i++)
        {
            // Zeroed as well as hidden, or StepThreat would resume the old flash once the HUD is
            // enabled again.
            Flash[i] = 0f;
            Show(Edges[i]?.Owner, false);
        }
    }
}
