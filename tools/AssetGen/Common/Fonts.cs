/*
 * Provides the two typefaces for drawing text and puts their files in the output folder.
 * FontFiles.Copy has to run before a Fonts object is created, unless the files are already there,
 * because the constructor loads them from the output and throws if it cannot. The owner disposes
 * Fonts when no drawing needs the faces any more.
 */
using SkiaSharp;

namespace Durak.AssetGen;

/// <summary>The shipped DejaVu faces, loaded from the output so pictures never depend on system fonts.</summary>
public sealed class Fonts : IDisposable
{
    public SKTypeface Regular { get; }
    public SKTypeface Bold { get; }

    public Fonts(AssetOutput output)
    {
        Regular = SKTypeface.FromFile(output.PathOf("Fonts/DejaVuSans.ttf"))
            ?? throw new InvalidOperationException("cannot load Fonts/DejaVuSans.ttf");
        Bold = SKTypeface.FromFile(output.PathOf("Fonts/DejaVuSans-Bold.ttf"))
            ?? throw new InvalidOperationException("cannot load Fonts/DejaVuSans-Bold.ttf");
    }

    public void Dispose()
    {
        Regular.Dispose();
        Bold.Dispose();
    }
}

public static class FontFiles
{
    const string SOURCE_DIR = "/usr/share/fonts/truetype/dejavu";
    const string LICENCE_SOURCE = "/usr/share/doc/fonts-dejavu-core/copyright";

    public static void Copy(AssetOutput output)
    {
        foreach (var name in new[] { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf" })
        {
            var target = output.PathOf("Fonts/" + name);
            var source = Path.Combine(SOURCE_DIR, name);
            // An installed font overwrites the output copy. If it is missing, a copy from an
            // earlier run is kept but not listed as written; only when both are missing does the
            // run stop.
            if (File.Exists(source))
            {
                output.WriteBytes("Fonts/" + name, File.ReadAllBytes(source));
            }
            else if (!File.Exists(target))
            {
                throw new FileNotFoundException("DejaVu font not found (apt-get install fonts-dejavu-core)", source);
            }
        }
        if (File.Exists(LICENCE_SOURCE))
        {
            output.WriteBytes("Fonts/LICENSE-DejaVu.txt", File.ReadAllBytes(LICENCE_SOURCE));
        }
    }
}
