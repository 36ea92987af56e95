using Breachline.Engine.Animations;
using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;
using Breachline.Engine.UI;

namespace Breachline.Game;

/// <summary>
/// Fades a piece of the HUD in while the bool "appear" of the animation on its object is set and
/// out when it is cleared (the zoom scope), through the <see cref="UiGroup"/> on the same object.
/// Faded out it takes no pointer, so the controls under it stay pressable.
/// </summary>
public sealed class AppearFade : Component, IValidated
{
    /// <summary>The controller the faded object's animation runs: it declares "appear" and poses nothing.</summary>
    public const string ControllerName = "Appear";

    /// <summary>Seconds a full fade in or out takes.</summary>
    public float FadeSeconds = 0.15f;

    Animation? Animator;
    UiGroup? Group;

    /// <summary>Makes the "Appear" controller known by name; safe to call any number of times.</summary>
    public static void RegisterController() => PoseControllers.Register(ControllerName, static () => new AppearController());

    protected override void OnEnabled()
    {
        Animator ??= Owner.Find<Animation>();
        Group ??= Owner.Find<UiGroup>();
    }

    protected override void OnFrame()
    {
        if (Group is null || Animator is null) return;
        var target = Animator.GetBool("appear") ? 1f : 0f;
        var step = FadeSeconds > 0f ? Clock.RealDelta / FadeSeconds : 1f;
        Group.Alpha = target > Group.Alpha ? MathF.Min(target, Group.Alpha + step) : MathF.Max(target, Group.Alpha - step);
    }

    public void Validate(FieldErrors errors)
    {
        errors.AtLeast(nameof(FadeSeconds), FadeSeconds, 0f, "seconds");
    }

    sealed class AppearController : PoseController
    {
        public AppearController()
        {
            DeclareBool("appear");
            AddState("Still");
        }
    }
}
