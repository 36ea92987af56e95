using System.Numerics;

namespace Breachline.Engine.Animations;

/// <summary>
/// The engine's demo controller: a "Body" part that rests, bobs while <c>Moving</c> (at
/// <c>Rate</c> bobs per second, up and down for <c>Style</c> 0 or rocking side to side otherwise)
/// and hops once when <c>Hop</c> is fired. Shows states, blends, conditions, a trigger and a
/// timed exit in a few lines, and lets tests drive a real controller.
/// </summary>
public sealed class BobController : PoseController
{
    /// <summary>The name scene files use for this controller.</summary>
    public const string ControllerName = "Bob";

    const float HopSeconds = 0.4f;
    readonly RigPart body;

    public BobController()
    {
        DeclareBool("Moving");
        DeclareFloat("Rate", 2f);
        DeclareInt("Style");
        DeclareTrigger("Hop");
        body = Part("Body");

        var rest = AddState("Rest");
        var bob = AddState("Bob", PoseBob);
        var hop = AddState("Hop", PoseHop);
        rest.To(bob, 0.25f).WhenBool("Moving");
        bob.To(rest, 0.25f).WhenBool("Moving", false);
        AnyState.To(hop, 0.1f).OnTrigger("Hop");
        hop.To(rest, 0.2f).After(HopSeconds);
    }

    void PoseBob(Pose pose, float time)
    {
        var wave = MathF.Sin(time * Animation.GetFloat("Rate") * 2f * MathF.PI);
        if (Animation.GetInt("Style") == 0) pose.Offset(body, new Vector3(0f, 0.1f * MathF.Abs(wave), 0f));
        else pose.Turn(body, new Vector3(0f, 0f, 10f * wave));
    }

    void PoseHop(Pose pose, float time) =>
        pose.Offset(body, new Vector3(0f, 0.5f * MathF.Sin(MathF.PI * Math.Clamp(time / HopSeconds, 0f, 1f)), 0f));
}
