/*
 * Checks how an Animation component picks states and moves the rig's parts when its controller is
 * Steps or Bob. A test gets a rig, sets parameters or fires a trigger, advances time with
 * Host.Step, then reads the state name and the parts' local transforms. Parameters take effect on
 * a later step, and the step that changes state shows the new blend at its very start, so many
 * step counts are one more than the time they measure.
 */
using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Scenes;

namespace Breachline.Engine.Tests.Animations;

public class PoseControllerTests : AnimationTest
{
    [Fact]
    public void A_transition_blends_from_the_old_pose_over_its_blend_time()
    {
        var animation = Rig("Steps", out _, out var arm);
        Host.Step();
        animation.Set("Up", true);
        Host.Step();
        Assert.Equal("High", animation.State);
        Assert.Equal(0f, arm.Transform.LocalPosition.Y, 4);
        // The blend takes 30 steps: none of it has passed on the step that enters High, so 15 more
        // give Y 0.5 and another 15 give 1.
        Host.Step(15);
        Assert.Equal(0.5f, arm.Transform.LocalPosition.Y, 2);
        Assert.True(animation.Active!.IsBlending);
        Host.Step(15);
        Assert.Equal(1f, arm.Transform.LocalPosition.Y, 4);
        // The arm rests at X 0.5, which the raised pose must leave alone.
        Assert.Equal(0.5f, arm.Transform.LocalPosition.X, 4);

        // Turning back half way through a blend starts from where the arm is, with no jump.
        animation.Set("Up", false);
        // One step enters the other state and 15 carry the arm down to 0.5. A blend that restarted
        // from the Low pose would show 0 on the next step.
        Host.Step(16);
        animation.Set("Up", true);
        Host.Step();
        Assert.Equal(0.5f, arm.Transform.LocalPosition.Y, 2);
    }

    [Fact]
    public void Bob_bobs_while_moving_and_settles_back_at_rest()
    {
        var animation = Rig("Bob", out var body, out _);
        animation.Set("Moving", true);
        var highest = 0f;
        for (var i = 0; i < 60; i++)
        {
            Host.Step();
            highest = MathF.Max(highest, body.Transform.LocalPosition.Y);
        }
        Assert.Equal("Bob", animation.State);
        // The body rests at height 1, so the bob adds about 0.1 at its top. A second of steps is
        // sampled because the peak falls between start and end.
        Assert.InRange(highest, 1.09f, 1.1001f);

        animation.Set("Style", 1);
        Host.Step(8);
        Assert.NotEqual(0f, body.Transform.LocalEulerAngles.Z);

        animation.Set("Moving", false);
        Host.Step(20);
        Assert.Equal("Rest", animation.State);
        // Equality is exact here, so no trace of the bob or the tilt may remain once the blend has
        // ended.
        Assert.Equal(new Vector3(0, 1, 0), body.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, body.Transform.LocalRotation);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 1f)]
    public void States_stand_still_while_time_is_stopped_unless_in_real_time(bool realTime, float expectedSeconds)
    {
        var animation = Rig("Bob", out _, out _);
        animation.RealTime = realTime;
        Host.Step();
        Scene.Clock.Scale = 0f;
        animation.Set("Moving", true);
        // The first step enters Bob at time zero and the other 60 add one second in real time.
        // With the clock stopped the state still changes, but its time stays at 0.
        Host.Step(61);
        Assert.Equal("Bob", animation.State);
        Assert.Equal(expectedSeconds, animation.Active!.StateTime, 2);
    }

    [Fact]
    public void The_controller_can_be_swapped_at_run_time()
    {
        var animation = Rig("Bob", out var body, out var arm);
        animation.Set("Style", 2);
        animation.Set("Moving", true);
        Host.Step(20);
        Assert.NotEqual(Quaternion.Identity, body.Transform.LocalRotation);

        animation.Controller = "Steps";
        // No step comes between the assignment and this check: the swap puts the new controller in
        // its first state at once.
        Assert.Equal("Low", animation.State);
        Assert.Equal(2, animation.GetInt("Style"));
        Assert.False(animation.Has("Hop"));
        animation.Set("Up", true);
        Host.Step(40);
        Assert.Equal(Quaternion.Identity, body.Transform.LocalRotation);
        Assert.Equal(1f, arm.Transform.LocalPosition.Y, 4);

        animation.Fire("Hop");
        Assert.Single(Warnings());

        animation.Controller = "Bob";
        Assert.Equal("Rest", animation.State);
        // Moving was true when Bob was swapped out. It reads false on return, whereas Style kept
        // its 2 across the first swap.
        Assert.False(animation.GetBool("Moving"));
        Host.Step(30);
        Assert.Equal(new Vector3(0.5f, 0, 0), arm.Transform.LocalPosition);
    }

    [Fact]
    public void An_unknown_controller_at_run_time_is_logged_once_and_the_old_one_stays()
    {
        var animation = Rig("Bob", out _, out _);
        Host.Step();
        animation.Controller = "Moonwalk";
        // Several steps pass so that an error repeated on each step would break the single-error
        // check below.
        Host.Step(5);
        animation.Set("Moving", true);
        Host.Step();
        Assert.Equal("Bob", animation.State);
        var error = Assert.Single(Errors());
        Assert.StartsWith("Dummy: Animation has no controller named \"Moonwalk\"", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Scene_files_name_controllers_and_an_unknown_one_is_a_load_error()
    {
        const string scene = """
            {"objects": [{"id": "d", "name": "Dummy", "components": [{"type": "Animation", "fields": {"Controller": "NAME"}}],
                          "children": [{"id": "b", "name": "Body"}]}]}
            """;
        var errors = Host.LoadText("Level", scene.Replace("NAME", "Moonwalk"));
        Assert.Contains(errors!.Lines, l => l.StartsWith("Level.scene.json: objects[0].components[0].fields.Controller: unknown controller \"Moonwalk\"", StringComparison.Ordinal));

        // Clears what the failed load logged, so the last check sees warnings from the good scene
        // alone.
        Log.Clear();
        Load(scene.Replace("NAME", "Bob"));
        var animation = Scene.FindPath("Dummy")!.Find<Engine.Animations.Animation>()!;
        animation.Fire("Hop");
        Host.Step(10);
        Assert.True(Scene.FindPath("Dummy/Body")!.Transform.LocalPosition.Y > 0.1f);
        Assert.Empty(Warnings());
    }

    [Fact]
    public void A_missing_rig_part_is_reported_and_the_rest_still_moves()
    {
        var dummy = Scene.CreateObject("Dummy");
        var animation = dummy.AddComponent<Engine.Animations.Animation>();
        animation.Controller = "Steps";
        animation.Set("Up", true);
        // Forty steps outlast the whole blend, yet the absent arm may be reported only once.
        Host.Step(40);
        Assert.Equal("High", animation.State);
        Assert.Equal(new[] { "Dummy: pose controller Steps finds no rig part \"Arm\"; it stays still" }, Warnings());
    }
}
