using System.Numerics;
using Breachline.Engine.Scenes;
using Breachline.Engine.UI;

namespace Breachline.Game;

/// <summary>The icon a hint label shows in place of its text while a pad is in use: made under the label, twice as tall as its text, hidden at first.</summary>
internal static class PadHintIcon
{
    /// <summary>The icon object for <paramref name="hint"/>; at its right end (after a prefix the label keeps) when <paramref name="atEnd"/>.</summary>
    public static UiImage Make(Scene scene, UiText hint, bool atEnd)
    {
        var obj = scene.CreateObject("padHint", hint.Owner.Transform);
        var rect = obj.AddComponent<UiRect>();
        rect.Size = new Vector2(hint.Size * 2f, hint.Size * 2f);
        if (atEnd)
        {
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(1f, 0.5f);
            rect.Offset = new Vector2(-6f, 0f);
        }
        var icon = obj.AddComponent<UiImage>();
        icon.Shape = UiShape.Icon;
        icon.Color = hint.Color;
        icon.Icon = "pad_a";
        obj.IsActive = false;
        return icon;
    }
}
