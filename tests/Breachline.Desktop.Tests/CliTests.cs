/*
 * Checks how a command line becomes a CliOptions or an error text, and that the usage text keeps
 * up with it. The two theories feed Cli.Parse with lines cut up by Split: a good line must give
 * exactly the expected options and no error, a bad one an error and no options. One test goes
 * through Program.Main to see that a parse error reaches the error stream with the usage and exit
 * code 2. The last two read Cli.Usage as plain text, so they depend on its wording and layout.
 */
namespace Breachline.Desktop.Tests;

public class CliTests
{
    /// <summary>
    /// Each row holds a whole CliOptions, compared by value, so an option that is set by mistake
    /// fails the row just like one that is missed. The rows also fix some rules: an empty line
    /// gives the defaults, a repeated option takes its last value (--scene A --scene B gives B),
    /// --frames 0 is allowed, and --seed sets SeedGiven along with Seed.
    /// </summary>
    public static TheoryData<string, CliOptions> Accepted => new()
    {
        { "", new CliOptions() },
        { "--scene Arena_2", new CliOptions { Scene = "Arena_2" } },
        { "--level 3 --seed -7", new CliOptions { Level = 3, Seed = -7, SeedGiven = true } },
        { "--headless --frames 0", new CliOptions { Headless = true, Frames = 0 } },
        { "--seconds 2.5 --screenshot out/shot.png", new CliOptions { Seconds = 2.5f, Screenshot = "out/shot.png" } },
        { "--headless --dump d.json --data-dir /tmp/x", new CliOptions { Headless = true, Dump = "d.json", DataDir = "/tmp/x" } },
        { "--content mods/levels", new CliOptions { Content = "mods/levels" } },
        { "--bench-render", new CliOptions { BenchRender = true } },
        { "--level 1 --frame-times out/frames.csv", new CliOptions { Level = 1, FrameTimes = "out/frames.csv" } },
        { "--help", new CliOptions { Help = true } },
        { "--scene A --scene B", new CliOptions { Scene = "B" } },
        { "--headless --replay demo.jsonl", new CliOptions { Headless = true, Replay = "demo.jsonl" } },
        { "--replay in.jsonl --record out.jsonl", new CliOptions { Replay = "in.jsonl", Record = "out.jsonl" } },
        { "--export-sounds out/wav --content mods", new CliOptions { ExportSounds = "out/wav", Content = "mods" } },
        { "--validate", new CliOptions { Validate = true } },
        { "--content mods --validate", new CliOptions { Validate = true, Content = "mods" } },
        { "--headless --level 2 --audio-out out/fight.wav", new CliOptions { Headless = true, Level = 2, AudioOut = "out/fight.wav" } },
        { "--headless --level 2 --stats", new CliOptions { Headless = true, Level = 2, Stats = true } },
        { "--stats --frame-times f.csv", new CliOptions { Stats = true, FrameTimes = "f.csv" } },
        { "--headless --level 2 --autoplay --seed 4", new CliOptions { Headless = true, Level = 2, AutoPlay = true, Seed = 4, SeedGiven = true } },
        { "--autoplay --level 1 --screenshot s.png --seconds 30", new CliOptions { AutoPlay = true, Level = 1, Screenshot = "s.png", Seconds = 30f } },
    };

    /// <summary>
    /// Error and Options exclude each other: a good line must leave Error null, and checking that
    /// first makes a failure show the parser's own message.
    /// </summary>
    [Theory]
    [MemberData(nameof(Accepted))]
    public void Good_command_lines_give_their_options(string line, CliOptions expected)
    {
        var result = Cli.Parse(Split(line));
        Assert.Null(result.Error);
        Assert.Equal(expected, result.Options);
    }

