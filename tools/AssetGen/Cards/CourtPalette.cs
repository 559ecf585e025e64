/*
 * Maps a suit to the four colours its court figures wear. Colours that do not vary with the suit
 * sit beside the mapping as shared fields, and Gold also appears inside it as a trim or an accent.
 */
using SkiaSharp;

namespace Durak.AssetGen.Cards;

/// <summary>Colours of the court figures: every suit dresses its jack, queen and king alike.</summary>
public sealed record CourtPalette(SKColor Robe, SKColor Trim, SKColor Accent, SKColor Hair)
{
    public static readonly SKColor Gold = SKColor.Parse("#E4B23A");
    public static readonly SKColor Ink = SKColor.Parse("#1B1B1F");
    public static readonly SKColor Skin = SKColor.Parse("#F6D7B6");
    public static readonly SKColor Paper = SKColor.Parse("#FBF4E0");

    /// <summary>
    /// Spade has no arm of its own and takes the default, as would a newly added suit until it gets
    /// one.
    /// </summary>
    public static CourtPalette For(Suit suit) => suit switch
    {
        Suit.Heart => new(SKColor.Parse("#C8202F"), Gold, SKColor.Parse("#2A4FA3"), SKColor.Parse("#8A4A20")),
        Suit.Diamond => new(SKColor.Parse("#2A4FA3"), SKColor.Parse("#D21F2C"), Gold, SKColor.Parse("#D3A23C")),
        Suit.Club => new(SKColor.Parse("#2F7A4E"), Gold, SKColor.Parse("#C8202F"), SKColor.Parse("#3A271A")),
        _ => new(SKColor.Parse("#2B3150"), SKColor.Parse("#D21F2C"), Gold, SKColor.Parse("#141414")),
    };
}
