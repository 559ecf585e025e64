using BaseDurak;
using BaseDurak.AI;

namespace Durak.Online.Tests;

/// <summary>People and computer opponents through whole games on one table, on the virtual clock.</summary>
public class WholeGameTests
{
    [Theory]
    [InlineData("HCHC", DeckType.Medium36, OpponentKind.Written, 1)]
    [InlineData("CHCH", DeckType.Medium36, OpponentKind.Written, 2)]
    [InlineData("HH", DeckType.Short24, OpponentKind.Written, 3)]
    [InlineData("HCCHCC", DeckType.Full52, OpponentKind.Written, 4)]
    [InlineData("HHC", DeckType.Medium36, OpponentKind.Strong, 5)]
    public void Two_people_and_computer_opponents_play_to_the_end_each_picture_true_to_the_room(
        string layout, DeckType deck, OpponentKind opponents, int seed)
    {
        using var harness = new TableHarness(layout, seed, deck, opponents: opponents);
        var checks = 0;
        foreach (var human in harness.Humans)
        {
            human.Inspect = (player, message, _) =>
            {
                // In the middle of a round the seat's picture, from its messages alone, is the room's truth as that seat may know it.
                if (message is RolesChanged or CardDefended && harness.MidRound)
                {
                    Assert.Equal(harness.Truth(player.Seat), TableHarness.Normal(player.Picture.Snapshot(harness.Loop.Now)));
                    checks++;
                }
            };
        }

        harness.Start();
        Assert.True(harness.PlayToEnd(), "the game did not end");

        Assert.True(checks > 10, $"only {checks} checks");
        var room = harness.Room;
        for (var seat = 0; seat < harness.Table.Players; seat++)
        {
            // No computer seat is handed a person's hand to look at, seat 0 included.
            if (harness.Table.Computer(seat) is AIRoom written)
                Assert.Equal((null, 0), (written.ControlledPlayer, written.CheatChance));
            else
                Assert.True(harness.Table.IsHuman(seat) || harness.Table.Computer(seat) is StrongOpponent);
        }

        foreach (var human in harness.Humans)
        {
            var turn = new SeatTurn(human.Seat, harness.Table.Players);
            Assert.Equal(room.WinPlayers.Select(p => turn.ToView(p.Id)), human.Picture.Finished);
            Assert.Equal(room.Players[human.Seat].Cards.Count, human.Picture.Hand.Count);
            Assert.True(human.Moves > 5, $"seat {human.Seat} made only {human.Moves} moves");
            // A client that plays by its own picture is never refused: that picture is the room's.
            Assert.Equal(0, human.Refused);
        }
    }

    [Fact]
    public void A_move_of_a_seat_that_is_not_a_persons_or_of_a_malformed_kind_is_refused_without_effect()
    {
        using var harness = RedactionTests.HeldBackFixture();
        var opener = harness.Human(2);
        Assert.True(harness.Loop.RunUntil(() => opener.Picture is { Attacker: 0, TimerSeat: 0 }));

        Assert.Throws<ArgumentOutOfRangeException>(() => harness.Table.Move(1, new MoveRequest(1, MoveKind.Skip)));
        // Not the attacker; a card it does not hold; no card at all; a transfer with nothing on the table.
        Assert.False(harness.Table.Move(0, new MoveRequest(1, MoveKind.Attack, Cards.Of("8C"))));
        Assert.False(harness.Table.Move(2, new MoveRequest(2, MoveKind.Attack, Cards.Of("8C"))));
        Assert.False(harness.Table.Move(2, new MoveRequest(3, MoveKind.Attack)));
        Assert.False(harness.Table.Move(0, new MoveRequest(4, MoveKind.Transfer, Cards.Of("8C"))));
        Assert.False(harness.Table.Move(0, new MoveRequest(5, MoveKind.Take)));
        Assert.True(harness.Room.Table.IsEmpty);
        Assert.Equal("""{"type":"answer","id":3,"accepted":false}""", opener.Wire[^1]);

        Assert.True(harness.Table.Move(2, new MoveRequest(6, MoveKind.Attack, Cards.Of("6D"))));
        Assert.Equal("""{"type":"answer","id":6,"accepted":true}""", opener.Wire[^1]);
        // The events first, then the verdict; the six of hearts it still holds keeps the card back from the others.
        Assert.Equal("""{"type":"attack","seat":0,"card":"6D"}""", opener.Wire[^2]);
        // The defender cannot take a card it has not been shown yet; once shown, it may (it holds no diamond
        // and no trump), and the take is judged by the room's events.
        Assert.False(harness.Table.Move(0, new MoveRequest(7, MoveKind.Take)));
        harness.Loop.Advance(3000);
        Assert.True(harness.Table.Move(0, new MoveRequest(8, MoveKind.Take)));
        Assert.False(harness.Table.Move(0, new MoveRequest(9, MoveKind.Take)));
    }

    [Fact]
    public void A_transfer_onto_a_seat_without_enough_cards_or_with_the_variant_off_is_refused()
    {
        // Seat 0 (a person) opens with the lowest trump; seat 1 (a person) could transfer the seven onto seat 2,
        // which is left with a single card.
        var deck = Cards.Many("6H 7C AC AS KD QD  7S 8C 9C 10C JC QC  8S 9S 10S JS QS KS  8H 9H 7H");
        foreach (var transferOn in new[] { true, false })
        {
            using var harness = new TableHarness("HHC", seed: 1, deck: DeckType.Medium36, transfer: transferOn, preparedDeck: deck);
            foreach (var human in harness.Humans)
                human.Plays = false;
            harness.Start();
            Assert.True(harness.Loop.RunUntil(() => harness.Human(0).Picture is { Attacker: 0, TimerSeat: 0 }));
            var third = (Player)harness.Room.Players[2];
            foreach (var card in third.Cards.Skip(1).ToList())
                third.Hand.Draw(card);

            Assert.True(harness.Table.Move(0, new MoveRequest(1, MoveKind.Attack, Cards.Of("7C"))));
            Assert.False(harness.Table.Move(1, new MoveRequest(2, MoveKind.Transfer, Cards.Of("7S"))));
            third.AddCards(Cards.Many("JD QH"));
            Assert.Equal(transferOn, harness.Table.Move(1, new MoveRequest(3, MoveKind.Transfer, Cards.Of("7S"))));
        }
    }
}
