using System.Numerics;
using Breachline.Engine.Hosting;
using static Breachline.Engine.Tests.Physics.PhysicsFixture;

namespace Breachline.Engine.Tests.Physics;

/// <summary>
/// Level geometry on a child object is pushed into the simulation only when its transform
/// changed; these guard that a move after many quiet steps, by the child or by an ancestor, in
/// position, rotation or both, still reaches queries.
/// </summary>
public class GeometrySyncTests : EngineTest
{
    public static TheoryData<string, Vector3, Vector3> Moves => new()
    {
        // move, a point straight above the bar's new place, a point above where only the old bar was
        { "parent moved", new Vector3(10, 0, 5), new Vector3(0, 0, 5) },
        { "child turned", new Vector3(0, 0, 6.5f), new Vector3(1.5f, 0, 5) },
        { "child moved and turned", new Vector3(0, 0, 9.5f), new Vector3(1.5f, 0, 5) },
        { "parent turned", new Vector3(5, 0, 1.5f), new Vector3(1.5f, 0, 5) },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_bar_moved_after_quiet_steps_is_hit_in_its_new_place(string move, Vector3 nowAt, Vector3 wasAt)
    {
        var host = Host;
        var rig = host.Scene.CreateObject("Rig");
        // A bar 4 m long along its own X, 5 m in front of its parent.
        var bar = Box(host.Scene, "Bar", Vector3.Zero, new Vector3(4, 0.2f, 0.2f));
        bar.Transform.SetParent(rig.Transform, keepWorldPose: false);
        bar.Transform.LocalPosition = new Vector3(0, 0, 5);
        host.Step(30);
        // Writing the pose it already has, as a still rig's controller does each frame, changes nothing.
        bar.Transform.LocalPosition = new Vector3(0, 0, 5);
        bar.Transform.LocalRotation = Quaternion.Identity;
        host.Step(30);
        Assert.True(Hits(host, wasAt));

        var quarterTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        switch (move)
        {
            case "parent moved": rig.Transform.Position = new Vector3(10, 0, 0); break;
            case "child turned": bar.Transform.LocalRotation = quarterTurn; break;
            case "child moved and turned":
                bar.Transform.LocalPosition = new Vector3(0, 0, 8);
                bar.Transform.LocalRotation = quarterTurn;
                break;
            case "parent turned": rig.Transform.Rotation = quarterTurn; break;
        }
        // Geometry follows its transform at physics steps; two frames hold at least one.
        host.Step(2);

        Assert.True(Hits(host, nowAt), $"{move}: the bar is not found where it went");
        Assert.False(Hits(host, wasAt), $"{move}: the bar is still found where it was");
    }

    [Fact]
    public void A_bar_crept_forward_in_steps_smaller_than_itself_is_hit_where_it_is_each_time()
    {
        var host = Host;
        var bar = Box(host.Scene, "Bar", new Vector3(0, 0, 5), new Vector3(4, 0.2f, 0.2f));
        // Neighbours put the bar under a branch of the broadphase tree whose box must follow it.
        Box(host.Scene, "Crate", new Vector3(0, 0, -20), Vector3.One);
        Box(host.Scene, "Post", new Vector3(20, 0, -20), Vector3.One);
        host.Step(30);
        // An animated rig moves its hit boxes a few centimetres a frame, often less than the
        // broadphase's slack, and sometimes out of it: each place must be the one rays find.
        for (var i = 1; i <= 12; i++)
        {
            var z = 5 + 0.04f * i;
            bar.Transform.Position = new Vector3(0, 0, z);
            host.Step(2);
            Assert.True(Hits(host, new Vector3(1.9f, 0, z + 0.08f)), $"creep {i}: the bar is not found at its leading edge");
            Assert.False(Hits(host, new Vector3(1.9f, 0, z - 0.12f)), $"creep {i}: the bar is still found behind itself");
        }
    }

    static bool Hits(HeadlessHost host, Vector3 groundPoint) =>
        host.Scene.Physics.CastRay(groundPoint + new Vector3(0, 5, 0), -Vector3.UnitY, 10f, out var hit) && hit.Object.Name == "Bar";
}
