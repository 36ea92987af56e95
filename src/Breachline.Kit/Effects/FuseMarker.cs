using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;

namespace Breachline.Kit.Effects;

/// <summary>
/// The danger marker of a burning grenade, laid on the ground where it came to rest: the
/// <see cref="Fuse"/> child shrinks as the fuse runs out, and the markers on the ground can be
/// listed (<see cref="ShownIn"/>) so the HUD can point the player at them.
/// </summary>
public sealed class FuseMarker : Component, IValidated
{
    // Per scene, held weakly: a scene thrown away whole (a test's host) never disables its objects one by one.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Scene, List<FuseMarker>> shown = new();

    /// <summary>The part that shrinks from full size to nothing as the fuse burns; none leaves the marker as it is.</summary>
    public Transform? Fuse;

    System.Numerics.Vector3 fullScale = System.Numerics.Vector3.One;

    /// <summary>Fills <paramref name="into"/> (cleared first) with the markers on the ground in <paramref name="scene"/> now.</summary>
    public static void ShownIn(Scene scene, List<FuseMarker> into)
    {
        into.Clear();
        if (shown.TryGetValue(scene, out var list)) into.AddRange(list);
    }

    /// <summary>The share of the fuse still to burn, 1 when it lands … 0 at the blast.</summary>
    public float FuseLeft { get; private set; } = 1f;

    protected override void OnCreated()
    {
        if (Fuse.IsAlive()) fullScale = Fuse!.LocalScale;
    }

    protected override void OnEnabled() => shown.GetOrCreateValue(Scene).Add(this);

    protected override void OnDisabled()
    {
        if (shown.TryGetValue(Scene, out var list)) list.Remove(this);
    }

    /// <summary>Shows <paramref name="share"/> of the fuse left (held within 0..1).</summary>
    public void ShowFuse(float share)
    {
        FuseLeft = float.IsFinite(share) ? Math.Clamp(share, 0f, 1f) : 0f;
        if (Fuse.IsAlive()) Fuse!.LocalScale = (fullScale * (0.05f + 0.95f * FuseLeft)) with { Y = fullScale.Y };
    }

    public void Validate(FieldErrors errors) { }
}
