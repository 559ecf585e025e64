namespace BaseDurak;

/// <summary>Why a move would be refused, in the order the room checks it.</summary>
public enum RefusalKind
{
    NotYourTurn,
    RoundOver,
    TableFull,
    DefenderOutOfCards,
    NothingToThrowIn,
    ValueNotOnTable,
    NothingToBeat,
    DoesNotBeat,
    TransferAfterDefence,
    TransferValue,
    TransferTooFewCards,
}

/// <summary>A refused move and the line that tells the player why.</summary>
public readonly record struct Refusal(RefusalKind Kind, string Text);

/// <summary>
/// The player's "why not?": each answer asks the table the same questions the room asks before it takes a
/// move (<see cref="Table.IsFull"/>, <see cref="Table.IsValidAttack"/>, <see cref="Card.Less"/>,
/// <see cref="Table.TransferAvailable"/>), so a move is explained as refused exactly when the room refuses it.
/// </summary>
public static class MoveRefusals
{
    public const string NOT_YOUR_TURN = "Сейчас не ваш ход";
    public const string ROUND_OVER = "Кон уже окончен";
    public const string TABLE_FULL = "На столе уже шесть карт";
    public const string DEFENDER_OUT_OF_CARDS = "У защищающегося нет карт, чтобы отбиться ещё";
    public const string NOTHING_TO_THROW_IN = "Подкидывать больше нечего: все такие карты уже на столе";
    public const string VALUE_NOT_ON_TABLE = "Подкинуть можно карту того же достоинства, что на столе";
    public const string NOTHING_TO_BEAT = "Все карты на столе уже побиты";
    public const string DOES_NOT_BEAT = "Эта карта не бьёт ";
    public const string TRANSFER_AFTER_DEFENCE = "Перевести можно только до первой защиты";
    public const string TRANSFER_VALUE = "Перевести можно только картой того же достоинства: ";
    public const string TRANSFER_TOO_FEW = "У следующего игрока не хватит карт, чтобы отбиться";

    /// <summary>An attack or throw-in of <paramref name="card"/> against a defender holding <paramref name="defenderCards"/>.</summary>
    public static Refusal? Attack(Table table, Card card, int defenderCards, bool roundOver = false)
    {
        if (table.IsFull(defenderCards))
        {
            if (table.Cells.Count >= Constants.MaxCellsOnTable)
                return new Refusal(RefusalKind.TableFull, TABLE_FULL);
            return table.NotDefendedCount == defenderCards
                ? new Refusal(RefusalKind.DefenderOutOfCards, DEFENDER_OUT_OF_CARDS)
                : new Refusal(RefusalKind.NothingToThrowIn, NOTHING_TO_THROW_IN);
        }

        if (roundOver)
            return new Refusal(RefusalKind.RoundOver, ROUND_OVER);
        return table.IsValidAttack([card], card) ? null : new Refusal(RefusalKind.ValueNotOnTable, VALUE_NOT_ON_TABLE);
    }

    /// <summary>
    /// A defence with <paramref name="card"/> on <paramref name="target"/>; without a target, on any unanswered card
    /// (the refusal then names the first unanswered one).
    /// </summary>
    public static Refusal? Defence(Table table, Card card, Card? target, CardSuit trump)
    {
        Card? aimed = null;
        foreach (var cell in table.GetNotDefendedOnly())
        {
            var attack = cell.AttackerCard!.Value;
            if (target is { } wanted && attack != wanted)
                continue;
            if (table.IsValidDefendPair([card], card, attack, trump))
                return null;
            aimed ??= attack;
        }

        return aimed is { } named
            ? new Refusal(RefusalKind.DoesNotBeat, DOES_NOT_BEAT + Name(named))
            : new Refusal(RefusalKind.NothingToBeat, NOTHING_TO_BEAT);
    }

    /// <summary>A transfer with <paramref name="card"/>; the next seat holds <paramref name="nextSeatCards"/>.</summary>
    public static Refusal? Transfer(Table table, Card card, int nextSeatCards)
    {
        if (table.IsEmpty)
            return new Refusal(RefusalKind.NothingToBeat, NOTHING_TO_BEAT);
        if (!table.TransferAvailable)
            return new Refusal(RefusalKind.TransferAfterDefence, TRANSFER_AFTER_DEFENCE);
        if (!table.IsValidTransfer([card], card))
            return new Refusal(RefusalKind.TransferValue, TRANSFER_VALUE + ValueName(table.Cells[0].AttackerCard!.Value.Value));
        // After the transfer the next seat answers every card now unanswered and this one.
        return nextSeatCards <= table.NotDefendedCount ? new Refusal(RefusalKind.TransferTooFewCards, TRANSFER_TOO_FEW) : null;
    }

    /// <summary>A card as the player reads it: "8♣", "10♥", "Д♠".</summary>
    public static string Name(Card card) => ValueName(card.Value) + SuitSign(card.Suit);

    public static string ValueName(CardValue value) => value switch
    {
        CardValue.Jack => "В",
        CardValue.Queen => "Д",
        CardValue.King => "К",
        CardValue.Ace => "Т",
        _ => ((int)value + 2).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    public static string SuitSign(CardSuit suit) => suit switch
    {
        CardSuit.Club => "♣",
        CardSuit.Spade => "♠",
        CardSuit.Heart => "♥",
        _ => "♦",
    };
}
