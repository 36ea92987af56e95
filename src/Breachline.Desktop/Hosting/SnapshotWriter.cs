using System.Text.Json;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Scenes;
using Breachline.Engine.UI;
using Breachline.Kit.Characters;

namespace Breachline.Desktop.Hosting;

/// <summary>
/// Writes the JSON snapshot of <c>--dump</c>: the scene's name and time scale, every active
/// object (path, tag, position, rotation, and health where it has one), every UI element (path,
/// kind, text, window rect, visibility, interactability of buttons, fill of images), the sounds
/// playing, the run's error count and its latest error lines. Tools, bots and bug reports read
/// it; it is written once, after the run.
/// </summary>
public static class SnapshotWriter
{
    public static bool Write(string path, Scene scene)
    {
        try
        {
            var full = Path.GetFullPath(path);
            File.WriteAllBytes(full, ToJson(scene));
            Log.Info($"dump: {full}");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"dump: could not write {path}: {ex.Message}");
            return false;
        }
    }

    public static byte[] ToJson(Scene scene)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("scene", scene.Name);
            w.WriteNumber("timeScale", scene.Clock.Scale);
            w.WriteNumber("frame", scene.Clock.Frame);

            w.WriteStartArray("objects");
            foreach (var root in scene.Roots) Objects(w, root);
            w.WriteEndArray();

            w.WriteStartArray("ui");
            scene.Ui.Layout();
            var elements = new List<UiElementInfo>();
            scene.Ui.Describe(elements);
            foreach (var e in elements) Element(w, e);
            w.WriteEndArray();

            w.WriteStartArray("sounds");
            foreach (ref readonly var v in scene.Audio.Voices)
            {
                w.WriteStartObject();
                w.WriteString("clip", v.Clip.Name);
                w.WriteNumber("volume", Math.Round(v.Volume, 3));
                w.WriteBoolean("loop", v.Loop);
                w.WriteEndObject();
            }
            w.WriteEndArray();

            // Every error of the run is counted; the lines listed are the latest the log still holds.
            w.WriteNumber("errorCount", Log.ErrorCount);
            w.WriteStartArray("log");
            foreach (var line in Log.Lines(LogLevel.Error)) w.WriteStringValue(line);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    static void Objects(Utf8JsonWriter w, SceneObject obj)
    {
        if (!obj.IsActiveInScene) return;
        w.WriteStartObject();
        w.WriteString("path", obj.Path);
        w.WriteString("tag", obj.Tag);
        Vector(w, "position", obj.Transform.Position, 4, double.PositiveInfinity);
        // Angles just under 360 round up to it: folded to 0, so one pose is always written one way.
        Vector(w, "rotation", obj.Transform.EulerAngles, 3, 360);
        if (obj.Find<Health>() is { } health) w.WriteNumber("health", Math.Round(health.CurrentHealth, 3));
        w.WriteEndObject();
        foreach (var child in obj.Transform.Children) Objects(w, child.Owner);
    }

    static void Vector(Utf8JsonWriter w, string name, System.Numerics.Vector3 v, int digits, double wrap)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(Math.Round(v.X, digits) % wrap);
        w.WriteNumberValue(Math.Round(v.Y, digits) % wrap);
        w.WriteNumberValue(Math.Round(v.Z, digits) % wrap);
        w.WriteEndArray();
    }

    static void Element(Utf8JsonWriter w, in UiElementInfo e)
    {
        w.WriteStartObject();
        w.WriteString("path", e.Path);
        w.WriteString("kind", e.Kind);
        if (e.Kind != "image") w.WriteString("text", e.Text);
        w.WriteStartArray("rect");
        w.WriteNumberValue(Math.Round(e.Rect.X, 1));
        w.WriteNumberValue(Math.Round(e.Rect.Y, 1));
        w.WriteNumberValue(Math.Round(e.Rect.Width, 1));
        w.WriteNumberValue(Math.Round(e.Rect.Height, 1));
        w.WriteEndArray();
        w.WriteBoolean("visible", e.Visible);
        if (e.Kind == "button") w.WriteBoolean("interactable", e.Interactable);
        if (e.Kind == "image") w.WriteNumber("fill", Math.Round(Math.Clamp(e.Fill, 0f, 1f), 3));
        w.WriteEndObject();
    }
}
