using System.Diagnostics;
using Breachline.Engine.Audio;

namespace Breachline.Desktop.Audio;

/// <summary>
/// Writes every clip of the sound bank to <c>DIR/NAME.wav</c>, rendered by the same synthesis the
/// game plays, so a clip can be listened to or measured on a machine without a sound device.
/// </summary>
public static class SoundExport
{
    /// <summary>
    /// Exports <paramref name="bank"/> to <paramref name="dir"/>, made if missing; 0 when every clip
    /// was written, 2 when the folder cannot take them. A recipe with problems was already reported
    /// when the bank read it, and is not in the bank to be written.
    /// </summary>
    public static int Run(SoundBank bank, string dir, TextWriter output, TextWriter errors)
    {
        if (File.Exists(dir))
        {
            errors.WriteLine($"error: --export-sounds {dir}: is a file, not a folder");
            return Program.UsageExitCode;
        }
        var clock = Stopwatch.StartNew();
        bank.RenderAll();
        var renderMs = clock.Elapsed.TotalMilliseconds;
        try
        {
            Directory.CreateDirectory(dir);
            foreach (var name in bank.Names)
            {
                var clip = bank.Get(name)!;
                var path = Path.Combine(dir, name + ".wav");
                WavFile.Write(clip, path);
                output.WriteLine($"{path}: {clip.Duration:0.000} s, {clip.SampleCount} samples at {clip.SampleRate} Hz");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"error: --export-sounds {dir}: cannot write the sounds there: {e.Message}");
            return Program.UsageExitCode;
        }
        output.WriteLine($"{bank.Names.Count} clips synthesized in {renderMs:0} ms");
        return 0;
    }
}
