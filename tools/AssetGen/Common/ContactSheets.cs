/*
 * Builds preview images from pictures already on disk. ContactSheets reads the list of written
 * files kept by AssetOutput, so it must run after the pictures are generated, and makes one grid
 * per folder; Strip takes an explicit list of files and sets them in a row.
 */
using SkiaSharp;

namespace Durak.AssetGen;

/// <summary>Preview sheets (not shipped): every picture of a folder on one image, for looking at the set.</summary>
public static class ContactSheets
{
    public static void Write(AssetOutput output, string dir)
    {
        Directory.CreateDirectory(dir);
        // Only files written through this output object count; the folder path with underscores
        // becomes the name of the sheet.
        var groups = output.Written.Where(p => p.EndsWith(".png", StringComparison.Ordinal))
            .GroupBy(p => Path.GetDirectoryName(p)!.Replace('/', '_'));
        foreach (var group in groups)
        {
            var files = group.OrderBy(p => p, StringComparer.Ordinal).ToList();
            const int cell = 220;
            var columns = Math.Min(files.Count, 8);
            // Rounds up so a part-filled last row gets its space: 9 files in 8 columns give (9 +
            // 7) / 8 = 2 rows.
            var rows = (files.Count + columns - 1) / columns;
            using var sheet = new SKBitmap(columns * cell, rows * cell);
            using var canvas = new SKCanvas(sheet);
            canvas.Clear(SKColor.Parse("#2E6B46"));
            for (var i = 0; i < files.Count; i++)
            {
                using var image = SKBitmap.Decode(output.PathOf(files[i]));
                // The smaller ratio fits the whole picture without distortion and leaves at least
                // 5 pixels on each side; pictures smaller than the cell are enlarged.
                var scale = Math.Min((cell - 10f) / image.Width, (cell - 10f) / image.Height);
                var w = image.Width * scale;
                var h = image.Height * scale;
                // Column and row come from the remainder and the quotient: with 8 columns, i = 9
                // lands in column 1, row 1, a cell starting at (220, 220).
                var x = i % columns * cell + (cell - w) / 2;
                var y = i / columns * cell + (cell - h) / 2;
                using var img = SKImage.FromBitmap(image);
                canvas.DrawImage(img, new SKRect(x, y, x + w, y + h), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            }
            using var encoded = SKImage.FromBitmap(sheet).Encode(SKEncodedImageFormat.Png, 100);
            File.WriteAllBytes(Path.Combine(dir, group.Key + ".png"), encoded.ToArray());
        }
    }
}

public static class Strip
{
    /// <summary>Puts the given pictures side by side at their own size (for close looks at a few files).</summary>
    public static void Write(string root, IEnumerable<string> files, string target)
    {
        // The list is needed because the pictures are walked three times; a lazy sequence would
        // decode them anew each time.
        var images = files.Select(f => SKBitmap.Decode(Path.Combine(root, f))).ToList();
        // At least one file is required, since Max throws on an empty sequence.
        using var sheet = new SKBitmap(images.Sum(i => i.Width + 10), images.Max(i => i.Height));
        using (var canvas = new SKCanvas(sheet))
        {
            canvas.Clear(SKColor.Parse("#2E6B46"));
            var x = 0f;
            foreach (var image in images)
            {
                canvas.DrawBitmap(image, x, 0);
                x += image.Width + 10;
                image.Dispose();
            }
        }
        using var encoded = SKImage.FromBitmap(sheet).Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(target, encoded.ToArray());
    }
}
