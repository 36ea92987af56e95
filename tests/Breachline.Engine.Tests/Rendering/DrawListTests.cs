/*
 * Checks how a scene's visuals, main camera and look become the DrawList that a renderer reads.
 * Loaded starts a host from the Level text and steps it once, and the tests then change
 * components, step and read Scene.Drawing.List again. The list is built when it is first read in a
 * frame and kept until the next, so a change shows only after a step. Sparks is a contributor that
 * adds one particle and counts its calls, which lets a test count the builds.
 */
using System.Numerics;
using Breachline.Engine.Data;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Rendering;
using Breachline.Engine.Scenes;

namespace Breachline.Engine.Tests.Rendering;

public class DrawListTests : EngineTest
{
    /// <summary>
    /// Of the four visuals, only Crate and its child Lamp may be drawn: Off is inactive and Hidden
    /// is not visible. Spare has a camera too, but it is not marked as main.
    /// </summary>
    const string Level = """
    {"objects":[
      {"id":"cam","name":"Camera","position":[1,2,-10],"rotation":[10,20,0],
       "components":[{"type":"ViewCamera","fields":{"FieldOfView":50,"Near":0.3,"Far":300}}]},
      {"id":"spare","name":"Spare","position":[9,9,9],"components":[{"type":"ViewCamera","fields":{"IsMain":false}}]},
      {"id":"look","name":"Look","components":[{"type":"SceneLook","fields":{"Sky":"#112233","SunDirection":[0,-2,0],"FogFar":90}}]},
      {"id":"crate","name":"Crate","position":[0,1,0],"scale":[2,2,2],
       "components":[{"type":"Visual","fields":{"Shape":"Box","Size":[1,0.5,1],"Offset":[0,1,0],"Color":"#cc3333","Glow":0.5}}],
       "children":[{"id":"lamp","name":"Lamp","position":[0,3,0],"components":[{"type":"Visual","fields":{"Shape":"Sphere","CastsShadow":false}}]}]},
      {"id":"off","name":"Off","active":false,"components":[{"type":"Visual"}]},
      {"id":"hidden","name":"Hidden","components":[{"type":"Visual","fields":{"Visible":false}}]}
    ]}
    """;

    static HeadlessHost Loaded()
    {
        var host = Start(Level, name: "looks");
        host.Step();
        return host;
    }

    [Fact]
    public void Draw_list_holds_visuals_of_active_objects_the_main_camera_and_the_look()
    {
        var host = Loaded();
        var list = host.Scene.Drawing.List;

        Assert.Equal(2, list.ItemCount);
        var crate = list.Items.ToArray().Single(i => i.Shape == ShapeKind.Box);
        // Unit box scaled by Size, moved by Offset, then placed by the object (scale 2 at y 1).
        Assert.Equal(new Vector3(0, 3, 0), crate.World.Translation);
        // The crate is not rotated, so the matrix diagonal holds its scale: Size (1, 0.5, 1) times
        // the object's 2 gives (2, 1, 2).
        Assert.Equal(new Vector3(2, 1, 2), new Vector3(crate.World.M11, crate.World.M22, crate.World.M33));
        Assert.Equal((0.5f, true), (crate.Glow, crate.CastsShadow));
        var lamp = list.Items.ToArray().Single(i => i.Shape == ShapeKind.Sphere);
        // The child's offset is scaled by its parent: 1 + 2 × 3 = 7.
        Assert.Equal(new Vector3(0, 7, 0), lamp.World.Translation);
        Assert.False(lamp.CastsShadow);

        Assert.True(list.HasCamera);
        Assert.Equal(new Vector3(1, 2, -10), list.Camera.Position);
        Assert.Equal((50f, 0.3f, 300f), (list.Camera.FieldOfView, list.Camera.Near, list.Camera.Far));
        // Forward is the +Z axis turned by the camera object's Euler angles, given in degrees.
        var expectedForward = Vector3.Transform(Vector3.UnitZ, Transform.FromEuler(new Vector3(10, 20, 0)));
        Assert.True(Vector3.Distance(expectedForward, list.Camera.Forward) < 1e-4f);

        // The level gives a sun direction of length 2; the look hands it on as a unit vector.
        Assert.Equal(new Vector3(0, -1, 0), list.Look.SunDirection);
        Assert.Equal(90f, list.Look.FogFar);
        Assert.Equal("#112233", list.Look.Sky.ToString());
    }

