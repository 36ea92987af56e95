using System.Numerics;
using Breachline.Engine.Animations;
using Breachline.Engine.Scenes;
using Breachline.Engine.Storage;

namespace Breachline.Game.Tests;

/// <summary>The character's footsteps on its run between locations: paced by the ground it covers, silent once it stands or while the effects are off.</summary>
public sealed class FootstepTests : GameTest
{
    /// <summary>Every "footstep" voice started while stepping, with the frame it started on.</summary>
    static List<int> StepFrames(LevelFixture level, Func<bool> until, int frames, HashSet<long> seen)
    {
        var started = new List<int>();
        for (var frame = 0; frame < frames && !until(); frame++)
        {
            level.Host.Step();
            foreach (var v in level.Scene.Audio.Voices)
                if (v.Clip.Name == "footstep" && seen.Add(v.Id)) started.Add(frame);
        }
        return started;
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("false", false)]
    public void The_run_to_a_checkpoint_sounds_a_step_per_stride_and_stops_on_arrival(string? storedEffects, bool heard)
    {
        var store = new KeyValueStore(null);
        if (storedEffects != null) store.SetString("ee", storedEffects);
        var level = new LevelFixture(store);
        level.AddLocation(0f, 0f);
        level.Build();
        level.Scene.CreateObject("Sound").AddComponent<SoundManager>();
        var steps = level.Character.AddComponent<Footsteps>();
        var start = level.Character.Transform.Position;
        var seen = new HashSet<long>();

        var arrived = () => level.Locations[0].Volume.isInLocation;
        var during = StepFrames(level, arrived, 20 * 60, seen);
        Assert.True(arrived());
        var at = level.Character.Transform.Position;
        var run = new Vector2(at.X - start.X, at.Z - start.Z).Length();
        Assert.True(run > 6f, $"ran {run} m");
        var strides = run / steps.StrideLength;

        // Standing at the point, through the arrival and the hand-back of the controls.
        var after = StepFrames(level, () => false, 3 * 60, seen);
        Assert.Empty(after);
        if (!heard)
        {
            Assert.Empty(during);
            Assert.Equal(0, steps.Played);
            return;
        }
        // One step per stride of ground (the first half a stride in), never two in one frame.
        Assert.InRange(during.Count, (int)strides - 1, (int)strides + 1);
        Assert.Equal(during.Count, during.Distinct().Count());
        Assert.Equal(during.Count, steps.Played);
    }

    [Fact]
    public void Steps_follow_the_ground_covered_while_the_run_input_is_up_and_nothing_else()
    {
        var level = new LevelFixture();
        PoseControllers.Register(RunnerPoseController.ControllerName, static () => new RunnerPoseController());
        var walker = level.Scene.CreateObject("Walker");
        var anim = walker.AddComponent<Animation>();
        anim.Controller = RunnerPoseController.ControllerName;
        var steps = walker.AddComponent<Footsteps>();
        level.Host.Step();
        void Walk(int frames, float metresEach)
        {
            for (var i = 0; i < frames; i++)
            {
                walker.Transform.Position += new Vector3(metresEach, 0f, 0f);
                level.Host.Step();
            }
        }

        // Moved without the run input (carried, pushed): no step.
        Walk(30, 0.1f);
        Assert.Equal(0, steps.Played);
        // Running in place: no ground covered, no step.
        anim.Set("MovementInput", 1f);
        level.Host.Step(30);
        Assert.Equal(0, steps.Played);
        // Put 20 m away in one frame (a replay's placing) is no run either.
        walker.Transform.Position += new Vector3(0f, 0f, 20f);
        level.Host.Step();
        Assert.Equal(0, steps.Played);
        // 3 m of run: steps at 0.475, 1.425 and 2.375 m.
        Walk(30, 0.1f);
        Assert.Equal(3, steps.Played);
        // A rise in height is no ground covered.
        walker.Transform.Position += new Vector3(0f, 1.5f, 0f);
        level.Host.Step();
        Assert.Equal(3, steps.Played);
        anim.Set("MovementInput", 0f);
        Walk(30, 0.1f);
        Assert.Equal(3, steps.Played);
    }

    [Fact]
    public void A_soldier_s_run_to_his_post_sounds_placed_steps_quieter_with_distance_until_he_stops()
    {
        var footsteps = """, {"type": "Footsteps", "fields": {"Volume": 0.3, "PositionalBlend": 1, "MaxDistance": 20}}""";
        var host = FightScene.Fight(3, FightScene.Sounds, FightScene.Enemy("near", z: 4f, extra: footsteps), FightScene.Enemy("far", z: 14f, extra: footsteps));
        host.Step(3);
        var seen = new HashSet<long>();
        // The loudest step heard while the soldier is moved 3 m across, a tenth of a metre a frame.
        float Run(SceneObject soldier)
        {
            var loudest = 0f;
            for (var f = 0; f < 30; f++)
            {
                soldier.Transform.Position += new Vector3(0.1f, 0f, 0f);
                host.Step();
                foreach (var v in host.Scene.Audio.Voices)
                    if (v.Clip.Name == "footstep" && seen.Add(v.Id)) loudest = MathF.Max(loudest, v.Volume);
            }
            return loudest;
        }

        var near = host.Scene.FindPath("near")!;
        var far = host.Scene.FindPath("far")!;
        near.Find<EnemyAnimation>()!.runWithWeapon();
        var nearVolume = Run(near);
        near.Find<EnemyAnimation>()!.stopWithWeapon();
        far.Find<EnemyAnimation>()!.runWithWeapon();
        var farVolume = Run(far);
        far.Find<EnemyAnimation>()!.stopWithWeapon();
        Assert.Equal(3, near.Find<Footsteps>()!.Played);
        Assert.Equal(3, far.Find<Footsteps>()!.Played);
        // Placed in the level: the soldier 14 m off is heard, quieter than the one 4 m off.
        Assert.True(nearVolume > farVolume && farVolume > 0f, $"near {nearVolume}, far {farVolume}");
        // Stopped at his post, a soldier pushed about makes no step.
        Run(near);
        Assert.Equal(3, near.Find<Footsteps>()!.Played);
    }
}
