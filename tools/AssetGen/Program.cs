using Durak.AssetGen;

// Usage: dotnet run --project tools/AssetGen -- --out src/Desktop/Resources [--preview DIR] [--only NAME]
var outDir = "src/Desktop/Resources";
string? previewDir = null;
string? only = null;
string? strip = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
        case "--preview" when i + 1 < args.Length: previewDir = args[++i]; break;
        case "--only" when i + 1 < args.Length: only = args[++i]; break;
        case "--strip" when i + 1 < args.Length: strip = args[++i]; break;
        default:
            Console.Error.WriteLine($"unknown argument: {args[i]}");
            return 2;
    }
}

if (strip != null)
{
    // --strip a.png,b.png: side-by-side look at a few files of the output, written to /tmp/strip.png.
    Strip.Write(Path.GetFullPath(outDir), strip.Split(','), "/tmp/strip.png");
    return 0;
}

var output = new AssetOutput(Path.GetFullPath(outDir));
Generators.Run(output, only);
Console.WriteLine($"wrote {output.Written.Count} files to {output.Root}");
if (previewDir != null)
{
    ContactSheets.Write(output, Path.GetFullPath(previewDir));
    Mockup.Write(output, Path.Combine(Path.GetFullPath(previewDir), "mockup.png"));
}
return 0;
