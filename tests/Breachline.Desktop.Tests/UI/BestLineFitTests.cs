using Breachline.Desktop.Tests.Hosting;
using Breachline.Desktop.UI;
using Breachline.Engine.UI;
using Breachline.Game;

namespace Breachline.Desktop.Tests.UI;

/// <summary>A level card's best-attempt line, measured with the font it is drawn in, stays inside the card whatever the stored figures are.</summary>
[Collection(SharedWindow.Name)]
public class BestLineFitTests(WindowFixture window)
{
    // One card as the menu makes it; the menu lays the next one right beside it, so a line past the card's edge runs onto it.
    const string Cards = """
        {"objects":[{"id":"canvas","name":"Canvas","components":[{"type":"UiRoot"}],"children":[
          {"id":"card","name":"Card","template":"level_entry"}]}]}
        """;

    public static TheoryData<int, int, float> Figures => new()
    {
        // kills, headshots, seconds as stored (hand-edited but readable)
        { 16, 9, 75f },
        { 999, 999, 99999f },
        { 999999999, 999999999, 1e9f },
        { int.MaxValue, int.MaxValue, float.MaxValue },
    };

    [SkippableTheory]
    [MemberData(nameof(Figures))]
    public void The_best_line_fits_its_card_for_any_stored_figures(int kills, int headshots, float seconds)
    {
        var host = window.Require();
        Assert.True(host.StartFromText("cards", Cards));
        var best = host.Scene.FindPath("Canvas/Card/Group/Best")!.Find<UiText>()!;
        best.Text = BestAttempts.DescribeForEntry(new BestAttempt(kills, headshots, seconds));
        host.Frame(1f / 60f);

        PixelRect? card = null, line = null;
        var size = 0f;
        foreach (var e in host.Scene.Ui.DrawEntries)
        {
            if (e.Element.Owner.Name == "Card") card = e.Rect;
            if (e.Element == best) (line, size) = (e.Rect, e.FontSize);
        }
        Assert.NotNull(card);
        Assert.NotNull(line);
        var width = TextPainter.Measure(best.Text, size).X;
        // Centred in its line's rect, the text keeps within the card on both sides.
        var left = line.Value.X + (line.Value.Width - width) / 2f;
        Assert.True(left >= card.Value.X && left + width <= card.Value.Right,
            $"\"{best.Text}\" is {width:0} px wide at {size:0.#} px, the card {card.Value.Width:0} px");
    }
}
