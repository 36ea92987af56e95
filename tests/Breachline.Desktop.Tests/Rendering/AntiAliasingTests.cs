using Breachline.Desktop.Hosting;
using Breachline.Desktop.Tests.Hosting;
using Breachline.Game;
using Raylib_cs;

namespace Breachline.Desktop.Tests.Rendering;

public class AntiAliasingChoiceTests
{
    [Theory]
    // the most samples the driver draws (GL_MAX_SAMPLES) → the choices the window offers
    [InlineData(0, "0")]
    [InlineData(1, "0")]
    [InlineData(2, "0 2")]
    [InlineData(3, "0 2")]
    [InlineData(4, "0 2 4")]
    [InlineData(32, "0 2 4")]
    public void The_window_offers_no_more_samples_than_the_driver_draws(int maxSamples, string offered) =>
        Assert.Equal(offered, string.Join(" ", WindowHost.OfferedChoices(maxSamples)));
}

[Collection(SharedWindow.Name)]
public class AntiAliasingWindowTests(WindowFixture window)
{
    // A flat red square turned 20° over a sky of one colour (the fog and the haze are the sky's
    // own), so every pixel on its edges is a mix of two known colours.
    const string Scene = """
        {"objects":[
          {"id":"look","name":"Look","components":[{"type":"SceneLook","fields":{"Sky":"#3366cc","FogColor":"#3366cc","FogNear":900,"FogFar":1000}}]},
          {"id":"cam","name":"Camera","position":[0,0,0],"components":[{"type":"ViewCamera","fields":{"FieldOfView":60}}]},
          {"id":"red","name":"Red","position":[0,0,6],"rotation":[0,0,20],"scale":[2,2,0.2],"components":[{"type":"Visual","fields":{"Color":"#ff2020","Glow":1}}]}
        ]}
        """;

    [SkippableTheory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void A_choice_shows_from_the_next_frame_with_edges_blended_in_steps_of_one_sample(int choice) =>
        WithTheSquare((host, options) =>
        {
            options.AntiAliasing.Value = choice;
            using var frame = new Pixels(host);

            var given = choice == 0 ? 0 : options.GivenFor(choice);
            Assert.Equal(given, options.RunningAntiAliasing);
            var sky = frame[4, 4];
            var red = frame[frame.Width / 2, frame.Height / 2];
            // Each edge pixel's share of red: with n samples it is a whole number of n-ths.
            var steps = new SortedSet<int>();
            var mixed = 0;
            for (var y = 0; y < frame.Height; y++)
                for (var x = 0; x < frame.Width; x++)
                {
                    var share = (frame[x, y].R - sky.R) / (double)(red.R - sky.R);
                    if (share is < 0.06 or > 0.94) continue;
                    mixed++;
                    if (given > 0)
                    {
                        var step = share * given;
                        Assert.True(Math.Abs(step - Math.Round(step)) < 0.2, $"({x}, {y}) is {share:0.00} red, not a whole number of {given} samples");
                        steps.Add((int)Math.Round(step));
                    }
                }

            if (given == 0) Assert.Equal(0, mixed);
            else
            {
                // The square's edges are long and slanted: every step between the two colours shows.
                Assert.True(mixed > 200, $"only {mixed} pixels blend the two colours");
                Assert.Equal(Enumerable.Range(1, given - 1), steps);
            }
        });

    [SkippableFact]
    public void A_window_that_grows_with_anti_aliasing_on_draws_all_of_itself() =>
        WithTheSquare((host, options) =>
        {
            Resize(host, 960, 540);
            options.AntiAliasing.Value = 4;
            host.Frame(1f / 60f);
            Resize(host, WindowHost.StartWidth, WindowHost.StartHeight);
            using var frame = new Pixels(host);

            Assert.Equal((WindowHost.StartWidth, WindowHost.StartHeight), (frame.Width, frame.Height));
            // The corners beyond the frame it had are the sky's too, and the square is in the middle.
            var sky = new Color(0x33, 0x66, 0xcc, 255);
            foreach (var (x, y) in new[] { (2, 2), (frame.Width - 3, 2), (frame.Width - 3, frame.Height - 3), (2, frame.Height - 3) })
                Assert.True(frame.Near(x, y, sky), $"({x}, {y}) is {frame[x, y]}");
            Assert.True(Pixels.Reddish(frame[frame.Width / 2, frame.Height / 2]), $"the centre is {frame[frame.Width / 2, frame.Height / 2]}");
        });

    /// <summary>Shows the square in the shared window and runs <paramref name="test"/>; the window's choice and size are put back after.</summary>
    void WithTheSquare(Action<WindowHost, GameOptions> test)
    {
        var host = window.Require();
        var options = GameOptions.For(host.Store);
        // Every GL 3.3 context has multisampled framebuffers; only an older one leaves the window's own samples.
        Skip.If(Rlgl.GetVersion() is GlVersion.OpenGl11 or GlVersion.OpenGl21 or GlVersion.OpenGlEs20, "this GL has no multisampled framebuffers");
        Assert.True(options.AntiAliasingAtOnce, "a GL 3.3 context, yet no off-screen anti-aliasing: see the log's \"window:\" lines");
        var before = options.AntiAliasing.Value;
        try
        {
            Assert.True(host.StartFromText("aa", Scene));
            test(host, options);
        }
        finally
        {
            options.AntiAliasing.Value = before;
            Resize(host, WindowHost.StartWidth, WindowHost.StartHeight);
        }
    }

    static void Resize(WindowHost host, int width, int height)
    {
        Raylib.SetWindowSize(width, height);
        for (var i = 0; i < 5 && Raylib.GetScreenWidth() != width; i++) host.Frame(1f / 60f);
        host.Frame(1f / 60f);
    }
}
