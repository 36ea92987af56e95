using Breachline.Engine.Data;
using Breachline.Engine.Loading;

namespace Breachline.Engine.UI;

/// <summary>
/// A text label with inline styling (<c>&lt;color=#hex&gt;</c>, <c>&lt;b&gt;</c>, <c>&lt;size=n&gt;</c>),
/// split into <see cref="Runs"/> for the window host. Markup it cannot read is shown as typed;
/// scene files with such markup are reported at load. The text is parsed again only when it changes.
/// </summary>
public sealed class UiRichText : UiElement, IValidated
{
    readonly List<RichRun> runs = new();
    string? parsedText;
    Color parsedColor;
    float parsedSize;

    public string Text = "";
    /// <summary>Font size in reference units for text outside any size tag; sizes in tags are reference units too.</summary>
    public float Size = 24f;
    public Color Color = Color.White;
    public UiAlign Align = UiAlign.Center;

    /// <summary>The styled runs of <see cref="Text"/>, in reading order.</summary>
    public IReadOnlyList<RichRun> Runs
    {
        get
        {
            if (!ReferenceEquals(parsedText, Text) || parsedColor != Color || parsedSize != Size)
            {
                RichTextParser.Parse(Text, Color, Size, runs);
                parsedText = Text;
                parsedColor = Color;
                parsedSize = Size;
            }
            return runs;
        }
    }

    /// <summary>The text without its markup, as a reader would see it.</summary>
    public string PlainText
    {
        get
        {
            var r = Runs;
            if (r.Count == 1) return r[0].Text;
            var sb = new System.Text.StringBuilder();
            for (var i = 0; i < r.Count; i++) sb.Append(r[i].Text);
            return sb.ToString();
        }
    }

    public void Validate(FieldErrors errors)
    {
        errors.Above(nameof(Size), Size, 0f);
        var problems = new List<string>();
        RichTextParser.Parse(Text, Color, Size, new List<RichRun>(), problems);
        foreach (var p in problems) errors.Add(nameof(Text), p);
    }
}
