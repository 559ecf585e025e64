/*
 * Checks that a refused move gets the right reason, and that a reason is given exactly when the
 * table's rules forbid the move. The first test sets up a position from text and compares kind and
 * wording. The second fixes which reason wins when two apply. The third builds random positions
 * and holds MoveRefusals against the table's own questions, so a rule changed on one side alone
 * shows up here.
 */
using BaseDurak;
using static Durak.Game.Tests.Rules.Cards;

namespace Durak.Game.Tests.Rules;

public class MoveRefusalTests
{
    private const CardSuit Trump = CardSuit.Heart;

    // move: "attack CARD", "defend CARD [TARGET]", "transfer CARD"; count is the defender's hand (attack) or the next seat's (transfer).
    [Theory]
    [InlineData("", "attack 7S", 6, null, null)]
    [InlineData("7C>9C", "attack 8D", 6, RefusalKind.ValueNotOnTable, "Подкинуть можно карту того же достоинства, что на столе")]
    [InlineData("7C>9C", "attack 9D", 6, null, null)]
    [InlineData("7C 7D", "attack 7S", 2, RefusalKind.DefenderOutOfCards, "У защищающегося нет карт, чтобы отбиться ещё")]
    [InlineData("7C>8C 7D>8D 7S>8S 7H>9H 8H>TH 9C>JC", "attack 9S", 5, RefusalKind.TableFull, "На столе уже шесть карт")]
    [InlineData("7C>8C 7D>8D 7S>8S 7H>8H", "attack 7C", 6, RefusalKind.NothingToThrowIn, "Подкидывать больше нечего: все такие карты уже на столе")]
    [InlineData("8C", "defend 7C", 6, RefusalKind.DoesNotBeat, "Эта карта не бьёт 8♣")]
    [InlineData("8C", "defend 9S", 6, RefusalKind.DoesNotBeat, "Эта карта не бьёт 8♣")]
    [InlineData("QH", "defend AS", 6, RefusalKind.DoesNotBeat, "Эта карта не бьёт Д♥")]
    [InlineData("8C", "defend 2H", 6, null, null)]
    [InlineData("8C 8S", "defend 9S 8C", 6, RefusalKind.DoesNotBeat, "Эта карта не бьёт 8♣")]
    [InlineData("8C 8S", "defend 9S", 6, null, null)]
    [InlineData("TC>JC", "defend AC", 6, RefusalKind.NothingToBeat, "Все карты на столе уже побиты")]
    [InlineData("8C>9C 8S", "transfer 8D", 6, RefusalKind.TransferAfterDefence, "Перевести можно только до первой защиты")]
    [InlineData("8C", "transfer 9C", 6, RefusalKind.TransferValue, "Перевести можно только картой того же достоинства: 8")]
    [InlineData("QC", "transfer KC", 6, RefusalKind.TransferValue, "Перевести можно только картой того же достоинства: Д")]
    [InlineData("8C 8S", "transfer 8D", 2, RefusalKind.TransferTooFewCards, "У следующего игрока не хватит карт, чтобы отбиться")]
    [InlineData("8C 8S", "transfer 8D", 3, null, null)]
    public void A_refused_move_says_why_in_the_rooms_terms(string cells, string move, int count, RefusalKind? kind, string? text)
    {
        // The count limits how many cards can still be answered. "7C 7D" against 2 cards is full
        // for an attack, and transferring 8D onto "8C 8S" makes three to beat, too many for 2
        // cards but right for 3.
        var table = Lay(cells);
        var parts = move.Split(' ');
        var card = C(parts[1]);
        var refusal = parts[0] switch
        {
            "attack" => MoveRefusals.Attack(table, card, count),
            "defend" => MoveRefusals.Defence(table, card, parts.Length > 2 ? C(parts[2]) : null, Trump),
            _ => MoveRefusals.Transfer(table, card, count),
        };

        // A legal move returns no refusal at all, so both expected values are null.
        Assert.Equal(kind, refusal?.Kind);
        Assert.Equal(text, refusal?.Text);
    }

    [Fact]
    public void An_attack_while_the_round_ends_is_refused_after_the_table_limits_as_the_room_checks()
    {
        // The attack fits the table here: 7C is beaten and a seven is thrown in. Only the ending
        // round is left as a reason.
        Assert.Equal(RefusalKind.RoundOver, MoveRefusals.Attack(Lay("7C>9C"), C("7S"), 6, roundOver: true)?.Kind);
        // One unanswered card against a one-card hand also fills the table, and that reason comes
        // before the round's end.
        Assert.Equal(RefusalKind.DefenderOutOfCards, MoveRefusals.Attack(Lay("7C"), C("7S"), 1, roundOver: true)?.Kind);
    }

    // Random positions: a move is explained as refused exactly when the table's own questions refuse it.
    [Fact]
    public void Refusals_agree_with_the_tables_questions_on_random_positions()
    {
        // The fixed seed repeats the same 400 positions on every run, so a failure can be
        // reproduced.
        var random = new Random(20270103);
        var deck = DeckBuilder.CreateDeck(DeckType.Medium36).Cards.ToList();
        for (var game = 0; game < 400; game++)
        {
            var cards = deck.OrderBy(_ => random.Next()).ToList();
            var table = new Table();
            // Zero to five attack cards, so the limit of six is not reached and a full table comes
            // from the defender's hand size. The cards need not share values, so some positions
            // could not arise in play.
            var cells = random.Next(0, 6);
            var at = 0;
            for (var i = 0; i < cells; i++)
            {
                var attack = cards[at++];
                table.AddAttack(attack);
                // Searching from `at` onwards keeps cards already laid out of reach. When nothing
                // beats the attack the result is the default card, whose suit and value are the
                // first of each, the two of clubs; a 36-card deck starts at six, so it cannot be
                // mistaken for a real find.
                var beat = cards.Skip(at).FirstOrDefault(c => attack.Less(c, Trump));
                if (random.Next(2) == 0 && beat != default)
                {
                    cards.Remove(beat);
                    table.AddDefend(beat, attack);
                }
            }

            // At most ten cards are used above, so at least 26 remain and the hand has six.
            var hand = cards.Skip(at).Take(6).ToList();
            var defenderCards = random.Next(1, 7);
            foreach (var card in hand)
            {
                var attackOk = !table.IsFull(defenderCards) && table.IsValidAttack(hand, card);
                Assert.Equal(attackOk, MoveRefusals.Attack(table, card, defenderCards) is null);
                // With no target named, beating any one unanswered card is enough; the loop below
                // names each target in turn.
                Assert.Equal(table.GetValidDefences([card], Trump).Any(), MoveRefusals.Defence(table, card, null, Trump) is null);
                foreach (var cell in table.GetNotDefendedOnly().ToList())
                {
                    var target = cell.AttackerCard!.Value;
                    Assert.Equal(table.IsValidDefendPair(hand, card, target, Trump), MoveRefusals.Defence(table, card, target, Trump) is null);
                }

                // IsValidTransfer is not told the next seat's hand size. Seven cards cover the
                // largest possible table, five plus the transferred one, so the card limit stays
                // out of the comparison.
                Assert.Equal(table.IsValidTransfer(hand, card), MoveRefusals.Transfer(table, card, 7) is null);
            }
        }
    }
}
