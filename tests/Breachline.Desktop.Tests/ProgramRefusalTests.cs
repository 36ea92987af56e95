/*
 * Calls Program.Main in the test's own process with arguments it must refuse, then checks the exit
 * code and the text sent to standard error. Run captures that text. Every test case gets its own
 * temporary folder, which Dispose deletes with whatever the case wrote there.
 */
namespace Breachline.Desktop.Tests;

/// <summary>What the program refuses before it runs anything: exit code 2 and the reason, nothing written.</summary>
public sealed class ProgramRefusalTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("breachline-refusal-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    static (int Code, string Err) Run(params string[] args)
    {
        var saved = Console.Error;
        var errors = new StringWriter();
        Console.SetError(errors);
        // The tuple is evaluated left to right, so Main has finished before the text is read.
        // Console.Error belongs to the whole process, hence the finally, which restores it even
        // when Main throws.
        try { return (Program.Main(args), errors.ToString()); }
        finally { Console.SetError(saved); }
    }

    [Theory]
    [InlineData("--dump", "--headless")]
    [InlineData("--screenshot", null)]
    [InlineData("--frame-times", null)]
    [InlineData("--record", null)]
    [InlineData("--audio-out", "--headless")]
    [InlineData("--export-sounds", null)]
    public void Every_output_option_refuses_a_folder_that_is_not_there(string option, string? with)
    {
        // Two levels are missing, and the last assertion looks for the upper one, so creating even
        // part of the path fails the test.
        var missing = Path.Combine(dir, "no", "such");
        var target = Path.Combine(missing, "out.file");
        string[] args = with is null ? [option, target] : [option, target, with, "--data-dir", dir];

        var (code, err) = Run(args);

        Assert.Equal(Program.UsageExitCode, code);
        Assert.Contains($"error: {option} {target}: the folder {missing} does not exist", err);
        Assert.False(Directory.Exists(Path.Combine(dir, "no")));
    }

    /// <summary>
    /// Column 18 counts from 1: in the first row the key's opening quote is character 17 and the
    /// backslash is 18.
    /// </summary>
    [Theory]
    [InlineData("{\"t\": 2, \"key\": \"\\ud800\", \"down\": true}", "bad text at column 18: the escape \\ud800 is a lone half of a surrogate pair, which is not text")]
    [InlineData("{\"t\": 1e12, \"key\": \"A\", \"down\": true}", "\"t\" expects seconds from 0 to 86400 (a day), found 1e12")]
    [InlineData("{\"t\": 1, \"step\": 1.5}", "\"step\" expects the frame's real seconds from 0 to 0.1 (the longest frame the clock counts), found 1.5")]
    public void A_replay_line_that_cannot_be_played_stops_the_run_with_its_file_and_line(string line, string reason)
    {
        var script = Path.Combine(dir, "bad.jsonl");
        File.WriteAllText(script, "{\"t\": 1, \"key\": \"A\", \"down\": true}\n" + line + "\n");

        var (code, err) = Run("--headless", "--data-dir", dir, "--replay", script);

        Assert.Equal(Program.UsageExitCode, code);
        Assert.Contains($"error: bad.jsonl:2: {reason}", err);
    }
}
