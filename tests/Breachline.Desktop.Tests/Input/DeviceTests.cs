/*
 * Sends mouse and key events through the X server and checks that the real window turns them into
 * clicks, key states and screenshots. Each test opens a Session on the shared window, which loads
 * the button scene, switches device reading on and puts the pointer on the button. The test then
 * sends events and runs frames with FramesUntil until their effect shows, and disposing the
 * Session switches device reading off again.
 */
using Breachline.Desktop.Hosting;
using Breachline.Desktop.Tests.Hosting;
using Breachline.Engine.Input;
using Breachline.Engine.UI;
using Raylib_cs;

namespace Breachline.Desktop.Tests.Input;

/// <summary>Quick clicks and key taps sent through the X server to the real window, read from the devices as in play.</summary>
[Collection(SharedWindow.Name)]
public class DeviceTests(WindowFixture window)
{
    const int PatienceFrames = 30;

    /// <summary>The button scene running with the devices read and the mouse resting on the button; disposing stops reading them.</summary>
    sealed class Session : IDisposable
    {
        public Session(WindowHost host)
        {
            Host = host;
            Devices = FakeDevices.Open();
            Assert.True(host.StartFromText("devices", ButtonScene.Json));
            host.Frame(1f / 60f);
            Button = host.Scene.FindPath(ButtonScene.ButtonPath)!.Find<UiButton>()!;
            Button.OnClick.AddListener(() => Clicks++);
            host.Input.ReadDevices = true;
            // MoveTo takes screen coordinates, so the window's corner is added to the button's
            // place inside it.
            var corner = Raylib.GetWindowPosition();
            Devices.MoveTo((int)(corner.X + ButtonScene.Centre.X), (int)(corner.Y + ButtonScene.Centre.Y));
            FramesUntil(() => host.Scene.Input.HoverPosition == ButtonScene.Centre, () => false);
            Assert.Equal(ButtonScene.Centre, host.Scene.Input.HoverPosition);
        }

        public WindowHost Host { get; }
        public FakeDevices Devices { get; }
        public UiButton Button { get; }
        public int Clicks { get; private set; }

        /// <summary>Runs frames until <paramref name="done"/> holds; true when <paramref name="seen"/> held after one of them.</summary>
        public bool FramesUntil(Func<bool> done, Func<bool> seen)
        {
            var any = false;
            // The check comes before the frame: if done already holds, nothing runs and the result
            // is false. Running out of frames is not reported, so callers assert the outcome
            // themselves.
            for (var i = 0; i < PatienceFrames && !done(); i++)
            {
                Host.Frame(1f / 60f);
                any |= seen();
            }
            return any;
        }

        public void Dispose()
        {
            // The window outlives the session, and other tests set its mouse by hand through
            // Input.Apply, which live readings would disturb.
            Host.Input.ReadDevices = false;
            Devices.Dispose();
        }
    }

    [SkippableFact]
    public void Six_quick_clicks_on_a_button_are_six_clicks()
    {
        using var s = new Session(window.Require());
        var seenHeld = 0;
        for (var i = 1; i <= 6; i++)
        {
            s.Devices.Click(1);
            // Waits for click i before the next is sent, and counts it as held only if the button
            // was down after one of these frames.
            if (s.FramesUntil(() => s.Clicks >= i, () => s.Button.IsHeld)) seenHeld++;
        }
        Assert.Equal((6, 6), (s.Clicks, seenHeld));
    }

    [SkippableFact]
    public void A_quick_tap_of_a_bound_key_is_down_for_a_frame_and_clicks_its_button()
    {
        using var s = new Session(window.Require());
        s.Host.Scene.Input.BindKey(Key.Space, s.Button);
        s.Devices.Tap(FakeDevices.Space);
        var seenDown = s.FramesUntil(() => s.Clicks > 0, () => s.Host.Scene.Input.IsDown(Key.Space));
        Assert.Equal((1, true), (s.Clicks, seenDown));
    }

    [SkippableTheory]
    [InlineData("tapped", 0)]
    [InlineData("held", 4)]
    public void F12_writes_one_screenshot_into_the_data_folder_and_none_elsewhere(string how, int framesHeld)
    {
        var host = window.Require();
        var shots = Path.Combine(host.DataDir, "screenshots");
        string[] Shots() => Directory.Exists(shots) ? Directory.GetFiles(shots) : [];
        // Raylib's own key would write screenshotNNN.png into the folder the window was opened in.
        string[] Strays() => Directory.GetFiles(Directory.GetCurrentDirectory(), "screenshot*.png");
        // The data folder is shared by both cases, so the count is relative: the later case finds
        // the earlier one's file there.
        var before = Shots().Length;
        var strays = Strays();
        using (var s = new Session(host))
        {
            s.Devices.Key(FakeDevices.F12, true);
            for (var i = 0; i < framesHeld; i++) host.Frame(1f / 60f);
            s.Devices.Key(FakeDevices.F12, false);
            s.FramesUntil(() => Shots().Length > before, () => false);
            // Extra frames give an unwanted second screenshot time to appear before the files are
            // counted.
            for (var i = 0; i < 5; i++) host.Frame(1f / 60f);
        }
        Assert.True(before + 1 == Shots().Length, $"F12 {how}: {Shots().Length - before} screenshots in the data folder");
        Assert.Equal(strays, Strays());
    }
}
