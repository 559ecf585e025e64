using System.Text;
using System.Text.Json;
using BaseDurak;
using Durak.Online;

namespace Durak.ServerLoad.Tables;

/// <summary>
/// What one client may know of one game's cards, kept from what it received, and every received text checked
/// against it. A card named anywhere in a text (any string of the JSON, whatever field carries it, so an extra
/// field the client's own reader would skip counts too) must be one the seat may know at that moment: one of its
/// own hand, one laid face up before (attack, defence, transfer, the lowest trump shown, the trump under the
/// stock), or one this very message lays face up. Anything else is a card of another hand or of the stock: a peek.
/// The seat's own hand is not taken on trust either: a card it was told is its own and that another seat then
/// lays is a card of another hand it was shown (a peek too), and at the end the hands of the people at one table
/// must not share a card (<see cref="TablesLoad"/> compares them).
/// </summary>
internal sealed class PeekAudit
{
    private readonly HashSet<Card> _hand = [];
    private readonly HashSet<Card> _public = [];
    private readonly List<Card> _table = [];
    private readonly HashSet<Card> _allowed = [];
    private int _defender = -1;

    /// <summary>Cards of another hand or the stock found in what the client received.</summary>
    public int Peeked { get; private set; }

    /// <summary>The seat's own moves that named a card it did not hold by its own picture.</summary>
    public int Inconsistent { get; private set; }

    public string? FirstPeek { get; private set; }

    public IReadOnlyCollection<Card> Hand => _hand;

    /// <summary>Checks one received text (a table message, or a lobby answer, which names no card at all).</summary>
    public void Take(string raw, TableMessage? message)
    {
        _allowed.Clear();
        if (message is not null)
            Learn(message);
        foreach (var card in CardsIn(raw))
        {
            if (!_allowed.Contains(card) && !_hand.Contains(card) && !_public.Contains(card))
                Peek(raw.Length > 300 ? raw[..300] : raw, card);
        }

        if (message is not null)
            Apply(message);
    }

    // What the message itself may name: the seat's own deal, the cards it lays face up.
    private void Learn(TableMessage message)
    {
        switch (message)
        {
            case TableSnapshot snapshot:
                _allowed.UnionWith(snapshot.Hand);
                foreach (var cell in snapshot.Cells)
                {
                    _allowed.Add(cell.Attack);
                    if (cell.Defence is { } defence)
                        _allowed.Add(defence);
                }

                if (snapshot.Trump is { } trump)
                    _allowed.Add(trump);
                break;
            case DeckInitialised deck:
                _allowed.Add(deck.Trump);
                break;
            case CardsDealt deal:
                foreach (var pack in deal.Packs)
                {
                    if (pack.Seat == 0 && pack.Cards is not null)
                        _allowed.UnionWith(pack.Cards);
                }

                break;
            case TrumpShown shown:
                _allowed.Add(shown.Card);
                break;
            case CardAttacked attack:
                _allowed.Add(attack.Card);
                break;
            case CardDefended defence:
                _allowed.Add(defence.Card);
                _allowed.Add(defence.Target);
                break;
            case CardTransferred transfer:
                _allowed.Add(transfer.Card);
                break;
        }
    }

    private void Apply(TableMessage message)
    {
        switch (message)
        {
            case TableSnapshot snapshot:
                _hand.Clear();
                _hand.UnionWith(snapshot.Hand);
                _table.Clear();
                foreach (var cell in snapshot.Cells)
                {
                    _table.Add(cell.Attack);
                    if (cell.Defence is { } defence)
                        _table.Add(defence);
                }

                _public.UnionWith(_table);
                if (snapshot.Trump is { } trump)
                    _public.Add(trump);
                _defender = snapshot.Defender;
                break;
            case DeckInitialised deck:
                _public.Add(deck.Trump);
                break;
            case CardsDealt deal:
                foreach (var pack in deal.Packs)
                {
                    if (pack.Seat == 0 && pack.Cards is not null)
                        _hand.UnionWith(pack.Cards);
                }

                break;
            case TrumpShown shown:
                if (shown.Seat == 0 && !_hand.Contains(shown.Card))
                    Inconsistent++;
                else if (shown.Seat != 0 && _hand.Contains(shown.Card))
                    Peek("trump shown by another seat from this seat's hand", shown.Card);
                _public.Add(shown.Card);
                break;
            case CardAttacked attack:
                Lay(attack.Seat, attack.Card);
                break;
            case CardDefended defence:
                Lay(defence.Seat, defence.Card);
                break;
            case CardTransferred transfer:
                Lay(transfer.Seat, transfer.Card);
                break;
            case RolesChanged roles:
                _defender = roles.Defender;
                break;
            case RoundFinished round:
                if (!round.Beaten && _defender == 0)
                    _hand.UnionWith(_table);
                _table.Clear();
                break;
        }
    }

    private void Lay(int seat, Card card)
    {
        if (seat == 0 && !_hand.Remove(card))
            Inconsistent++;
        else if (seat != 0 && _hand.Remove(card))
            Peek("laid by another seat from this seat's hand", card);
        _table.Add(card);
        _public.Add(card);
    }

    private void Peek(string where, Card card)
    {
        Peeked++;
        FirstPeek ??= $"{CardJsonConverter.Write(card)} in {where}";
    }

    /// <summary>Every string of the JSON text that reads as a card.</summary>
    private static List<Card> CardsIn(string raw)
    {
        var cards = new List<Card>();
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(raw));
        Span<char> text = stackalloc char[3];
        while (reader.Read())
        {
            if (reader.TokenType != JsonTokenType.String || reader.ValueSpan.Length is < 2 or > 3)
                continue;
            var length = Encoding.UTF8.GetChars(reader.ValueSpan, text);
            if (CardJsonConverter.TryRead(text[..length], out var card))
                cards.Add(card);
        }

        return cards;
    }
}
