/*
 * Checks that physics components load from scene text and that bad values are reported. LoadText
 * returns null on success and otherwise an error list whose lines name the file and the JSON path
 * of the field. One test loads Yard and runs it to show that the loaded parts work together; the
 * others load small broken scenes and search the error lines.
 */
using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Physics;

namespace Breachline.Engine.Tests.Physics;

public class PhysicsLoadingTests : EngineTest
{
    /// <summary>
    /// The crate lists its body before its volume and the arm the other way round, so linking must
    /// not depend on component order. The zone surrounds the crate's landing place, and being a
    /// trigger it must not hold the crate up.
    /// </summary>
    const string Yard = """
    {"objects":[
      {"id":"floor","name":"Floor","position":[0,-0.5,0],"components":[{"type":"BoxVolume","fields":{"Size":[30,1,30]}}]},
      {"id":"crate","name":"Crate","position":[0,4,0],"rotation":[0,45,0],
       "components":[{"type":"PhysicsBody","fields":{"Mass":20,"Drag":0.1,"Kind":"Dynamic"}},{"type":"BoxVolume","fields":{"Size":[1,1,1],"Layer":3}}]},
      {"id":"barrel","name":"Barrel","position":[3,1,0],
       "components":[{"type":"PhysicsBody","fields":{"Kind":"Kinematic"}},{"type":"CapsuleVolume","fields":{"Radius":0.4,"Height":1.2,"Center":[0,0.6,0]}}]},
      {"id":"zone","name":"Zone","tag":"Checkpoint","position":[0,1,0],
       "components":[{"type":"SphereVolume","fields":{"Radius":2,"Trigger":true}}]},
      {"id":"arm","name":"Arm","position":[-5,3,0],
       "components":[{"type":"BoxVolume","fields":{"Size":[1,0.2,0.2]}},{"type":"PhysicsBody"},
                     {"type":"PhysicsJoint","fields":{"Kind":"Hinge","Anchor":[-0.5,0,0],"Axis":[0,0,1],"MinAngle":-10,"MaxAngle":80}}]}
    ]}
    """;

    [Fact]
    public void A_scene_file_with_physics_components_loads_and_runs()
    {
        var host = Host;

        Assert.Null(host.LoadText("yard", Yard));
        host.StepSeconds(3f);

        var crate = host.Scene.FindPath("Crate")!;
        // The crate falls from y = 4 to the floor's top at 0, so half its height remains.
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
        Assert.Equal(3, crate.Find<BoxVolume>()!.Layer);
        Assert.Same(crate.Find<PhysicsBody>(), crate.Find<BoxVolume>()!.Body);
        Assert.True(host.Scene.FindPath("Arm")!.Find<PhysicsJoint>()!.IsConnected);
        // The mask admits layer 0 only. The barrel names no layer in the text and is still hit, so
        // that is its default.
        Assert.True(host.Scene.Physics.CastRay(new Vector3(3, 5, 0), -Vector3.UnitY, 10f, out var hit, 1 << 0));
        Assert.Equal("Barrel", hit.Object.Name);
        // Object height, plus the volume's centre offset, plus half the capsule's height: 2.2.
        // Height therefore includes the round caps; otherwise the radius would count too and the
        // top would be at 2.6.
        Assert.Equal(1f + 0.6f + 0.6f, hit.Point.Y, 2);
        Assert.Empty(Log.Lines(LogLevel.Error));
    }

    /// <summary>
    /// Columns are the component's JSON, the path expected in the error and a piece of its message.
    /// The empty message on the Kind row matches any text, so that row checks only the path.
    /// </summary>
    [Theory]
    [InlineData("""{"type":"BoxVolume","fields":{"Size":[1,-1,1]}}""", "fields.Size", "expected every side above 0, found <1, -1, 1>")]
    [InlineData("""{"type":"BoxVolume","fields":{"Size":[0,1,1]}}""", "fields.Size", "expected every side above 0, found <0, 1, 1>")]
    [InlineData("""{"type":"BoxVolume","fields":{"Layer":32}}""", "fields.Layer", "expected a layer from 0 to 31, found 32")]
    [InlineData("""{"type":"SphereVolume","fields":{"Radius":0}}""", "fields.Radius", "expected a number above 0, found 0")]
    [InlineData("""{"type":"CapsuleVolume","fields":{"Radius":-0.5}}""", "fields.Radius", "expected a number above 0, found -0.5")]
    [InlineData("""{"type":"CapsuleVolume","fields":{"Height":-1}}""", "fields.Height", "expected a number of 0 or more, found -1")]
    [InlineData("""{"type":"PhysicsBody","fields":{"Mass":-3}}""", "fields.Mass", "expected a number above 0, found -3")]
    [InlineData("""{"type":"PhysicsBody","fields":{"Mass":0}}""", "fields.Mass", "expected a number above 0, found 0")]
    [InlineData("""{"type":"PhysicsBody","fields":{"Bounciness":2}}""", "fields.Bounciness", "expected a number from 0 to 1, found 2")]
    [InlineData("""{"type":"PhysicsBody","fields":{"Kind":"Floaty"}}""", "fields.Kind", "")]
    [InlineData("""{"type":"PhysicsJoint","fields":{"Kind":"Hinge"}}""", "components[0].fields", "needs a PhysicsBody")]
    public void Bad_physics_values_are_load_errors_naming_file_and_field(string component, string path, string message)
    {
        var host = Host;
        var json = $$"""{"objects":[{"id":"thing","name":"Thing","components":[{{component}}]}]}""";

        var errors = host.LoadText("broken", json);

        Assert.NotNull(errors);
        // The path is joined to the component's prefix. The last row's path names the component
        // itself, so Replace strips that part to avoid writing it twice; the other rows pass
        // through unchanged.
        Assert.Contains(errors!.Lines, l => l.StartsWith("broken") && l.Contains($"objects[0].components[0].{path.Replace("components[0].", "")}") && l.Contains(message));
        // A refused load must leave a host that can still step without throwing.
        host.Step(3);
    }

    [Fact]
    public void Every_bad_joint_limit_is_reported_together()
    {
        var host = Host;
        // Four separate faults in one joint: an axis with no direction, a maximum of 10 below the
        // minimum of 20, a cone of 0 and a negative twist. The reversed pair is blamed on
        // MaxAngle, and index 2 in the paths is the joint, third in the list.
        const string json = """
        {"objects":[{"id":"bone","name":"Bone","components":[{"type":"PhysicsBody"},{"type":"SphereVolume"},
          {"type":"PhysicsJoint","fields":{"Axis":[0,0,0],"MinAngle":20,"MaxAngle":10,"ConeAngle":0,"TwistAngle":-5}}]}]}
        """;

        var errors = host.LoadText("bones", json);

        Assert.NotNull(errors);
        foreach (var field in new[] { "Axis", "MaxAngle", "ConeAngle", "TwistAngle" })
            Assert.Contains(errors!.Lines, l => l.Contains($"objects[0].components[2].fields.{field}"));
    }
}
