using System.Numerics;

namespace Breachline.Desktop.Tests;

/// <summary>A scene of one 200×80 button on a canvas, for tests that press it.</summary>
internal static class ButtonScene
{
    public const string Json = """
        {"objects":[{"id":"canvas","name":"Canvas","components":[{"type":"UiRoot"}],"children":[
          {"id":"b","name":"Fire","components":[
            {"type":"UiRect","fields":{"AnchorMin":[0,0],"AnchorMax":[0,0],"Pivot":[0,0],"Size":[200,80],"Offset":[100,500]}},
            {"type":"UiImage","fields":{"Color":"#ffffff"}},
            {"type":"UiButton"}]}]}]}
        """;

    public const string ButtonPath = "Canvas/Fire";

    /// <summary>The button's centre in a 1280×720 window.</summary>
    public static readonly Vector2 Centre = new(200, 540);

    /// <summary>A point on no UI.</summary>
    public static readonly Vector2 Away = new(900, 100);
}
