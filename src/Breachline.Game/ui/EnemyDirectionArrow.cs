using System.Numerics;
using Breachline.Engine.Animations;
using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;
using Breachline.Engine.UI;

namespace Breachline.Game;

/// <summary>
/// The arrow that tells where the shots come from: the first child of the HUD's enemy-direction
/// indicator. The trigger "state" on its animation (fired by
/// <see cref="UIManager.showEnemyDirectionColor"/> at each hit) shows it at once, fully; it stays
/// while hits keep coming and fades out over <see cref="FadeSeconds"/> after the last one's
/// <see cref="HoldSeconds"/>, through the <see cref="UiGroup"/> on its object, so the designer's
/// colour on its image is left alone. It sits <see cref="Radius"/> from the indicator's centre on
/// the side the indicator is turned to (its turn about the screen's depth axis: 0 straight ahead,
/// the arrow above the crosshair; negative for a shooter on the right) and points outward, toward the shooter.
/// While the last attacker keeps firing (<see cref="AttackerFiring"/> at each of his shots, hit or
/// miss) it stays fully shown and pulses in size; <see cref="FiringHoldSeconds"/> after his last
/// shot it settles and fades out at once: that wait was its hold.
/// </summary>
public sealed class EnemyDirectionArrow : Component, IValidated
{
    /// <summary>The controller the arrow's animation runs: it declares the trigger "state" and poses nothing.</summary>
    public const string ControllerName = "EnemyDirection";

    /// <summary>Distance from the indicator's centre (the crosshair) to the arrow's centre, in reference units.</summary>
    public float Radius = 120f;

    /// <summary>Scaled seconds the arrow stays fully shown after a hit.</summary>
    public float HoldSeconds = 0.8f;

    /// <summary>Scaled seconds it then takes to fade out.</summary>
    public float FadeSeconds = 0.7f;

    /// <summary>Scaled seconds after the attacker's last shot during which he still counts as firing.</summary>
    public float FiringHoldSeconds = 1.2f;

    /// <summary>Pulses per second while the attacker fires.</summary>
    public float PulseRate = 3f;

    /// <summary>How much larger the arrow grows at the top of a pulse (0.3: 30 % larger).</summary>
    public float PulseGrowth = 0.35f;

    Animation? Animator;
    UiGroup? Group;
    UiRect? Rect;
    UiImage? Image;
    float ShownLeft;
    float FiringLeft;
    float PulseTime;
    Vector2 BaseSize;

    /// <summary>The arrow's size now against its designed size: 1 at rest, above 1 during a pulse.</summary>
    public float Pulse { get; private set; } = 1f;

    /// <summary>Whether the last attacker counts as firing now, so the arrow pulses.</summary>
    public bool IsPulsing => FiringLeft > 0f;

    /// <summary>The arrow under the HUD's enemy-direction <paramref name="indicator"/>, or null.</summary>
    public static EnemyDirectionArrow? Under(SceneObject? indicator) =>
        indicator.IsAlive() && indicator!.Transform.ChildCount > 0 ? indicator.Transform.GetChild(0).Owner.Find<EnemyDirectionArrow>() : null;

    /// <summary>The last attacker fired again: the arrow stays up and pulses.</summary>
    public void AttackerFiring()
    {
        if (FiringLeft <= 0f) PulseTime = 0f;
        FiringLeft = FiringHoldSeconds;
        ShownLeft = HoldSeconds + FadeSeconds;
    }

    /// <summary>How much of the arrow shows now, from 0 (hidden) to 1.</summary>
    public float Shown => Group?.Alpha ?? 0f;

    /// <summary>Makes the "EnemyDirection" controller known by name; safe to call any number of times.</summary>
    public static void RegisterController() => PoseControllers.Register(ControllerName, static () => new FlashController());

    protected override void OnEnabled()
    {
        Animator ??= Owner.Find<Animation>();
        Group ??= Owner.Find<UiGroup>();
        Rect ??= Owner.Find<UiRect>();
        Image ??= Owner.Find<UiImage>();
        if (Rect != null && BaseSize == Vector2.Zero) BaseSize = Rect.Size;
    }

    // Late: the gameplay step turns the indicator during the frame, and the arrow follows it in the same frame.
    protected override void OnLateFrame()
    {
        if (Animator != null && Animator.IsFired("state"))
        {
            Animator.ResetTrigger("state");
            ShownLeft = HoldSeconds + FadeSeconds;
        }
        else if (FiringLeft > 0f) ShownLeft = HoldSeconds + FadeSeconds;
        else ShownLeft = MathF.Max(0f, ShownLeft - Clock.Delta);
        PulseWhileFiring();
        if (Group != null) Group.Alpha = FadeSeconds > 0f ? MathF.Min(1f, ShownLeft / FadeSeconds) : ShownLeft > 0f ? 1f : 0f;
        Place();
    }

    void PulseWhileFiring()
    {
        if (FiringLeft > 0f)
        {
            FiringLeft = MathF.Max(0f, FiringLeft - Clock.Delta);
            if (FiringLeft == 0f) ShownLeft = MathF.Min(ShownLeft, FadeSeconds);
            PulseTime += Clock.Delta;
            // Starts at rest and swells: each pulse reads as a beat, not a jump.
            Pulse = 1f + PulseGrowth * 0.5f * (1f - MathF.Cos(2f * MathF.PI * PulseRate * PulseTime));
        }
        else Pulse = 1f;
        if (Rect != null && BaseSize != Vector2.Zero) Rect.Size = BaseSize * Pulse;
    }

    void Place()
    {
        if (Owner.Parent is not { } indicator) return;
        var turn = Transform.ToEuler(indicator.Transform.Rotation).Z * MathF.PI / 180f;
        // Screen y runs down: a turn of 0 puts the arrow above the centre, a positive turn to the left.
        var outward = new Vector2(-MathF.Sin(turn), -MathF.Cos(turn));
        if (Rect != null) Rect.Offset = outward * Radius;
        // The arrow icon points along +x; turned clockwise on screen to point outward.
        if (Image != null) Image.Turn = MathF.Atan2(outward.Y, outward.X) * 180f / MathF.PI;
    }

    public void Validate(FieldErrors errors)
    {
        errors.AtLeast(nameof(Radius), Radius, 0f);
        errors.AtLeast(nameof(HoldSeconds), HoldSeconds, 0f, "seconds");
        errors.AtLeast(nameof(FadeSeconds), FadeSeconds, 0f, "seconds");
        errors.AtLeast(nameof(FiringHoldSeconds), FiringHoldSeconds, 0f, "seconds");
        errors.AtLeast(nameof(PulseRate), PulseRate, 0f);
        errors.AtLeast(nameof(PulseGrowth), PulseGrowth, 0f);
    }

    sealed class FlashController : PoseController
    {
        public FlashController()
        {
            DeclareTrigger("state");
            AddState("Still");
        }
    }
}
