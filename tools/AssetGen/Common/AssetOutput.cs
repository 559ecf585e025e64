/*
 * Saves generated files below one root folder and keeps a list of their relative paths. Png draws
 * and hands over to SavePng, which encodes; that and WriteText both end in WriteBytes, the one
 * place that touches the disk and extends the list.
 */
using SkiaSharp;

namespace Durak.AssetGen;

/// <summary>Writes files under the resources root and remembers what was written.</summary>
public sealed class AssetOutput(string root)
{
    public string Root { get; } = root;
    public List<string> Written { get; } = [];

    public string PathOf(string relative) => Path.Combine(Root, relative);

    public void SavePng(SKBitmap bitmap, string relative)
    {
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        WriteBytes(relative, data.ToArray());
    }

    public void WriteBytes(string relative, byte[] bytes)
    {
        var path = PathOf(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        // Added only once the write has succeeded; writing the same path twice lists it twice.
        Written.Add(relative);
    }

    /// <summary>
    /// Line endings become a plain line feed, so the bytes do not depend on the operating system.
    /// </summary>
    public void WriteText(string relative, string text) =>
        WriteBytes(relative, System.Text.Encoding.UTF8.GetBytes(text.ReplaceLineEndings("\n")));

    /// <summary>Draws into a fresh transparent bitmap and saves it.</summary>
    public void Png(string relative, int width, int height, Action<SKCanvas> draw)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        // The canvas is closed before the bitmap is encoded, so its drawing is complete by then.
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
        }
        SavePng(bitmap, relative);
    }
}
