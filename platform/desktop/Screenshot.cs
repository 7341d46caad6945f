using Raylib_cs;

namespace Platform.Desktop;

/// <summary>Saves what the window shows. Call after EndDrawing: the last presented frame is read back.</summary>
internal static class Screenshot
{
    public static bool Save(string path, EngineLog log)
    {
        string fullPath = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // TakeScreenshot would keep only the file name and write into the working folder.
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, fullPath))
            {
                log.Error($"Screenshot: could not write {fullPath}", nameof(Screenshot));
                return false;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        log.Info($"Screenshot: {fullPath} ({image.Width}x{image.Height})", nameof(Screenshot));
        return true;
    }
}