    [Fact]
    public void Visuals_and_cameras_follow_activation_and_enabling()
    {
        var host = Loaded();
        var s = host.Scene;
        s.FindPath("Off")!.IsActive = true;
        s.FindPath("Crate")!.IsActive = false;
        s.FindPath("Hidden")!.Find<Visual>()!.Visible = true;
        s.FindPath("Camera")!.Find<ViewCamera>()!.Enabled = false;
        host.Step();
        // Off and Hidden now count while Crate drops out. Lamp goes with it, because an object
        // under an inactive parent is not active either.
        Assert.Equal(2, s.Drawing.List.ItemCount);
        Assert.DoesNotContain(s.Drawing.List.Items.ToArray(), i => i.Shape == ShapeKind.Sphere);
        // Spare is enabled but not main, so it does not step in when the main camera is disabled.
        Assert.False(s.Drawing.List.HasCamera);

        s.FindPath("Spare")!.Find<ViewCamera>()!.IsMain = true;
        s.DestroyNow(s.FindPath("Off"));
        host.Step();
        // Destroying Off leaves only Hidden's visual.
        Assert.Equal(1, s.Drawing.List.ItemCount);
        Assert.Equal(new Vector3(9, 9, 9), s.Drawing.List.Camera.Position);
    }

    [Fact]
    public void Contributors_add_after_the_visuals_and_a_broken_pose_is_skipped_and_logged()
    {
        var host = Loaded();
        var particles = new Sparks();
        host.Scene.Drawing.AddContributor(particles);
        // Transforms refuse NaN themselves; a visual's own offset set by code is the remaining way in.
        host.Scene.FindPath("Crate")!.Find<Visual>()!.Offset = new Vector3(float.NaN, 0, 0);
        host.Step(2);
        Assert.Equal(1, host.Scene.Drawing.List.ParticleCount);
        // Only the crate's own visual is dropped. Lamp is placed from the crate's transform, which
        // the bad Offset does not touch, so it is still drawn.
        Assert.Equal(ShapeKind.Sphere, host.Scene.Drawing.List.Items.ToArray().Single().Shape);
        Assert.Single(Log.Lines(LogLevel.Error), l => l.StartsWith("Crate: Visual has a non-finite pose"));

        host.Scene.Drawing.RemoveContributor(particles);
        host.Step();
        Assert.Equal(0, host.Scene.Drawing.List.ParticleCount);
    }

    [Fact]
    public void The_list_is_built_once_for_each_frame_it_is_read_after_and_never_when_unread()
    {
        var host = Loaded();
        var s = host.Scene;
        // Reads this frame's list before the contributor is attached, so that build does not count
        // as one of its calls.
        _ = s.Drawing.List;
        var sparks = new Sparks();
        s.Drawing.AddContributor(sparks);

        host.Step(10);
        Assert.Equal(0, sparks.Calls);

        var crate = s.FindPath("Crate")!;
        crate.Transform.Position = new Vector3(5, 1, 0);
        host.Step();
        Assert.Equal(5f, s.Drawing.List.Items.ToArray().Single(i => i.Shape == ShapeKind.Box).World.M41, 3);
        Assert.Equal(1, s.Drawing.List.ParticleCount);
        // The list was read twice since the step, but contributors ran once.
        Assert.Equal(1, sparks.Calls);

        // Read again in the same frame, the list is the one built; a change is seen from the next frame on.
        crate.Find<Visual>()!.Visible = false;
        Assert.Equal(2, s.Drawing.List.ItemCount);
        host.Step();
        // Visible hides one visual only, unlike IsActive: the crate is gone while its child Lamp
        // stays.
        Assert.Equal(1, s.Drawing.List.ItemCount);
        Assert.Equal(2, sparks.Calls);
    }

    sealed class Sparks : IDrawContributor
    {
        /// <summary>
        /// Goes up once for each Contribute call, and so once for each build while attached.
        /// </summary>
        public int Calls;

        public void Contribute(DrawList list)
        {
            Calls++;
            list.AddParticle(new ParticleDraw { Position = Vector3.One, Size = 0.1f, Color = Color.White });
        }
    }
}
