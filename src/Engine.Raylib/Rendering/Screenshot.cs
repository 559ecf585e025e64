using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Durak.Engine.Raylib.Rendering;

public static class Screenshot
{
    /// <summary>
    /// Writes what has been drawn into the back buffer so far as an opaque PNG. Flushes raylib's
    /// batch first, or the last draw calls would be missing. Returns false when the file could not be written.
    /// </summary>
    public static bool SaveFramebuffer(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            // The framebuffer's alpha is meaningless for a picture of the screen.
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            return RL.ExportImage(image, full) && File.Exists(full);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>The first free "shot-N.png" in <paramref name="folder"/>, counting from 1.</summary>
    public static string NextFreeName(string folder)
    {
        for (var n = 1; ; n++)
        {
            var path = Path.Combine(folder, $"shot-{n}.png");
            if (!File.Exists(path))
                return path;
        }
    }
}
