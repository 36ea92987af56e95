using System.Numerics;
using System.Text;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Input;

namespace Breachline.Desktop.Hosting;

/// <summary>
/// Writes what the player did as an input script (<c>--record</c>): the run's seed, then for each
/// frame a step line with the real seconds the frame counted and every event the game was handed
/// in it, so <c>--replay</c> plays the very frames back, window or headless. Each frame's lines are
/// flushed as they are written, so a run that ends badly keeps what came before.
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

    /// <summary>Writes the seed line, which goes first: the replay starts its random source from the same seed.</summary>
    public void WriteSeed(int seed)
    {
        if (failed) return;
        try
        {
            writer.Write(InputScript.SeedLine(seed));
            writer.Write('\n');
            writer.Flush();
        }
        catch (IOException ex) { Stop(ex); }
    }

    /// <summary>
    /// Writes the frame that started at <paramref name="time"/> and counts <paramref name="step"/>
    /// real seconds, then <paramref name="events"/>, handed to the game in it, with positions scaled
    /// from <paramref name="screen"/>.
    /// </summary>
    public void Write(double time, float step, IReadOnlyList<InputEvent> events, Vector2 screen)
    {
        if (failed) return;
        try
        {
            if (InputScript.TryFormatStep(line, time, step, out var n)) WriteLine(n);
            for (var i = 0; i < events.Count; i++)
                if (InputScript.TryFormat(line, time, events[i], screen, out n)) WriteLine(n);
            writer.Flush();
        }
        catch (IOException ex) { Stop(ex); }
    }

    void WriteLine(int length)
    {
        writer.Write(line, 0, length);
        writer.Write('\n');
    }

    /// <summary>The first failure to write ends the recording, never the run.</summary>
    void Stop(IOException ex)
    {
        failed = true;
        Log.Error($"record: writing stopped: {ex.Message}");
    }

    public void Dispose()
    {
        try { writer.Dispose(); }
        catch (IOException ex) { Log.Error($"record: the last lines could not be written: {ex.Message}"); }
    }
}
