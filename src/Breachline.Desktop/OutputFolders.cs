namespace Breachline.Desktop;

/// <summary>
/// The one rule for every option that writes a file (<c>--screenshot</c>, <c>--dump</c>,
/// <c>--frame-times</c>, <c>--record</c>, <c>--audio-out</c>) or a folder of them
/// (<c>--export-sounds</c>): the folder it goes into must already be there. A slip in a path is
/// refused before the run, with exit code 2, instead of a tree of folders made wherever the slip
/// points, or a run lost at its end.
/// </summary>
public static class OutputFolders
{
    /// <summary>Why one of the output options of <paramref name="options"/> cannot be written, or null when each has its folder.</summary>
    public static string? Problem(CliOptions options)
    {
        foreach (var (option, path) in new[]
        {
            ("--screenshot", options.Screenshot), ("--dump", options.Dump), ("--frame-times", options.FrameTimes),
            ("--record", options.Record), ("--audio-out", options.AudioOut), ("--export-sounds", options.ExportSounds),
        })
        {
            if (path is null) continue;
            string? folder;
            try { folder = Path.GetDirectoryName(Path.GetFullPath(path)); }
            catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
            {
                return $"{option} {path}: not a usable path ({ex.Message})";
            }
            if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
                return $"{option} {path}: the folder {folder} does not exist (output is written only into a folder that is there)";
        }
        return null;
    }
}
