using System.Numerics;
using Breachline.Engine.Data;
using Breachline.Engine.Scenes;
using Breachline.Engine.UI;
using Breachline.Kit.Characters;

namespace Breachline.Game;

// Danger to the player: the flash on the edge toward a shooter, the shake, the low-health tint
// and the health bar's colour.
public sealed partial class HudFeedback
{
    /// <summary>Seconds a hit's edge flash takes to fade.</summary>
    public const float FlashSeconds = 0.6f;

    static readonly Color FlashColor = new(0.9f, 0.08f, 0.05f);

    readonly UiImage?[] Edges = new UiImage?[4];
    readonly float[] Flash = new float[4];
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
        if (health.IsDead && hit.Damage <= 0f) return;
        var manager = GameplayManager.Instance;
        var camera = Camera(manager);
        var view = manager?.mainCamera is { } cam && cam.IsAlive() ? cam.Transform : null;
        if (view is null) return;
        var from = hit.Attacker.IsAlive() ? hit.Attacker!.Transform.Position
            : hit.Direction.LengthSquared() > 1e-8f ? hit.Point - Vector3.Normalize(hit.Direction) * 10f
            : hit.Point;
        LastHitEdge = FeedbackLook.EdgeToward(view.Forward, from - view.Position);
        Flash[(int)LastHitEdge] = 1f;
        var share = health.MaxHealth > 0f ? hit.Damage / health.MaxHealth : 0f;
        if (ShakesCamera) camera?.Shake(Math.Clamp(0.25f + share * 6f, 0.25f, 1f));
    }

    void StepThreat(GameplayManager? manager, float dt)
    {
        var health = manager?.character;
        var share = health is { MaxHealth: > 0f } h ? Math.Clamp(h.CurrentHealth / h.MaxHealth, 0f, 1f) : 1f;
        var pulse = 0.5f + 0.5f * MathF.Sin(Time * MathF.PI * 2f * 1.4f);
        var low = health is { IsDead: false } && share <= FeedbackLook.LowHealthShare;
        LowTint = low ? 0.22f + 0.18f * pulse + 0.25f * (1f - share / FeedbackLook.LowHealthShare) : 0f;
        for (var i = 0; i < Edges.Length; i++)
        {
            Flash[i] = MathF.Max(0f, Flash[i] - dt / FlashSeconds);
            var a = MathF.Min(1f, MathF.Max(Flash[i] * 0.85f, LowTint));
            var edge = Edges[i]!;
            Show(edge.Owner, a > 0.001f);
            edge.Color = FlashColor.WithAlpha(a);
        }
        if (UIManager.Instance?.healthbar is { } bar && health is not null)
        {
            var color = FeedbackLook.HealthColor(share);
            bar.Color = low ? color.WithAlpha(0.55f + 0.45f * pulse) : color;
        }
    }

    void ClearThreat()
    {
        for (var i = 0; i < Edges.Length; i++)
        {
            Flash[i] = 0f;
            Show(Edges[i]?.Owner, false);
        }
    }
}
