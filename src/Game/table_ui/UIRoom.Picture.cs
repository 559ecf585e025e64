namespace BaseDurak.UI;

// Whether what the table shows agrees with the room: for tests and the simulator's table soak.
public sealed partial class UIRoom
{
    /// <summary>
    /// No deal, take, shown card, loser announcement or sweep is running and no card is between
    /// places. Only then must the picture agree with the room; cards may still be easing into place.
    /// </summary>
    internal bool IsSettled => _runningRoutines == 0 && _looseCards.Count == 0;

    /// <summary>
    /// Every way the table's picture differs from the room, one line each; empty when they agree.
    /// Compares each seat's hand size and finish, the human's very cards (sorted as the hand sorts
    /// them), the table's places and mirror table, the stock's count and trump, the announced roles,
    /// and looks for card views alive outside the stock, the hands and the table. After the game's
    /// end the hands are no longer compared: the sweep has thrown the loser's away. Ask when
    /// <see cref="IsSettled"/>.
    /// </summary>
    internal List<string> FindPictureFaults()
    {
        var faults = new List<string>();
        if (LogicRoom is { } room)
        {
            CompareSeats(room, faults);
            CompareTable(room, faults);
            CompareStock(room, faults);
            CompareRoles(room, faults);
        }

        FindStrayCards(faults);
        return faults;
    }

    private void CompareSeats(Room room, List<string> faults)
    {
        for (var i = 0; i < room.Players.Count; i++)
        {
            var player = room.Players[i];
            if (i >= _players.Length)
            {
                faults.Add($"seat {i} has no view");
                continue;
            }

            var seat = _players[i];
            if (seat.Id != i || !seat.Object.ActiveSelf)
                faults.Add($"view {i} shows seat {seat.Id}, shown={seat.Object.ActiveSelf}");
            if (!_gameEnded && seat.CardsCount != player.CardsCount)
                faults.Add($"seat {i} shows {seat.CardsCount} cards, holds {player.CardsCount}");
            if (seat.Win != player.Win)
                faults.Add($"seat {i} shows finished={seat.Win}, is {player.Win}");
        }

        for (var i = room.Players.Count; i < _players.Length; i++)
        {
            if (_players[i].CardsCount > 0)
                faults.Add($"the unused view {i} shows {_players[i].CardsCount} cards");
        }

        if (_controlledPlayer is { } human && room.Players.Count > 0 && !_gameEnded)
        {
            var expected = room.Players[0].Cards.OrderBy(c => c.GetOrderBySuit(Trump)).ToList();
            var shown = human.Hand.Cards;
            if (!expected.SequenceEqual(shown))
                faults.Add($"the human's hand shows [{string.Join(", ", shown)}], holds [{string.Join(", ", expected)}]");
        }
    }

    private void CompareTable(Room room, List<string> faults)
    {
        var table = RequireTable();
        var expected = room.Table.Cells;
        var mirror = table.Table.Cells;
        if (expected.Count != mirror.Count)
            faults.Add($"the mirror table has {mirror.Count} places, the room's {expected.Count}");
        for (var i = 0; i < table.Cells.Count; i++)
        {
            var place = table.Cells[i];
            var cell = i < expected.Count ? expected[i] : null;
            if (place.AttackerCard?.Value != cell?.AttackerCard || place.DefenderCard?.Value != cell?.DefenderCard)
                faults.Add($"place {i} shows {place.AttackerCard?.Value}/{place.DefenderCard?.Value}, the room has {cell?.AttackerCard}/{cell?.DefenderCard}");
            if (i < mirror.Count && (mirror[i].AttackerCard != cell?.AttackerCard || mirror[i].DefenderCard != cell?.DefenderCard))
                faults.Add($"mirror place {i} holds {mirror[i].AttackerCard}/{mirror[i].DefenderCard}, the room has {cell?.AttackerCard}/{cell?.DefenderCard}");
        }

        if (expected.Count > table.Cells.Count)
            faults.Add($"the room has {expected.Count} places, the table view {table.Cells.Count}");
    }

    private void CompareStock(Room room, List<string> faults)
    {
        if (_deck is null)
            return;
        if (_deck.Count != room.Deck.Count)
            faults.Add($"the stock shows {_deck.Count} cards, holds {room.Deck.Count}");
        if (_trumpCard != room.Deck.Trump)
            faults.Add($"the trump shown is {_trumpCard}, the room's {room.Deck.Trump}");
    }

    // Roles lag on purpose between a round's end and the next announcement; only announced roles are compared.
    private void CompareRoles(Room room, List<string> faults)
    {
        if (Attacker is { } attacker && (room.Attacker is null || attacker.Id != room.Attacker.Id || attacker.Role != Role.Attacker))
            faults.Add($"the attacker shown is seat {attacker.Id} ({attacker.Role}), the room's {room.Attacker?.Id}");
        if (Defender is { } defender && (room.Defender is null || defender.Id != room.Defender.Id || defender.Role != Role.Defender))
            faults.Add($"the defender shown is seat {defender.Id} ({defender.Role}), the room's {room.Defender?.Id}");
        // Until the next round starts the room's seats keep the last round's pass flags.
        if (!RoundIsEnd && Defender is { } taker && room.Defender is { } roomDefender && taker.Id == roomDefender.Id
            && taker.Take != roomDefender.Pass)
            faults.Add($"the defender shows take={taker.Take}, has taken={roomDefender.Pass}");
        foreach (var seat in Seats)
        {
            if (seat != Attacker && seat != Defender && seat.Role != Role.None)
                faults.Add($"seat {seat.Id} shows the role {seat.Role} without it");
        }

        if (_table is not null && _table.TransferZoneRequired != TransferAvaliable)
            faults.Add($"the transfer zone is required={_table.TransferZoneRequired}, the offer is {TransferAvaliable}");
    }

    private void FindStrayCards(List<string> faults)
    {
        if (Scene is not { } scene)
            return;
        var known = new HashSet<UICard>();
        foreach (var seat in _players)
            known.UnionWith(seat.Hand.UICards);
        if (_table is not null)
        {
            known.UnionWith(_table.GetAll());
            if (_table.TransferCard is { } zone)
                known.Add(zone);
        }

        if (_deck.Back is { } back)
            known.Add(back);
        if (_deck.Trump is { } trump)
            known.Add(trump);
        known.UnionWith(_looseCards);
        foreach (var card in scene.FindAll<UICard>(includeInactive: true))
        {
            if (!card.IsDestroyed && !known.Contains(card))
                faults.Add($"a stray card view {card.Value} at '{card.Object.Path}'");
        }
    }
}
