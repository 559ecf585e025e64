/*
 * Names the deck sizes; DeckBuilder turns each into a lowest card.
 */
namespace BaseDurak;

public enum DeckType
{
    Short24 = 0,
    Medium36 = 1,
    Full52 = 2,
}
