/*
 * Writes a PNG for each suit and rank and for two backs, all at the size in CardGeometry. The card
 * names are checked first, so a name that does not read back throws before any picture is written.
 */
namespace Durak.AssetGen.Cards;

public static class CardSet
{
    /// <summary>
    /// Ends in a slash because file names are appended directly.
    /// </summary>
    const string DIR = "Images/Cards/Standart/";

    public static void Generate(AssetOutput output, Fonts fonts)
    {
        CardNames.CheckRoundTrip();
        var face = new CardFace(fonts);
        foreach (var suit in CardNames.SuitOrder)
        {
            foreach (var rank in CardNames.Ranks)
            {
                output.Png(DIR + CardNames.FaceName(suit, rank) + ".png", CardGeometry.WIDTH, CardGeometry.HEIGHT,
                    c => face.Draw(c, suit, rank));
            }
        }
        // "back_classic" sorts first, so it is the back a loader taking the first one shows.
        output.Png(DIR + "back_classic.png", CardGeometry.WIDTH, CardGeometry.HEIGHT, c => CardBack.Draw(c, CardBack.Red));
        output.Png(DIR + "back_navy.png", CardGeometry.WIDTH, CardGeometry.HEIGHT, c => CardBack.Draw(c, CardBack.Blue));
    }
}
