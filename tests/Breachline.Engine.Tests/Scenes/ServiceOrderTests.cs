/*
 * Checks that a scene gives its services their turns in a fixed order and copes with one being
 * added while a frame is running. Each test builds its own Scene and drives it directly, with
 * Maker as the service that adds LateComer from inside its own FrameStart.
 */
using Breachline.Engine.Audio;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Input;
using Breachline.Engine.Loading;
using Breachline.Engine.Physics;
using Breachline.Engine.Rendering;
using Breachline.Engine.Scenes;
using Breachline.Engine.UI;

namespace Breachline.Engine.Tests.Scenes;

/// <summary>The order services take their turn in, and services made while a frame walks them.</summary>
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
        // LateComer is made during the first tick and still gets its FrameStart in that tick, so
        // two ticks count two.
        Assert.Equal(2, maker.Made!.Frames);
        Assert.Same(scene.Input, scene.GetService<InputRouter>());
    }

    [Fact]
    public void Services_take_their_turn_in_the_declared_order_whichever_was_made_first()
    {
        var scene = new Scene();
        var extra = scene.AddService(new Maker());
        // These reads ask for the engine's services in the reverse of the expected order, and
        // Maker, added before them, still comes last. SceneLoader is in the list without being
        // asked for.
        _ = scene.Drawing;
        _ = scene.Ui;
        _ = scene.Audio;
        _ = scene.Physics;
        _ = scene.Input;

        Assert.Equal(
            new[] { typeof(InputRouter), typeof(SceneLoader), typeof(PhysicsWorld), typeof(AudioMixer), typeof(UiScreen), typeof(DrawListBuilder), typeof(Maker) },
            scene.ServicesInTurn().Select(s => s.GetType()));
        Assert.Same(extra, scene.GetService<Maker>());
    }
}
