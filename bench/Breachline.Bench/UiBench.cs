/*
 * Builds a fixed tree of 20 panels with 9 children each in a headless scene, then times a layout
 * pass followed by 8 hit tests. Setup creates the scene and the pointer positions once; the
 * benchmark reuses them, laying out first so that the hit tests see current rectangles.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Scenes;
using Breachline.Engine.UI;

namespace Breachline.Bench;

/// <summary>One frame of UI work on a HUD-sized tree of 200 elements: layout plus routing a few pointers.</summary>
[MemoryDiagnoser]
public class UiBench
{
    Scene scene = null!;
    readonly Vector2[] points = new Vector2[8];

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        scene = new HeadlessHost().Scene;
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<UiRoot>();
        scene.Ui.SetScreenSize(1920, 1080);
        var elements = 0;
        for (var p = 0; p < 20; p++)
        {
            // Integer division makes a grid of 5 columns and 4 rows: panel 7 is anchored at (0.4,
            // 0.25). The children use the same scheme in thirds.
            var panel = Rect(canvas, new Vector2(p % 5 * 0.2f, p / 5 * 0.25f), new Vector2(240, 170));
            panel.AddComponent<UiGroup>().Alpha = 0.9f;
            panel.AddComponent<UiImage>().Shape = UiShape.Rounded;
            elements++;
            for (var c = 0; c < 9; c++)
            {
                var child = Rect(panel, new Vector2(c % 3 / 3f, c / 3 / 3f), new Vector2(70, 50));
                if (c % 3 == 0)
                {
                    child.AddComponent<UiImage>();
                    child.AddComponent<UiButton>();
                }
                else if (c % 3 == 1) child.AddComponent<UiText>().Text = "label";
                else child.AddComponent<UiImage>().Fill = 0.5f;
                elements++;
            }
        }
        // 20 * (1 + 9) = 200, the canvas not counted; a changed loop fails here instead of quietly
        // measuring another size.
        if (elements != 200) throw new InvalidOperationException($"built {elements} elements");
        // The points run diagonally from (100, 80) to (1710, 920), inside the 1920 by 1080 screen.
        for (var i = 0; i < points.Length; i++) points[i] = new Vector2(100 + i * 230, 80 + i * 120);
    }

    static SceneObject Rect(SceneObject parent, Vector2 anchor, Vector2 size)
    {
        var obj = parent.Scene!.CreateObject("E", parent.Transform);
        var r = obj.AddComponent<UiRect>();
        r.AnchorMin = r.AnchorMax = anchor;
        r.Pivot = Vector2.Zero;
        r.Size = size;
        return obj;
    }

    [Benchmark]
    public int LayoutAndHitTest()
    {
        scene.Ui.Layout();
        var buttons = 0;
        foreach (var p in points)
            if (scene.Ui.HitTest(p, out _) == UiHit.Button) buttons++;
        return buttons + scene.Ui.DrawEntries.Length;
    }
}
