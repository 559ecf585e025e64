/*
 * Lists the avatar portraits as data and writes each one as a square PNG. Generate walks All and
 * gives AssetOutput a callback that has PortraitRenderer draw the look on the canvas it receives.
 * To add an avatar, add an entry to All; the drawing code needs a change only for a new kind of
 * feature.
 */
using SkiaSharp;

namespace Durak.AssetGen.Faces;

/// <summary>
/// The fifteen avatar portraits. The computer opponents choose them by gender weights, so keys weighted
/// towards male names are clearly men (avatar_108 a young, beardless one) and those weighted towards the
/// others clearly women. avatar_7 and avatar_107 are weighted evenly: no beard, make-up, earrings or long
/// hair loose on the shoulders, so they could be anyone.
/// </summary>
public static class PortraitSet
{
    /// <summary>
    /// Keeps the table short. Parse throws on a malformed colour, and as this runs while the static
    /// fields are set up, one bad entry makes the whole class unusable, not just its own portrait.
    /// </summary>
    static SKColor C(string hex) => SKColor.Parse(hex);

    /// <summary>
    /// The positional arguments are key, background, skin, hair, hair style, eyes, outfit, clothes
    /// and the Feminine flag. Four of them are colours of the same type, so swapping two compiles
    /// without complaint and shows only in the picture.
    /// </summary>
    public static readonly PortraitLook[] All =
    [
        new("avatar_1", C("#7FB8E6"), SkinTones.Light, C("#6B4226"), HairStyle.SidePart, C("#4A7BB7"), Outfit.Shirt, C("#3C6FB4"), false),
        new("avatar_2", C("#F2A65A"), SkinTones.Medium, C("#2B1D14"), HairStyle.Crop, C("#5A3A22"), Outfit.Hoodie, C("#3E8E5A"), false,
            FacialHair: FacialHair.Beard),
        new("avatar_3", C("#5CC0B5"), SkinTones.Fair, C("#D9B15E"), HairStyle.Crop, C("#3E8EC4"), Outfit.Suit, C("#2E3A55"), false,
            FacialHair: FacialHair.Moustache, Glasses: Glasses.Square, Accent: C("#C8323C")),
        new("avatar_4", C("#B48AD9"), SkinTones.Fair, C("#EBC46E"), HairStyle.LongWavy, C("#3F86C9"), Outfit.Blouse, C("#E4638F"), true,
            Lips: C("#D8405E"), Earrings: true),
        new("avatar_5", C("#F4CF5A"), SkinTones.Tan, C("#1E1612"), HairStyle.Long, C("#5A3A22"), Outfit.Blouse, C("#C8323C"), true,
            Lips: C("#B8202E"), Earrings: true),
        new("avatar_6", C("#C9A97E"), SkinTones.Light, C("#B9B9B9"), HairStyle.BaldSides, C("#5B7A8C"), Outfit.Sweater, C("#7A4E36"), false,
            FacialHair: FacialHair.Beard, Glasses: Glasses.Round, Wrinkles: true),
        new("avatar_7", C("#8FD6B0"), SkinTones.Medium, C("#4A3224"), HairStyle.Bob, C("#5A3A22"), Outfit.Hoodie, C("#E9A23B"), false,
            Hat: Hat.Beanie, HatColor: C("#3C6FB4")),
        new("avatar_101", C("#6CCAD8"), SkinTones.Fair, C("#C4562A"), HairStyle.Bun, C("#4E8F4A"), Outfit.Sweater, C("#3E8E5A"), true,
            Glasses: Glasses.Round, Lips: C("#D25A6A"), Freckles: true, Earrings: true),
        new("avatar_102", C("#E56B5D"), SkinTones.Brown, C("#1A1411"), HairStyle.Buzz, C("#3B2618"), Outfit.TShirt, C("#2F4F86"), false,
            FacialHair: FacialHair.Stubble, Hat: Hat.Cap, HatColor: C("#D8323C"), Accent: C("#F2F2F2")),
        new("avatar_103", C("#F59D4C"), SkinTones.Dark, C("#1B1411"), HairStyle.Afro, C("#3B2618"), Outfit.Blouse, C("#F2D04B"), true,
            Lips: C("#9E2740"), Earrings: true),
        new("avatar_104", C("#9C7BE0"), SkinTones.Light, C("#1F1F24"), HairStyle.Mohawk, C("#4A6B3A"), Outfit.Jacket, C("#2A2A30"), false,
            FacialHair: FacialHair.Goatee, Earrings: true),
        new("avatar_105", C("#4D6FA8"), SkinTones.Tan, C("#2B1D14"), HairStyle.Crop, C("#3B2618"), Outfit.Suit, C("#5B4636"), false,
            FacialHair: FacialHair.Moustache, Hat: Hat.Fedora, HatColor: C("#3A2E28"), Accent: C("#E2B23A")),
        new("avatar_106", C("#F3A1C0"), SkinTones.Light, C("#141218"), HairStyle.Bob, C("#2E1F16"), Outfit.Blouse, C("#3F6FD0"), true,
            Lips: C("#D23A58"), Earrings: true),
        new("avatar_107", C("#7ED0E8"), SkinTones.Brown, C("#2A1D15"), HairStyle.Curly, C("#3B2618"), Outfit.Hoodie, C("#8C5BD0"), false,
            Glasses: Glasses.Sun),
        new("avatar_108", C("#A8D95C"), SkinTones.Fair, C("#8A5A32"), HairStyle.Curly, C("#4A7BB7"), Outfit.TShirt, C("#2E2E36"), false,
            Accent: C("#E9A23B")),
    ];

    /// <summary>
    /// Side of the square picture in pixels. PortraitRenderer derives its circle from it, centre
    /// 200 and radius 198, but Hair also uses fixed coordinates such as 340 and 272, so changing
    /// this number alone does not scale the portrait.
    /// </summary>
    public const int SIZE = 400;

    public static void Generate(AssetOutput output)
    {
        foreach (var look in All)
        {
            // The key becomes the file name, so it must be unique: two equal keys would give the
            // same path. Avatar_1, for example, goes to Images/Avatars/avatar_1.png.
            output.Png($"Images/Avatars/{look.Key}.png", SIZE, SIZE, c => PortraitRenderer.Draw(c, look));
        }
    }
}
