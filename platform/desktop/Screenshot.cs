using Raylib_cs;

namespace Platform.Desktop;

/// <summary>Saves what the window shows. Call after EndDrawing: the last presented frame is read back.</summary>
internal static class Screenshot
{
    /// <summary>False (with an Error line) when the file could not be written; never throws for a bad path.</summary>
    public static bool Save(string path, EngineLog log)
    {
        string fullPath;
        try
        {
            fullPath = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(fullPath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"cannot write to '{path}': {e.Message}", nameof(Screenshot));
            return false;
        }
        // TakeScreenshot would keep only the file name and write into the working folder.
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, fullPath))
            {
                log.Error($"could not write {fullPath}", nameof(Screenshot));
                return false;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        log.Info($"{fullPath} ({image.Width}x{image.Height})", nameof(Screenshot));
        return true;
    }
}
