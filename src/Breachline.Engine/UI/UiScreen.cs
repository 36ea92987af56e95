using System.Numerics;
using Breachline.Engine.Data;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Scenes;

namespace Breachline.Engine.UI;

/// <summary>
/// The scene's UI as the window sees it: the window size the host reports, the enabled roots, and
/// the per-frame layout that places every element, lists what to draw back to front
/// (<see cref="DrawEntries"/>) and what pointers can hit. Layout runs last in each frame and again
/// before pointer events are routed; it walks only the UI trees and allocates nothing.
/// </summary>
public sealed class UiScreen : SceneService
{
    struct HitEntry
    {
        public PixelRect Rect;
        public UiButton? Button;
    }

    readonly List<UiRoot> roots = new();
    UiDrawEntry[] entries = new UiDrawEntry[128];
    HitEntry[] hits = new HitEntry[64];
    int entryCount, hitCount;
    UiButton[] focusable = new UiButton[32];
    int[] focusAreaOf = new int[32];
    int focusCount, focusAreas, frontArea;

    /// <summary>Window width in pixels (1280 until the host says otherwise).</summary>
    public float Width { get; private set; } = 1280f;

    /// <summary>Window height in pixels (720 until the host says otherwise).</summary>
    public float Height { get; private set; } = 720f;

