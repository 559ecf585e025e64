using System.Globalization;
using System.Text.Json.Nodes;
using BaseDurak;
using Durak.Online;

namespace Durak.Server.Tables;

/// <summary>What a table is played for and with: the league's stake and the match options.</summary>
internal sealed record MatchChoice(int League, int Players, DeckType Deck, bool Transfer, bool ThrowIn)
{
    /// <summary>The queue of the tickets that may sit at one table together.</summary>
    public string Queue => string.Create(CultureInfo.InvariantCulture, $"{League}/{Players}/{Deck}/{(Transfer ? 1 : 0)}/{(ThrowIn ? 1 : 0)}");

    public JsonObject ToJson() => new()
    {
        [TableLobby.LEAGUE] = League,
        [TableLobby.PLAYERS] = Players,
        [TableLobby.DECK] = Deck.ToString(),
        [TableLobby.TRANSFER] = Transfer,
        [TableLobby.THROW_IN] = ThrowIn,
    };

    /// <summary>The choice a request names, or null when it names none that can be played.</summary>
    public static MatchChoice? From(JsonObject message)
    {
        try
        {
            var league = message[TableLobby.LEAGUE]?.GetValue<int>() ?? -1;
            var players = message[TableLobby.PLAYERS]?.GetValue<int>() ?? 0;
            var deckText = message[TableLobby.DECK]?.GetValue<string>();
            var transfer = message[TableLobby.TRANSFER]?.GetValue<bool>() ?? false;
            var throwIn = message[TableLobby.THROW_IN]?.GetValue<bool>() ?? false;
            if (league < 0 || players is < 2 or > 6 || !Enum.TryParse<DeckType>(deckText, out var deck) || !Enum.IsDefined(deck))
                return null;
            return new MatchChoice(league, players, deck, transfer, throwIn);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    public static MatchChoice Parse(string json) => From((JsonObject)JsonNode.Parse(json)!) ?? throw new FormatException("A stored table's options are unreadable: " + json);
}
