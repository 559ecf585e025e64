/*
 * Orders the suits without gaps, so DeckBuilder can loop Club to Diamond.
 */
namespace BaseDurak;

public enum CardSuit
{
    Club = 0,
    Spade = 1,
    Heart = 2,
    Diamond = 3,
}
