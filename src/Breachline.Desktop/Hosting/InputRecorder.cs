using System.Numerics;
using System.Text;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Input;

namespace Breachline.Desktop.Hosting;

/// <summary>
/// Writes what the player did as an input script (<c>--record</c>): every event the game was
/// handed, at the time of the frame it was handed in, so <c>--replay</c> plays the run back. Each
/// frame's lines are flushed as they are written, so a run that ends badly keeps what came before.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    readonly StreamWriter writer;
    readonly char[] line = new char[192];
    bool failed;

    InputRecorder(StreamWriter writer) => this.writer = writer;

    /// <summary>Creates (or empties) the file at <paramref name="path"/>; null with the reason when it cannot be written.</summary>
    public static InputRecorder? Open(string path, out string? problem)
    {
        try
        {
            var full = Path.GetFullPath(path);
            problem = null;
            return new InputRecorder(new StreamWriter(full, false, new UTF8Encoding(false)));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"--record {path}: cannot be written: {ex.Message}";
            return null;
        }
    }

    /// <summary>Writes <paramref name="events"/>, handed to the game in the frame that started at <paramref name="time"/>, with positions scaled from <paramref name="screen"/>.</summary>
    public void Write(double time, IReadOnlyList<InputEvent> events, Vector2 screen)
    {
        if (failed || events.Count == 0) return;
        try
        {
            for (var i = 0; i < events.Count; i++)
            {
                if (!InputScript.TryFormat(line, time, events[i], screen, out var n)) continue;
                writer.Write(line, 0, n);
                writer.Write('\n');
            }
            writer.Flush();
        }
        catch (IOException ex)
        {
            failed = true;
            Log.Error($"record: writing stopped: {ex.Message}");
        }
    }

    public void Dispose()
    {
        try { writer.Dispose(); }
        catch (IOException ex) { Log.Error($"record: the last lines could not be written: {ex.Message}"); }
    }
}
