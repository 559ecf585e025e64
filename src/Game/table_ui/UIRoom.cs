using Durak.Engine.Scenes;

namespace BaseDurak.UI;

/// <summary>
/// The presenter of one game at the table. So far only what the table views read of it: the
/// current room, the trump announced at the start and
/// whether a transfer is offered.
/// </summary>
public sealed partial class UIRoom : Component
{
    private Card _trumpCard;

    /// <summary>The current game's room; null between games.</summary>
    public Room? LogicRoom { get; private set; }

    /// <summary>A transfer is currently offered to the human.</summary>
    public bool TransferAvaliable { get; private set; }

    /// <summary>The trump suit of the current game.</summary>
    public CardSuit Trump => _trumpCard.Suit;

    /// <summary>The trump card as the room announces it (`OnInitDeck`).</summary>
    internal void SetTrumpCard(Card trump) => _trumpCard = trump;
}
