using Breachline.Engine.Diagnostics;
using Breachline.Engine.Input;
using Breachline.Engine.Scenes;

namespace Breachline.Engine.Tests.Scenes;

/// <summary>Services made lazily while the frame is walking the service list.</summary>
public class ServiceOrderTests : EngineTest
{
    sealed class LateComer : SceneService
    {
        public int Frames;
        protected internal override void FrameStart() => Frames++;
        protected internal override void FrameEnd() { }
    }

    sealed class Maker : SceneService
    {
        public LateComer? Made;
        // The first frame's turn creates another service, as a lazily made property does.
        protected internal override void FrameStart() => Made ??= Scene.AddService(new LateComer());
    }

    [Fact]
    public void A_service_added_during_the_frame_joins_without_breaking_it()
    {
        var scene = new Scene();
        var maker = scene.AddService(new Maker());
        scene.Tick(1f / 60f);
        scene.Tick(1f / 60f);
        Assert.Empty(Log.Lines(LogLevel.Error));
        Assert.NotNull(maker.Made);
        Assert.Equal(2, maker.Made!.Frames);
        Assert.Same(scene.Input, scene.GetService<InputRouter>());
    }
}
