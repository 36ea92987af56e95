using System.Numerics;
using Breachline.Engine.Animations;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Scenes;

namespace Breachline.Engine.Tests.Animations;

/// <summary>Two still states, "Low" and "High", an "Arm" part one metre apart between them, and half a second of blend.</summary>
public sealed class StepsController : PoseController
{
    public StepsController()
    {
        DeclareBool("Up");
        DeclareInt("Style");
        var arm = Part("Arm");
        var low = AddState("Low");
        var high = AddState("High", (pose, _) => pose.Offset(arm, Vector3.UnitY));
        low.To(high, 0.5f).WhenBool("Up");
        high.To(low, 0.5f).WhenBool("Up", false);
    }
}

/// <summary>A "Dummy" object with "Body" and "Arm" children and an animation running the given controller.</summary>
public abstract class AnimationTest : EngineTest
{
    protected AnimationTest() => PoseControllers.Register("Steps", static () => new StepsController());

    protected Engine.Animations.Animation Rig(string controller, out SceneObject body, out SceneObject arm)
    {
        var dummy = Scene.CreateObject("Dummy");
        body = Scene.CreateObject("Body", dummy.Transform);
        body.Transform.LocalPosition = new Vector3(0, 1, 0);
        arm = Scene.CreateObject("Arm", body.Transform);
        arm.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        var animation = dummy.AddComponent<Engine.Animations.Animation>();
        animation.Controller = controller;
        return animation;
    }

    protected static List<string> Warnings() => Log.Lines(LogLevel.Warn);
}
