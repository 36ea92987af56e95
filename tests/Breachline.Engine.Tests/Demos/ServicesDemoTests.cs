using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Effects;
using Breachline.Engine.Navigation;
using Breachline.Engine.Physics;

namespace Breachline.Engine.Tests.Demos;

/// <summary>The services demo scene, run headless the way the window would run it: every engine service working from scene data together.</summary>
public class ServicesDemoTests : EngineTest
{
    [Fact]
    public void Crates_settle_walker_turns_the_corner_and_the_button_bursts_particles()
    {
        var host = StartScene("ServicesDemo", seed: 3);

        var crate = host.Scene.FindPath("Crates/Crate 2")!;
        var walker = host.Scene.FindPath("Walker")!;
        var route = walker.Find<PathRoute>()!;
        var fountain = host.Scene.FindPath("Fountain")!.Find<ParticleEmitter>()!;
        Assert.Equal(0, fountain.LiveCount);

        host.StepSeconds(1f);
        Assert.Equal(0, route.CurrentPoint);
        Assert.True(Vector3.Distance(walker.Transform.Position, new Vector3(-6, 0, -4)) > 1f, "the walker has set off");

        host.StepSeconds(9f);
        // Dropped from 5 m onto another crate on a floor: it ends up resting on top of something, not falling through.
        var body = crate.Find<PhysicsBody>()!;
        Assert.InRange(crate.Transform.Position.Y, 0.4f, 1.6f);
        Assert.True(body.Velocity.Length() < 0.05f, $"crate still moving at {body.Velocity}");
        // Ten metres up the first leg and along the second at 2.5 m/s, with a pause: the corner is behind it.
        Assert.Equal(1, route.CurrentPoint);
        Assert.True(walker.Transform.Position.X > -5f, $"walker at {walker.Transform.Position} has not turned the corner");

        Assert.True(host.Press("Canvas/Burst"));
        host.Step(2);
        Assert.InRange(fountain.LiveCount, 1, 40);
        Assert.Empty(Log.Lines(LogLevel.Error));
    }
}
