using Breachline.Engine.Diagnostics;
using Raylib_cs;

namespace Breachline.Desktop.Hosting;

/// <summary>Saves what has been drawn this frame (before it is shown) as a PNG.</summary>
internal static class Screenshot
{
    /// <summary>Writes the frame to <paramref name="path"/>; false (logged) when the file cannot be written.</summary>
    public static bool Save(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var image = Raylib.LoadImageFromScreen();
            var ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok) Log.Info($"screenshot: {full}");
            else Log.Error($"screenshot: could not write {full}");
            return ok;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"screenshot: could not write {path}: {ex.Message}");
            return false;
        }
    }

    /// <summary>A fresh file name in the data folder's screenshots/ (made if missing: it is the game's own) for the F12 key.</summary>
    public static string InDataFolder(string dataDir)
    {
        var folder = Path.Combine(dataDir, "screenshots");
        try { Directory.CreateDirectory(folder); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warn($"screenshot: cannot make {folder}: {ex.Message}"); }
        return Path.Combine(folder, $"breachline-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
    }
}
