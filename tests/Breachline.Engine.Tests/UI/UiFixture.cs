using System.Numerics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Scenes;
using Breachline.Engine.UI;

namespace Breachline.Engine.Tests.UI;

/// <summary>One UI root in a test's scene, and helpers to hang rectangles and buttons under it.</summary>
sealed class UiFixture
{
    public readonly HeadlessHost Host;
    public readonly SceneObject Canvas;

    public UiFixture(HeadlessHost host, float width = 1280, float height = 720)
    {
        Host = host;
        Canvas = Scene.CreateObject("Canvas");
        Canvas.AddComponent<UiRoot>();
        Scene.Ui.SetScreenSize(width, height);
    }

    public Scene Scene => Host.Scene;

    public SceneObject Rect(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 offset = default, Vector2? pivot = null, SceneObject? parent = null)
    {
        var obj = Scene.CreateObject(name, (parent ?? Canvas).Transform);
        var r = obj.AddComponent<UiRect>();
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Size = size;
        r.Offset = offset;
        r.Pivot = pivot ?? new Vector2(0.5f);
        return obj;
    }

    /// <summary>A 200×100 button whose centre sits <paramref name="offset"/> from the screen centre, counting its clicks.</summary>
    public Probe Button(string name, Vector2 offset = default, SceneObject? parent = null)
    {
        var obj = Rect(name, new Vector2(0.5f), new Vector2(0.5f), new Vector2(200, 100), offset, parent: parent);
        obj.AddComponent<UiImage>();
        var b = obj.AddComponent<UiButton>();
        var probe = new Probe(b);
        b.OnClick.AddListener(() => probe.Clicks++);
        b.Pressed.AddListener(() => probe.Pressed++);
        b.Released.AddListener(() => probe.Released++);
        return probe;
    }

    /// <summary>Window pixel position of a point given relative to the screen centre in reference units at scale 1.</summary>
    public static Vector2 Centre(float dx = 0, float dy = 0) => new(640 + dx, 360 + dy);

    public sealed class Probe(UiButton button)
    {
        public UiButton Button { get; } = button;
        public int Clicks, Pressed, Released;
    }
}
