/*
 * Checks that drawing a settled frame allocates no managed memory on the test's thread. The test
 * takes the shared window, starts the demo scene, hovers a button and runs frames until particles
 * and items exist, then repeats only the drawing, presenting and audio calls between two readings
 * of the thread's allocation counter.
 */
using System.Numerics;
using Breachline.Desktop.Tests.Input;
using Breachline.Desktop.UI;
using Raylib_cs;

namespace Breachline.Desktop.Tests.Hosting;

[Collection(SharedWindow.Name)]
public class SteadyFrameTests(WindowFixture window)
{
    const string DemoScene = "DesktopDemo";

    [SkippableFact]
    public void Drawing_the_demo_scene_and_its_ui_allocates_nothing()
    {
        var host = window.Require();
        Assert.True(host.Start(DemoScene));
        Assert.True(host.Scene.FindPath("World/Smoke") != null);
        // The mouse rests on the Burst button, so its hovered look is drawn too.
        host.Input.Apply(Readings.Mouse(new Vector2(640, 650)), host.Paced);
        for (var i = 0; i < 30; i++) host.Frame(1f / 60f);
        var list = host.Scene.Drawing.List;
        Assert.True(list.ParticleCount > 0 && list.ItemCount > 20);
        Assert.True(host.Scene.FindPath("Canvas/Burst")!.Find<Engine.UI.UiButton>()!.IsHovered);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // The list taken after the warm-up is drawn each time; host.Frame is not called, so what
        // it allocates is not counted.
        for (var i = 0; i < 20; i++)
        {
            Raylib.BeginDrawing();
            host.Renderer!.Draw(list, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            UiPainter.Draw(host.Scene.Ui);
            host.Present();
            host.Audio!.Update(host.Scene.Audio);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
