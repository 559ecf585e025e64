/*
 * Runs the asset generators in a fixed order, or just the one whose name is given. Run copies the
 * fonts, builds the shared Fonts object and then goes through a table of named steps.
 */
using Durak.AssetGen.Audio;
using Durak.AssetGen.Cards;
using Durak.AssetGen.Emoji;
using Durak.AssetGen.Faces;
using Durak.AssetGen.Ui;

namespace Durak.AssetGen;

public static class Generators
{
    // Fonts go first: every picture with letters loads them from the output folder.
    public static void Run(AssetOutput output, string? only)
    {
        FontFiles.Copy(output);
        var fonts = new Fonts(output);
        var steps = new (string Name, Action Run)[]
        {
            ("cards", () => CardSet.Generate(output, fonts)),
            ("avatars", () => PortraitSet.Generate(output)),
            ("emoji", () => EmojiSet.Generate(output)),
            ("ui", () => UiSet.Generate(output, fonts)),
            ("shop", () => ShopIcons.Generate(output, fonts)),
            ("sounds", () => SoundSet.Generate(output)),
            ("icon", () => WindowIcon.Generate(output)),
            ("licence", () => LicenceNote.Write(output)),
        };
        foreach (var step in steps)
        {
            // Null runs each step. The match is exact and case-sensitive, so an unknown name runs
            // none and raises no error, though the fonts are still copied.
            if (only == null || only == step.Name)
            {
                step.Run();
            }
        }
    }
}
