/*
 * Feeds scene JSON to the headless host's LoadText and checks both outcomes. The theory wraps one
 * bad component in a fixed two-object scene and expects error lines that carry the file name and
 * the JSON path of the field. The fact loads a valid canvas and button, for which LoadText returns
 * null, then sets the screen size, presses the button through the host and reads back its
 * rectangle and draw entry.
 */
using Breachline.Engine.UI;

namespace Breachline.Engine.Tests.UI;

public class LooksAndUiLoadTests : EngineTest
{
    [Theory]
    [InlineData("UiImage", """{"Shape":"Icon","Icon":"skull"}""", "fields.Icon", "unknown icon \"skull\"")]
    [InlineData("UiImage", """{"Fill":1.5}""", "fields.Fill", "from 0 to 1")]
    [InlineData("UiRichText", """{"Text":"<color=#zz>hi</color>"}""", "fields.Text", "bad colour")]
    [InlineData("UiRichText", """{"Text":"<b>never closed"}""", "fields.Text", "never closed")]
    [InlineData("UiRect", """{"AnchorMin":[0.8,0],"AnchorMax":[0.2,1]}""", "fields.AnchorMax", "expected anchors of AnchorMin (<0.8, 0>) or more, found <0.2, 1>")]
    [InlineData("UiRect", """{"AnchorMin":[0,0],"AnchorMax":[1.5,1]}""", "fields.AnchorMax", "fractions")]
    [InlineData("UiRect", """{"Size":[-10,20]}""", "fields.Size", "expected sizes of 0 or more where the anchors do not stretch, found <-10, 20>")]
    [InlineData("UiGroup", """{"Alpha":-1}""", "fields.Alpha", "from 0 to 1")]
    [InlineData("UiText", """{"Size":0}""", "fields.Size", "expected a number above 0, found 0")]
    [InlineData("Visual", """{"Size":[1,-1,1]}""", "fields.Size", "expected sizes of 0 or more, found <1, -1, 1>")]
    [InlineData("Visual", """{"Shape":"Cone"}""", "fields.Shape", "")]
    [InlineData("ViewCamera", """{"Near":5,"Far":2}""", "fields.Far", "expected a number above Near (5), found 2")]
    [InlineData("ViewCamera", """{"FieldOfView":190}""", "fields.FieldOfView", "expected degrees above 0 and below 180, found 190")]
    [InlineData("SceneLook", """{"SunDirection":[0,0,0]}""", "fields.SunDirection", "zero")]
    public void Bad_field_values_are_load_errors_naming_file_and_path(string type, string fields, string path, string message)
    {
        var host = Host;
        // The bad component sits in the second object, so the expected path objects[1] shows that
        // the real index is reported; with a lone object, a constant 0 would pass too.
        var json = $$"""{"objects":[{"id":"a","name":"A"},{"id":"b","name":"B","components":[{"type":"{{type}}","fields":{{fields}}}]}]}""";
        var errors = host.LoadText("hud", json);
        Assert.NotNull(errors);
        Assert.All(errors!.Lines, line => Assert.StartsWith($"hud.scene.json: objects[1].components[0].{path}", line));
        // Assert.All also passes on an empty list, so this line is what demands at least one
        // error. An empty message, as in the Cone row, matches any line and leaves only the path
        // under test.
        Assert.Contains(errors.Lines, line => line.Contains(message));
    }

    [Fact]
    public void Ui_from_a_scene_file_is_laid_out_and_pressable()
    {
        var host = Host;
        const string json = """
        {"objects":[{"id":"canvas","name":"Canvas","components":[{"type":"UiRoot"}],"children":[
          {"id":"btn","name":"Pause","components":[
            {"type":"UiRect","fields":{"AnchorMin":[1,0],"AnchorMax":[1,0],"Pivot":[1,0],"Size":[120,60],"Offset":[-10,10]}},
            {"type":"UiImage","fields":{"Shape":"Icon","Icon":"pause","Color":"#ffcc00"}},
            {"type":"UiButton","fields":{"Interactable":true}}]}]}]}
        """;
        Assert.Null(host.LoadText("menu", json));
        host.Scene.Ui.SetScreenSize(1920, 1080);
        var button = host.Scene.FindPath("Canvas/Pause")!.Find<UiButton>()!;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Assert.True(host.Press("Canvas/Pause"));
        Assert.Equal(1, clicks);
        // On 1920x1080 the scale is 1.5, so the 120x60 box becomes 180x90. Its top-right pivot
        // sits at the top-right anchor moved by the scaled offset (-15, 15), which puts the right
        // edge at 1905 and the top at 15.
        Assert.Equal(new PixelRect(1905 - 180, 15, 180, 90), button.ScreenRect);
        var entry = host.Scene.Ui.DrawEntries[0];
        Assert.Equal((UiDrawKind.Image, "pause"), (entry.Kind, ((UiImage)entry.Element).Icon));
    }
}
