using Xunit.Abstractions;

namespace Breachline.Desktop.Tests.Hosting;

/// <summary>
/// Without a display the window tests are skipped, each with its reason, and the console is told
/// once why and how to run them: the runner lists a skipped test by its name only.
/// </summary>
// With the window's tests, which run alone: a program started beside it would inherit the unset DISPLAY.
[Collection(SharedWindow.Name)]
public class NoDisplayTests
{
    sealed class Messages : LongLivedMarshalByRefObject, IMessageSink
    {
        public List<string> Said { get; } = new();

        public bool OnMessage(IMessageSinkMessage message)
        {
            if (message is IDiagnosticMessage d) Said.Add(d.Message);
            return true;
        }
    }

    [Fact]
    public void A_window_test_without_a_display_is_skipped_saying_why_and_how_to_run_it()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", null);
        try
        {
            var messages = new Messages();
            var fixture = new WindowFixture(messages);
            Assert.Null(fixture.Host);
            fixture.Dispose();
            var skip = Assert.Throws<Xunit.SkipException>(() => fixture.Require());
            foreach (var said in new[] { skip.Message, Assert.Single(messages.Said) })
            {
                Assert.Contains("no display", said, StringComparison.Ordinal);
                Assert.Contains("xvfb-run", said, StringComparison.Ordinal);
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
        }
    }
}
