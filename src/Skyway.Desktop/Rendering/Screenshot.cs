using Raylib_cs;

namespace Skyway.Desktop.Rendering;

/// <summary>Saves what has been drawn this frame as a PNG.</summary>
public static class Screenshot
{
    /// <summary>
    /// Call after drawing and before EndDrawing (it reads the back buffer). Relative paths are taken from the
    /// current directory; missing folders are made. Returns the full path written.
    /// </summary>
    public static string Save(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("a screenshot needs a file name", nameof(path));
        var full = Path.GetFullPath(path);
        if (!string.Equals(Path.GetExtension(full), ".png", StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException($"screenshots are saved as PNG; give a .png file name, not {full}", nameof(path));
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("there is no window to take a screenshot of");
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full)) throw new IOException($"could not write the screenshot {full}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        return full;
    }
}
