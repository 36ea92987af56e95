using Breachline.Engine.Animations;
using Breachline.Engine.Scenes;
using Breachline.Kit.Characters;
using Breachline.Kit.Tests.Control;

namespace Breachline.Kit.Tests.Characters;

/// <summary>A component that only carries a motor part, so a part is tested on a body with no motor.</summary>
public sealed class PartBody : Component { }

/// <summary>An empty scene with one body at the origin; frames are stepped by hand, one part call at a time.</summary>
public abstract class MotorPartTest : KitTest
{
    protected MotorPartTest()
    {
        PoseControllers.Register(MotorProbeController.ControllerName, static () => new MotorProbeController());
        Body = Make<PartBody>("body");
    }

    protected PartBody Body { get; }

    /// <summary>A writer onto an animation on the body that declares every parameter a motor writes.</summary>
    protected AnimationWriter Writer()
    {
        var animation = new Animation { Controller = MotorProbeController.ControllerName };
        Body.Owner.AddComponent(animation);
        return new AnimationWriter { Animation = animation };
    }

    /// <summary>A root object named <paramref name="name"/>.</summary>
    protected SceneObject Add(string name) => Scene.CreateObject(name);
}
