/*
 * Checks how RichTextParser.Parse fills a list of styled runs and a list of problems, and how
 * UiRichText reuses that result. Describe flattens runs to short strings, so a theory row can
 * state text, colour, boldness and size at once. Bad markup shows up twice: as literal text in a
 * run and as a counted problem.
 */
using Breachline.Engine.Data;
using Breachline.Engine.UI;

namespace Breachline.Engine.Tests.UI;

public class RichTextParserTests
{
    static readonly Color Base = Color.White;

    // Runs written as "text|#colour|b|size", joined by " + "; problems counted.
    [Theory]
    [InlineData("plain", "plain|#ffffff||20", 0)]
    [InlineData("", "", 0)]
    [InlineData("a <b>bold</b> c", "a |#ffffff||20 + bold|#ffffff|b|20 +  c|#ffffff||20", 0)]
    [InlineData("<color=#ff0000>red <b>both</b></color> end", "red |#ff0000||20 + both|#ff0000|b|20 +  end|#ffffff||20", 0)]
    [InlineData("<size=40><color=#00ff00>big</color></size>", "big|#00ff00||40", 0)]
    [InlineData("<b>a<b>b</b>c</b>d", "abc|#ffffff|b|20 + d|#ffffff||20", 0)]
    [InlineData("<i>x</i>", "<i>x</i>|#ffffff||20", 2)]
    [InlineData("<color=#zz>x</color>", "<color=#zz>x</color>|#ffffff||20", 2)]
    [InlineData("<size=-3>x", "<size=-3>x|#ffffff||20", 1)]
    [InlineData("<size=abc>x", "<size=abc>x|#ffffff||20", 1)]
    [InlineData("<b>open to the end", "open to the end|#ffffff|b|20", 1)]
    [InlineData("stray</b>", "stray</b>|#ffffff||20", 1)]
    [InlineData("<b><color=#ff0000>x</b></color>", "x</b>|#ff0000|b|20", 2)]
    [InlineData("1 < 2 and <b", "1 < 2 and <b|#ffffff||20", 2)]
    [InlineData("a<<b>c</b>", "a<|#ffffff||20 + c|#ffffff|b|20", 1)]
    [InlineData("<color=#f00>short</color>", "short|#ff0000||20", 0)]
    public void Markup_becomes_runs_and_bad_markup_stays_as_text(string text, string expected, int problemCount)
    {
        // Neighbouring text of equal look joins into one run, so nested bold gives a single "abc".
        // In the row where </b> comes before </color>, the innermost open tag is the colour, so
        // </b> stays as text, and <b> is then never closed: two problems.
        var runs = new List<RichRun>();
        var problems = new List<string>();
        RichTextParser.Parse(text, Base, 20, runs, problems);
        Assert.Equal(expected, string.Join(" + ", runs.Select(Describe)));
        Assert.Equal(problemCount, problems.Count);
    }

    [Fact]
    public void Label_parses_again_only_when_its_text_changes()
    {
        var label = new UiRichText { Text = "<b>3</b> kills", Size = 30 };
        var first = label.Runs;
        Assert.Equal("3 kills", label.PlainText);
        // The same list instance must come back while the text is unchanged; comparing contents
        // would also pass if the label parsed on every read.
        Assert.Same(first, label.Runs);
        label.Text = "<color=#ff0000>9</color>";
        Assert.Equal(new Color(1, 0, 0), label.Runs.Single().Color);
        Assert.Equal(30, label.Runs.Single().Size);
    }

    static string Describe(RichRun r) => $"{r.Text}|{r.Color}|{(r.Bold ? "b" : "")}|{r.Size}";
}
