using System.Numerics;
using Breachline.Engine.Animations;
using Breachline.Engine.Hosting;
using Breachline.Engine.Scenes;

namespace Breachline.Kit.Tests.Rigs;

/// <summary>A floor and one character from a rig template, stepped in a headless host.</summary>
public abstract class RigTest : KitTest
{
    protected static HeadlessHost Stage(string template, string extraComponents = "")
    {
        var extra = extraComponents.Length > 0 ? $", \"components\": [{extraComponents}]" : "";
        return Start($$$"""
        {"objects": [
          {"id": "floor", "position": [0, -0.1, 0], "components": [{"type": "BoxVolume", "fields": {"Size": [30, 0.2, 30]}}]},
          {"id": "guy", "name": "guy", "template": "{{{template}}}"{{{extra}}}}
        ]}
        """);
    }

    protected static SceneObject Guy(HeadlessHost host) => Object(host, "guy");

    protected static SceneObject Part(HeadlessHost host, string name) =>
        Guy(host).FindDescendant(name) ?? throw new InvalidOperationException($"rig has no {name}");

    protected static Animation Anim(HeadlessHost host) => Guy(host).Find<Animation>()!;

    /// <summary>How far the part's limb points forward: the world Z of its hanging direction, in the character's frame.</summary>
    protected static float Reach(HeadlessHost host, string part) =>
        Vector3.Transform(-Vector3.UnitY, Part(host, part).Transform.Rotation).Z;
}
