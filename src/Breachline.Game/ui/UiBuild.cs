using System.Numerics;
using Breachline.Engine.Data;
using Breachline.Engine.Scenes;
using Breachline.Engine.UI;

namespace Breachline.Game;

/// <summary>Makes UI objects in code, for screens built from a list of rows (the settings) rather than a file.</summary>
internal static class UiBuild
{
    /// <summary>A box at <paramref name="offset"/> from its parent's top-left corner, <paramref name="size"/> reference units large.</summary>
    public static SceneObject Box(Scene scene, Transform parent, string name, Vector2 offset, Vector2 size)
    {
        var obj = scene.CreateObject(name, parent);
        var rect = obj.AddComponent<UiRect>();
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.Offset = offset;
        rect.Size = size;
        return obj;
    }

    /// <summary>An object filling its parent.</summary>
    public static SceneObject Fill(Scene scene, Transform parent, string name, Vector2 inset = default)
    {
        var obj = scene.CreateObject(name, parent);
        var rect = obj.AddComponent<UiRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Size = -inset * 2f;
        return obj;
    }

    public static UiImage Image(SceneObject obj, Color color, UiShape shape = UiShape.Rounded, float radius = 10f)
    {
        var image = obj.AddComponent<UiImage>();
        image.Color = color;
        image.Shape = shape;
        image.CornerRadius = radius;
        return image;
    }

    /// <summary>A text label filling <paramref name="obj"/>'s rectangle.</summary>
    public static UiText Text(Scene scene, SceneObject obj, string text, float size, Color color, UiAlign align = UiAlign.Center)
    {
        var label = Fill(scene, obj.Transform, "Label").AddComponent<UiText>();
        label.Text = text;
        label.Size = size;
        label.Color = color;
        label.Align = align;
        return label;
    }

    /// <summary>A button on <paramref name="obj"/> that calls <paramref name="click"/>.</summary>
    public static UiButton Button(SceneObject obj, Action click)
    {
        var button = obj.AddComponent<UiButton>();
        button.NormalColor = new Color(0.9f, 0.9f, 0.9f);
        button.HoveredColor = Color.White;
        button.PressedColor = new Color(0.72f, 0.72f, 0.72f);
        button.OnClick.AddListener(click);
        return button;
    }
}
