using System.Numerics;
using Breachline.Engine.Data;
using Breachline.Engine.Scenes;
using Breachline.Engine.UI;

namespace Breachline.Game;

/// <summary>
/// The settings panel's card of the fight's effects a player may want off: screen shake, the
/// last kill's slow motion and hit markers. Each row is a switch kept on the device under its own
/// key (<see cref="FeedbackSwitches"/>); the card builds its rows itself beside the panel's own.
/// </summary>
public sealed class FeedbackSettings : Component
{
    public Color OnColor = new(0.35f, 0.85f, 0.45f);

    public Color OffColor = new(0.35f, 0.37f, 0.42f);

    readonly List<(PersistentProperty<bool> Switch, string Name, UiText Label, UiImage Light, UiButton Button)> Rows = new();

    /// <summary>The row buttons, top to bottom: shake, slow motion, hit markers.</summary>
    public IReadOnlyList<UiButton> Buttons => Rows.ConvertAll(r => r.Button);

    /// <summary>The row labels as shown ("SCREEN SHAKE: ON" …).</summary>
    public IReadOnlyList<string> Labels => Rows.ConvertAll(r => r.Label.Text);

    protected override void OnStarted()
    {
        var card = Box("Card", new(1f, 0.5f), new(330f, 330f), new(-24f, 0f), Transform, new(1f, 0.5f));
        var back = card.AddComponent<UiImage>();
        back.Shape = UiShape.Rounded;
        back.CornerRadius = 18f;
        back.Color = new Color(0.07f, 0.09f, 0.12f, 0.94f);
        var heading = Box("Heading", new(0.5f, 0f), new(300f, 50f), new(0f, 22f), card.Transform, new(0.5f, 0f)).AddComponent<UiText>();
        heading.Text = "FIGHT EFFECTS";
        heading.Size = 28f;
        Row(card, 0, FeedbackSwitches.Shake(Scene.Store), "SCREEN SHAKE");
        Row(card, 1, FeedbackSwitches.SlowMotion(Scene.Store), "SLOW MOTION");
        Row(card, 2, FeedbackSwitches.HitMarkers(Scene.Store), "HIT MARKERS");
    }

    void Row(SceneObject card, int index, PersistentProperty<bool> setting, string name)
    {
        var row = Box(name, new(0.5f, 0f), new(290f, 64f), new(0f, 100f + index * 76f), card.Transform, new(0.5f, 0f));
        var image = row.AddComponent<UiImage>();
        image.Shape = UiShape.Rounded;
        image.CornerRadius = 14f;
        image.Color = new Color(0.16f, 0.2f, 0.27f);
        var button = row.AddComponent<UiButton>();
        var light = Box("Light", new(0f, 0.5f), new(22f, 22f), new(28f, 0f), row.Transform, new(0.5f, 0.5f)).AddComponent<UiImage>();
        light.Shape = UiShape.Circle;
        // Clear of the light on the left.
        var label = Box("Label", Vector2.Zero, new(-48f, 0f), new(20f, 0f), row.Transform, new(0.5f, 0.5f), stretch: true).AddComponent<UiText>();
        label.Size = 21f;
        var at = Rows.Count;
        Rows.Add((setting, name, label, light, button));
        button.OnClick.AddListener(() => Toggle(at));
        Show(at);
    }

    /// <summary>Flips row <paramref name="index"/>'s switch (0 shake, 1 slow motion, 2 hit markers) and keeps it.</summary>
    public void Toggle(int index)
    {
        if (index < 0 || index >= Rows.Count) return;
        var row = Rows[index];
        row.Switch.Value = !row.Switch.Value;
        Show(index);
    }

    void Show(int index)
    {
        var row = Rows[index];
        var on = row.Switch.Value;
        row.Label.Text = row.Name + (on ? ": ON" : ": OFF");
        row.Light.Color = on ? OnColor : OffColor;
    }

    SceneObject Box(string name, Vector2 anchor, Vector2 size, Vector2 offset, Transform parent, Vector2 pivot, bool stretch = false)
    {
        var obj = Scene.CreateObject(name, parent);
        var rect = obj.AddComponent<UiRect>();
        rect.AnchorMin = stretch ? Vector2.Zero : anchor;
        rect.AnchorMax = stretch ? Vector2.One : anchor;
        rect.Size = size;
        rect.Offset = offset;
        rect.Pivot = pivot;
        return obj;
    }
}
