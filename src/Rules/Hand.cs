namespace BaseDurak;

public sealed class Hand : CardPack
{
    /// <summary>Cards missing to a full hand; negative after taking a big table.</summary>
    public int NeedCards => Constants.MaxCardsInHand - Count;

    public Card? GetMinTrump(CardSuit trump)
    {
        Card? min = null;
        foreach (var card in _cards)
        {
            if (card.Suit == trump && (min is null || card.Value < min.Value.Value))
                min = card;
        }

        return min;
    }
}