    /// <summary>
    /// The reason is only a fragment looked for in the error, so the rest of the wording may
    /// change. An option name where a value should be counts as a missing value: --screenshot
    /// --headless is blamed on --screenshot. Limits are tried at their edge, with level 0, frames
    /// -1 and seconds 0 refused. NaN is refused, and so is 1,5, since a comma is no decimal point
    /// here. The remaining rows pair options that are fine alone but contradict each other, or lack
    /// one they need.
    /// </summary>
    [Theory]
    [InlineData("--fly", "unknown option \"--fly\"")]
    [InlineData("scene", "unknown option \"scene\"")]
    [InlineData("--scene", "--scene expects a scene name")]
    [InlineData("--scene ../etc/passwd", "--scene expects a scene name")]
    [InlineData("--level 0", "--level expects a level number from 1, got \"0\"")]
    [InlineData("--level two", "--level expects a level number")]
    [InlineData("--seed 1.5", "--seed expects a whole number")]
    [InlineData("--frames -1", "--frames expects a count of 0 or more")]
    [InlineData("--frames", "got nothing")]
    [InlineData("--seconds 0", "--seconds expects a number of seconds above 0")]
    [InlineData("--seconds NaN", "--seconds expects")]
    [InlineData("--seconds 1,5", "--seconds expects")]
    [InlineData("--screenshot --headless", "--screenshot expects a file name")]
    [InlineData("--dump", "--dump expects a file name")]
    [InlineData("--data-dir --seed", "--data-dir expects a folder")]
    [InlineData("--content", "--content expects a folder, got nothing")]
    [InlineData("--scene A --level 1", "give one")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs the window")]
    [InlineData("--headless --bench-render", "drop --headless")]
    [InlineData("--frame-times", "--frame-times expects a file name")]
    [InlineData("--headless --frame-times f.csv", "--frame-times times window frames")]
    [InlineData("--replay", "--replay expects an input script file")]
    [InlineData("--record --headless", "--record expects a file name")]
    [InlineData("--headless --record out.jsonl", "--record writes what a player does in the window")]
    [InlineData("--bench-render --replay demo.jsonl", "it takes no --replay or --record")]
    [InlineData("--export-sounds", "--export-sounds expects a folder, got nothing")]
    [InlineData("--stats --bench-render", "--stats counts the frames of a game run")]
    [InlineData("--export-sounds out --stats", "--stats counts the frames of a game run")]
    [InlineData("--export-sounds --headless", "--export-sounds expects a folder")]
    [InlineData("--export-sounds wav --headless", "it runs no game")]
    [InlineData("--level 2 --export-sounds wav", "it runs no game")]
    [InlineData("--validate --level 1", "--validate checks the content and exits")]
    [InlineData("--headless --validate", "--validate checks the content and exits")]
    [InlineData("--validate --export-sounds wav", "--validate checks the content and exits")]
    [InlineData("--validate --audio-out out.wav", "--validate checks the content and exits")]
    [InlineData("--audio-out", "--audio-out expects a file name, got nothing")]
    [InlineData("--level 1 --audio-out out.wav", "add --headless")]
    [InlineData("--export-sounds wav --audio-out out.wav", "it runs no game")]
    [InlineData("--autoplay", "--autoplay plays a level; give its number with --level N")]
    [InlineData("--headless --scene Arena_2 --autoplay", "--autoplay plays a level")]
    [InlineData("--level 1 --autoplay --replay in.jsonl", "--autoplay and --replay both drive the game")]
    [InlineData("--level 1 --autoplay --record out.jsonl", "--record writes a person's input")]
    [InlineData("--validate --autoplay", "--validate checks the content and exits")]
    public void Bad_command_lines_are_refused_with_the_reason(string line, string reason)
    {
        var result = Cli.Parse(Split(line));
        Assert.Null(result.Options);
        Assert.Contains(reason, result.Error);
    }

    [Fact]
    public void A_bad_option_prints_the_usage_and_exits_with_code_2()
    {
        var err = new StringWriter();
        var saved = Console.Error;
        Console.SetError(err);
        // The error stream is put back before the asserts below, so a failing check cannot leave
        // later tests writing into this string.
        try { Assert.Equal(2, Program.Main(new[] { "--frames", "many" })); }
        finally { Console.SetError(saved); }
        Assert.Contains("--frames expects", err.ToString());
        Assert.Contains("usage: Breachline", err.ToString());
    }

    [Fact]
    public void The_usage_documents_every_option_the_parser_knows()
    {
        // The space added to each name asks for the whole option in the usage, not just the
        // beginning of a longer one.
        foreach (var option in new[] { "--scene", "--level", "--data-dir", "--content", "--seed", "--headless", "--frames", "--seconds", "--screenshot", "--dump", "--replay", "--record", "--bench-render", "--audio-out", "--export-sounds", "--validate", "--autoplay", "--help" })
            Assert.Contains(option + " ", Cli.Usage);
    }

    [Fact]
    public void Every_options_text_starts_in_the_same_column()
    {
        // Option lines are known by two spaces and a dash. Headings and indented continuation
        // lines do not match and are not checked.
        var options = Cli.Usage.Split('\n').Where(l => l.StartsWith("  -", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(options);
        // The column is measured, not fixed: it is where the word "start" stands in the first
        // option's line, so that option's text has to begin with this word. If the first text is
        // reworded, this search must follow.
        var column = options[0].IndexOf("start", StringComparison.Ordinal);
        foreach (var line in options)
        {
            // An option too long for the column has its text on the line below, indented to it.
            if (line.TrimEnd().Length <= column) continue;
            // With a column of 20, characters 18 and 19 must be spaces and character 20 must not
            // be, so a text one place early or late fails. The length is tested first to keep the
            // indexing in range.
            Assert.True(line.Length > column && line[column - 2] == ' ' && line[column - 1] == ' ' && line[column] != ' ',
                $"the text of \"{line.Trim()}\" does not start in column {column} after a gap");
        }
    }

    /// <summary>
    /// Splits at spaces with no quoting, so an argument in these tables cannot contain a space.
    /// Dropping empty entries makes the empty line an empty array; without it the parser would get
    /// one empty argument.
    /// </summary>
    static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
