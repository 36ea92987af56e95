/*
 * Holds a steady frame with UI, input and visuals in the scene to zero allocations on the test's
 * thread. The scene is built once, a local Frame function feeds pointer and key events and steps
 * the host, and the allocation counter is read around 200 frames after a warm-up of 30.
 */
using System.Numerics;
using Breachline.Engine.Input;
using Breachline.Engine.Rendering;
using Breachline.Engine.Tests.UI;
using Breachline.Engine.UI;

namespace Breachline.Engine.Tests.Rendering;

public class SteadyFrameAllocationTests : EngineTest
{
    [Fact]
    public void A_steady_frame_with_visuals_ui_and_input_allocates_nothing()
    {
        var f = new UiFixture(Host);
        var s = f.Scene;
        s.CreateObject("Camera").AddComponent<ViewCamera>();
        s.CreateObject("Look").AddComponent<SceneLook>();
        for (var i = 0; i < 50; i++)
        {
            var o = s.CreateObject("Box" + i);
            o.Transform.LocalPosition = new Vector3(i, 0, 0);
            o.AddComponent<Visual>();
        }
        var fire = f.Button("Fire");
        f.Rect("Label", Vector2.Zero, Vector2.One, Vector2.Zero, parent: fire.Button.Owner).AddComponent<UiRichText>().Text = "<b>Fire</b>";
        s.Drawing.AddContributor(new OneParticle());

        var finger = new Vector2(100, 100);
        void Frame(int n)
        {
            // A held finger dragging, the mouse hovering over and off the button, a key held and let go.
            finger.X += 1;
            s.Input.PointerMove(1, finger);
            // Odd and even frames put the mouse in two places 300 apart, so hover changes from
            // frame to frame instead of settling.
            s.Input.PointerMove(0, UiFixture.Centre((n % 2) * 300));
            // The key goes down at 0, 10, 20 and up at 5, 15, 25, so the warm-up ends with it
            // released and the measured loop can restart at 0 without a doubled press.
            if (n % 10 == 0) s.Input.KeyDown(Key.A);
            if (n % 10 == 5) s.Input.KeyUp(Key.A);
            f.Host.Step();
        }
        // The finger goes down before the first frame and is never lifted, so the moves inside
        // Frame are a drag throughout.
        s.Input.PointerDown(1, finger);
        for (var i = 0; i < 30; i++) Frame(i);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++) Frame(i);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(50, s.Drawing.List.ItemCount);
        // Only pointer 1 was pressed; the hovering mouse must not be counted as a gesture finger.
        Assert.Equal(1, s.Input.GestureFingers.Length);
        Assert.True(fire.Button.IsHovered || s.Input.HasHover);
    }

    sealed class OneParticle : IDrawContributor
    {
        public void Contribute(DrawList list) => list.AddParticle(new ParticleDraw { Size = 1 });
    }
}
