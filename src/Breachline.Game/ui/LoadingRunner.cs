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
    public UiImage? bar;

    /// <summary>The parts that move: the body bobs, the legs swing against each other.</summary>
    public UiRect? body;

    public UiRect? frontLeg;
    public UiRect? backLeg;

    /// <summary>Strides per second.</summary>
    public float strideRate = 2.5f;

    Animation? animation;
    UiRect? rect;
    Vector2 bodyRest, frontRest, backRest;

    protected override void OnStarted()
    {
        animation = Owner.Find<Animation>();
        rect = Owner.Find<UiRect>();
        if (body != null) bodyRest = body.Offset;
        if (frontLeg != null) frontRest = frontLeg.Offset;
        if (backLeg != null) backRest = backLeg.Offset;
    }

    // After the routines, so the figure stands where this frame's loading step put the bar.
    protected override void OnLateFrame()
    {
        if (rect != null && bar != null)
        {
            var x = Math.Clamp(bar.Fill, 0f, 1f);
            rect.AnchorMin = new Vector2(x, rect.AnchorMin.Y);
            rect.AnchorMax = new Vector2(x, rect.AnchorMax.Y);
        }
        var running = animation != null && animation.State == LoadingFigure.RunState;
        var swing = running ? MathF.Sin((float)(Clock.RealNow * strideRate * 2.0 * Math.PI)) : 0f;
        if (body != null) body.Offset = bodyRest + new Vector2(0f, -3f * MathF.Abs(swing));
        if (frontLeg != null) frontLeg.Offset = frontRest + new Vector2(7f * swing, 0f);
        if (backLeg != null) backLeg.Offset = backRest + new Vector2(-7f * swing, 0f);
    }
}
