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

    Animation? Animator;
    UiGroup? Group;
    UiRect? Rect;
    UiImage? Image;
    float ShownLeft;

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
    }

    // Late: the gameplay step turns the indicator during the frame, and the arrow follows it in the same frame.
    protected override void OnLateFrame()
    {
        if (Animator != null && Animator.IsFired("state"))
        {
            Animator.ResetTrigger("state");
            ShownLeft = HoldSeconds + FadeSeconds;
        }
        else ShownLeft = MathF.Max(0f, ShownLeft - Clock.Delta);
        if (Group != null) Group.Alpha = FadeSeconds > 0f ? MathF.Min(1f, ShownLeft / FadeSeconds) : ShownLeft > 0f ? 1f : 0f;
        Place();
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
