using System.Text.Json;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Scenes;
using Breachline.Engine.UI;

namespace Breachline.Desktop.Hosting;

/// <summary>
/// Writes the JSON snapshot of <c>--dump</c>: the scene's name and time scale, every active
/// object (path, tag, position), every UI element (path, kind, text, window rect, visibility,
/// interactability of buttons), the sounds playing, the run's error count and its latest error lines. Tools, bots and bug
/// reports read it; it is written once, after the run.
/// </summary>
public static class SnapshotWriter
{
    public static bool Write(string path, Scene scene)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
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
        var p = obj.Transform.Position;
        w.WriteStartArray("position");
        w.WriteNumberValue(Math.Round(p.X, 4));
        w.WriteNumberValue(Math.Round(p.Y, 4));
        w.WriteNumberValue(Math.Round(p.Z, 4));
        w.WriteEndArray();
        w.WriteEndObject();
        foreach (var child in obj.Transform.Children) Objects(w, child.Owner);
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
        w.WriteEndObject();
    }
}