    /// <summary>
    /// The player's interface scale (1 to 1.5 in the game's options): every root that follows it
    /// lays its reference canvas out this much larger, so each control and popup grows from the
    /// anchor it is placed by. Values that are not finite and above 0 are refused.
    /// </summary>
    public float InterfaceScale
    {
        get => interfaceScale;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Log.Error($"UI interface scale {value} is not usable; keeping {interfaceScale}");
                return;
            }
            interfaceScale = value;
        }
    }

    float interfaceScale = 1f;

    // The interface scale of the root being laid out: 1 for a root that does not follow it.
    float rootInterfaceScale = 1f;

    /// <summary>Counts layouts; elements laid out in the latest one carry this stamp.</summary>
    public long LayoutStamp { get; private set; }

    /// <summary>The elements to draw this frame, back to front.</summary>
    public ReadOnlySpan<UiDrawEntry> DrawEntries => entries.AsSpan(0, entryCount);

    /// <summary>
    /// The interactable buttons of the front focus area (the one drawn last that has any), in
    /// layout order, as of the last layout: what the keyboard and pad focus moves among.
    /// </summary>
    public ReadOnlySpan<UiButton> Focusable => focusable.AsSpan(0, focusCount);

    /// <summary>True when a focus area with a button in it is on screen.</summary>
    public bool HasFocusArea => focusCount > 0;

    /// <summary>The enabled roots in drawing order.</summary>
    public IReadOnlyList<UiRoot> Roots => roots;

    /// <summary>The host reports the window's size in pixels (at start and whenever it changes).</summary>
    public void SetScreenSize(float width, float height)
    {
        if (!float.IsFinite(width) || !float.IsFinite(height) || width <= 0 || height <= 0)
        {
            Log.Error($"UI screen size {width}x{height} is not a usable size; keeping {Width}x{Height}");
            return;
        }
        Width = width;
        Height = height;
        Layout();
    }

    internal void AddRoot(UiRoot root)
    {
        if (!roots.Contains(root)) roots.Add(root);
    }

    /// <summary>Stable insertion sort by order: orders may change at any time, and the list is nearly always sorted already.</summary>
    void SortRoots()
    {
        for (var i = 1; i < roots.Count; i++)
        {
            var r = roots[i];
            var j = i - 1;
            while (j >= 0 && roots[j].Order > r.Order)
            {
                roots[j + 1] = roots[j];
                j--;
            }
            roots[j + 1] = r;
        }
    }

    internal void RemoveRoot(UiRoot root) => roots.Remove(root);

    protected internal override void FrameEnd() => Layout();

    /// <summary>Places every element now and rebuilds the draw and hit lists.</summary>
    public void Layout()
    {
        LayoutStamp++;
        entryCount = 0;
        hitCount = 0;
        focusCount = 0;
        focusAreas = 0;
        frontArea = 0;
        SortRoots();
        var screen = new PixelRect(0, 0, Width, Height);
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (!root.IsActiveAndEnabled) continue;
            var fitted = root.ScaleFor(Width, Height);
            rootInterfaceScale = root.FollowsInterfaceScale ? interfaceScale : 1f;
            root.Scale = fitted * rootInterfaceScale;
            Place(root.Owner, screen, root.Scale, fitted, 1f, true, true, 0);
        }
        KeepFrontArea();
    }

    // fitted: the root's scale before the interface scale, from which a group's limit works.
    void Place(SceneObject obj, PixelRect rect, float scale, float fitted, float alpha, bool interactable, bool isRoot, int area)
    {
        if (!obj.IsActiveInScene) return;
        var comps = obj.Components;
        UiGroup? group = null;
        UiButton? button = null;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                // A root further down draws on its own, in its own order.
                case UiRoot when !isRoot: return;
                case UiRect r:
                    if (!isRoot) rect = r.Place(rect, scale);
                    r.ScreenRect = rect;
                    r.LayoutScale = scale;
                    break;
                case UiGroup g when group is null: group = g; break;
                case UiButton b when button is null: button = b; break;
            }
        }
        if (group != null)
        {
            alpha *= group.Alpha;
            interactable &= group.Interactable;
            if (group.BlocksPointer) AddHit(rect, null);
            if (group.FocusArea) area = ++focusAreas;
            if (group.InterfaceScaleLimit > 0f) scale = fitted * MathF.Min(rootInterfaceScale, group.InterfaceScaleLimit);
        }
        if (button != null)
        {
            button.MarkInteractableInTree(interactable);
            if (button.IsInteractable)
            {
                AddHit(rect, button);
                if (area > 0) AddFocusable(button, area);
            }
        }
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is UiElement e && e.IsActiveAndEnabled) Show(e, rect, scale, alpha, button);

        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) Place(t.GetChild(i).Owner, rect, scale, fitted, alpha, interactable, false, area);
    }

    void Show(UiElement e, PixelRect rect, float scale, float alpha, UiButton? button)
    {
        e.ScreenRect = rect;
        e.GroupAlpha = alpha;
        e.shownStamp = LayoutStamp;
        var entry = new UiDrawEntry { Element = e, Rect = rect, Scale = scale };
        switch (e)
        {
            case UiImage img:
                entry.Kind = UiDrawKind.Image;
                entry.Color = Tint(img.Color, button, alpha);
                break;
            case UiText txt:
                entry.Kind = UiDrawKind.Text;
                entry.Color = txt.Color.WithAlpha(txt.Color.A * alpha);
                entry.Text = txt.Text ?? "";
                entry.FontSize = txt.Size * scale;
                break;
            case UiRichText rich:
                entry.Kind = UiDrawKind.RichText;
                entry.Color = rich.Color.WithAlpha(rich.Color.A * alpha);
                entry.Text = rich.Text ?? "";
                entry.FontSize = rich.Size * scale;
                break;
            default:
                return;
        }
        if (entryCount == entries.Length) Array.Resize(ref entries, entries.Length * 2);
        entries[entryCount++] = entry;
    }

    static Color Tint(Color c, UiButton? button, float alpha)
    {
        if (button != null)
        {
            var s = button.StateColor;
            c = new Color(c.R * s.R, c.G * s.G, c.B * s.B, c.A * s.A);
        }
        return c.WithAlpha(c.A * alpha);
    }

    void AddFocusable(UiButton button, int area)
    {
        if (focusCount == focusable.Length)
        {
            Array.Resize(ref focusable, focusable.Length * 2);
            Array.Resize(ref focusAreaOf, focusAreaOf.Length * 2);
        }
        focusable[focusCount] = button;
        focusAreaOf[focusCount++] = area;
        frontArea = area;
    }

    /// <summary>Keeps only the buttons of the front area: a screen over another takes the focus from it.</summary>
    void KeepFrontArea()
    {
        var n = 0;
        for (var i = 0; i < focusCount; i++)
            if (focusAreaOf[i] == frontArea) focusable[n++] = focusable[i];
        for (var i = n; i < focusCount; i++) focusable[i] = null!;
        focusCount = n;
    }

    void AddHit(PixelRect rect, UiButton? button)
    {
        if (hitCount == hits.Length) Array.Resize(ref hits, hits.Length * 2);
        hits[hitCount++] = new HitEntry { Rect = rect, Button = button };
    }

    /// <summary>What the topmost pointer-taking UI under <paramref name="point"/> is, as of the last layout.</summary>
    public UiHit HitTest(Vector2 point, out UiButton? button)
    {
        for (var i = hitCount - 1; i >= 0; i--)
        {
            if (!hits[i].Rect.Contains(point)) continue;
            button = hits[i].Button;
            return button is null ? UiHit.Blocked : UiHit.Button;
        }
        button = null;
        return UiHit.None;
    }

    /// <summary>
    /// Adds a description of every element under the enabled roots, hidden ones included, for
    /// tools (allocates; not for per-frame use).
    /// </summary>
    public void Describe(List<UiElementInfo> into)
    {
        foreach (var root in roots) DescribeBelow(root.Owner, into);
    }

    static void DescribeBelow(SceneObject obj, List<UiElementInfo> into)
    {
        foreach (var c in obj.Components)
        {
            if (c is not UiElement e || e.IsRemoved) continue;
            var visible = e.IsShown && e.GroupAlpha > 0f;
            switch (e)
            {
                case UiButton b:
                    into.Add(new UiElementInfo(obj.Path, "button", LabelOf(obj), b.ScreenRect, visible, visible && b.IsInteractable));
                    break;
                case UiText t:
                    into.Add(new UiElementInfo(obj.Path, "text", t.Text ?? "", t.ScreenRect, visible, false));
                    break;
                case UiRichText r:
                    into.Add(new UiElementInfo(obj.Path, "text", r.PlainText, r.ScreenRect, visible, false));
                    break;
                case UiImage i:
                    into.Add(new UiElementInfo(obj.Path, "image", "", i.ScreenRect, visible, false, i.Fill));
                    break;
            }
        }
        foreach (var child in obj.Transform.ChildList) DescribeBelow(child.Owner, into);
    }

    static string LabelOf(SceneObject button)
    {
        var text = button.FindBelow<UiText>();
        if (text != null) return text.Text ?? "";
        return button.FindBelow<UiRichText>()?.PlainText ?? "";
    }
}
