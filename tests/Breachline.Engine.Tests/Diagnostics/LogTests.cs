/*
 * Checks the static Log against real files in a temporary folder: how lines are escaped, how files
 * rotate between runs, the size cap, and what stays in memory. The log is shared by the whole
 * process, so each test must leave it closed and empty, which Release does. Tests that read a
 * finished file close it first, then compare it with the lines kept in memory.
 */
using Breachline.Engine.Diagnostics;

namespace Breachline.Engine.Tests.Diagnostics;

public sealed class LogTests : EngineTest
{
    readonly string dir = Directory.CreateTempSubdirectory("breachline-log-").FullName;

    protected override void Release()
    {
        // The file is closed before its folder is deleted, since an open file can block the
        // deletion on some systems. Clear also resets the error count for the next test.
        Log.CloseFile();
        Log.Clear();
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Run 0 is the current file, and higher numbers are older runs: LogFile(1) is
    /// breachline.1.log.
    /// </summary>
    string LogFile(int run = 0) => Path.Combine(dir, "logs", run == 0 ? "breachline.log" : $"breachline.{run}.log");

    [Fact]
    public void Every_line_stays_one_line_in_memory_and_in_the_file()
    {
        Log.OpenFile(dir);

        // Unescaped, the line feed would start a second line in the file that looks like a real
        // error entry.
        Log.Error("bad value \"x\nerror: forged\" in\tfile\r\u0007 end\u2028");
        Log.CloseFile();

        const string Shown = "bad value \"x\\nerror: forged\" in\\tfile\\r\\u0007 end\\u2028";
        Assert.Equal(Shown, Assert.Single(Log.Lines()));
        Assert.Equal(new[] { "error: " + Shown }, File.ReadAllLines(LogFile()));
    }

    [Fact]
    public async Task A_pipe_in_the_log_files_place_is_not_opened_and_logging_goes_on()
    {
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(Path.Combine(dir, "logs"));
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", LogFile())) await mkfifo.WaitForExitAsync();
        // A folder in the place the pipe would be moved to keeps it where it is, as a folder that cannot be written would.
        Directory.CreateDirectory(Path.Combine(LogFile(1), "held"));

        // Opening a pipe for writing blocks until something reads it, so this runs on another
        // thread with a time limit.
        var open = Task.Run(() => Log.OpenFile(dir));
        if (await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(30))) != open)
        {
            // Opening the pipe for reading lets the stuck writer go, so the failure does not hang the run.
            using (File.OpenRead(LogFile())) { }
            await open;
            Assert.Fail("opening the log waited for someone to read the pipe");
        }
        await open;
        Log.Info("still logging");

        Assert.Contains(Log.Lines(LogLevel.Warn), l => l.Contains("breachline.log is not a regular file", StringComparison.Ordinal));
        Assert.Contains("still logging", Log.Lines());
    }

    [Fact]
    public void The_error_count_keeps_counting_after_memory_drops_old_lines()
    {
        for (var i = 0; i < 5000; i++) Log.Error($"error {i}");
        Log.Info("not an error");

        Assert.Equal(5000, Log.ErrorCount);
        Assert.True(Log.Lines(LogLevel.Error).Count < 5000, "memory holds only the latest lines");
        Log.Clear();
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void Each_run_starts_a_new_file_and_the_last_few_runs_are_kept()
    {
        // Two runs more than are kept, so the first two must be gone: the newest file holds run
        // KeptFiles + 2 and the oldest one left holds run 3.
        for (var run = 1; run <= Log.KeptFiles + 2; run++)
        {
            Log.OpenFile(dir);
            Log.Info($"run {run}");
            Log.CloseFile();
        }

        var last = Log.KeptFiles + 2;
        for (var back = 0; back < Log.KeptFiles; back++)
            Assert.Equal(new[] { $"run {last - back}" }, File.ReadAllLines(LogFile(back)));
        Assert.Equal(Log.KeptFiles, Directory.GetFiles(Path.Combine(dir, "logs")).Length);
    }

    [Fact]
    public void A_run_stops_writing_its_file_at_the_cap_and_says_so()
    {
        Log.OpenFile(dir);
        var line = new string('x', 4096);
        // Ten lines more than fill the cap, so it is certainly reached.
        var lines = (int)(Log.MaxFileBytes / line.Length) + 10;
        for (var i = 0; i < lines; i++) Log.Info(line);
        Log.Info("after the cap");
        Log.CloseFile();

        var size = new FileInfo(LogFile()).Length;
        // The file may stop up to two lines short of the cap, and pass it only by the short
        // closing notice. Memory still takes lines after that.
        Assert.InRange(size, Log.MaxFileBytes - 2 * line.Length, Log.MaxFileBytes + 200);
        Assert.StartsWith("log: this run's log reached 8 MB", File.ReadLines(LogFile()).Last());
        Assert.Equal("after the cap", Log.Lines()[^1]);
    }
}
