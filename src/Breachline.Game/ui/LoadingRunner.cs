using System.Numerics;
using Breachline.Engine.Animations;
using Breachline.Engine.Scenes;
using Breachline.Engine.UI;

namespace Breachline.Game;

/// <summary>
/// Moves the loading screen's figure: while its animation is running it keeps to the filled end of
/// the progress bar, bobbing, its legs swinging. Real time, so it moves even while the game is paused.
/// </summary>
public sealed class LoadingRunner : Component
{
    /// <summary>The progress fill the figure keeps pace with; the figure sits in the bar's frame.</summary>
    public UiImage? Bar;

    /// <summary>The parts that move: the body bobs, the legs swing against each other.</summary>
    public UiRect? Body;

    public UiRect? FrontLeg;
    public UiRect? BackLeg;

    /// <summary>Strides per second.</summary>
    public float StrideRate = 2.5f;

    Animation? Animator;
    UiRect? Rect;
    Vector2 BodyRest, FrontRest, BackRest;

    protected override void OnStarted()
    {
        Animator = Owner.Find<Animation>();
        Rect = Owner.Find<UiRect>();
        if (Body != null) BodyRest = Body.Offset;
        if (FrontLeg != null) FrontRest = FrontLeg.Offset;
        if (BackLeg != null) BackRest = BackLeg.Offset;
    }

    // After the routines, so the figure stands where this frame's loading step put the bar.
    protected override void OnLateFrame()
    {
        if (Rect != null && Bar != null)
        {
            var x = Math.Clamp(Bar.Fill, 0f, 1f);
            Rect.AnchorMin = new Vector2(x, Rect.AnchorMin.Y);
            Rect.AnchorMax = new Vector2(x, Rect.AnchorMax.Y);
        }
        var running = Animator != null && Animator.State == LoadingFigure.RunState;
        var swing = running ? MathF.Sin((float)(Clock.RealNow * StrideRate * 2.0 * Math.PI)) : 0f;
        if (Body != null) Body.Offset = BodyRest + new Vector2(0f, -3f * MathF.Abs(swing));
        if (FrontLeg != null) FrontLeg.Offset = FrontRest + new Vector2(7f * swing, 0f);
        if (BackLeg != null) BackLeg.Offset = BackRest + new Vector2(-7f * swing, 0f);
    }
}
