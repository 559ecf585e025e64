/*
 * Plays whole seeded games by pressing keys and checks that each one ends, that key moves are
 * accepted, and that a refused card is explained. The loop advances 100 ms at a time and, whenever
 * the table is settled, lets Act choose one move for seat 0. Act reads the logic room to work out
 * which cards are legal, then Focus, PressSpace and Press carry out the choice through scripted
 * keys. The test then compares the hand and the pass flag with their values from before the move
 * to tell what the room accepted.
 */
using BaseDurak;
using BaseDurak.UI;
using Durak.Engine.Input;
using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Xunit.Abstractions;

namespace Durak.Game.Tests.TableUi.Input;

/// <summary>Whole games with the real presenter and computer opponents, the human played through the keys only.</summary>
public sealed class KeyboardGameTests(ITestOutputHelper output)
{
    /// <summary>
    /// Position in this array equals position in the hand, so the order matters to Focus.
    /// </summary>
    private static readonly Key[] Digits =
        [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8, Key.Digit9];

    [Theory]
    [InlineData(2, 11, DeckType.Short24)]
    [InlineData(2, 12, DeckType.Medium36)]
    [InlineData(3, 13, DeckType.Medium36)]
    public void A_game_played_with_the_keys_reaches_its_end_and_a_refused_card_says_why(int players, int seed, DeckType deck)
    {
        using var f = new InputFixture(players).StartWithPresenter(seed, deckType: deck);
        f.Click.DisableRealInput = false;
        var (keys, note) = AddKeyboard(f);
        // The card choices come from the same seed as the deal, so a failing case repeats its
        // rolls.
        var random = new Random(seed);
        var (moves, accepted) = (0, 0);
        var reasons = new List<string>();
        // Thirty minutes of loop time. A game that gets stuck leaves the loop here and fails the
        // GameIsOver assertion instead of running on.
        var limit = f.Loop.Now + 1_800_000;
        while (!(f.Room.GameIsOver && f.Room.IsSettled) && f.Loop.Now < limit)
        {
            f.Loop.Advance(100);
            // Once the human is out, time still advances without key moves, so the remaining
            // opponents can finish the game.
            if (f.Room.LogicRoom is not { } room || room.IsFinishing || room.Players[0].Win || !f.Room.IsSettled)
                continue;
            var me = room.Players[0];
            // Read before Act, because its key presses change both values.
            var (count, pass) = (me.CardsCount, me.Pass);
            if (!Act(f, keys, room, random, out var refusedWith))
                continue;
            // Refused cards and Space presses count here too, so moves can be well above accepted.
            moves++;
            if (refusedWith is not null)
            {
                Assert.Equal(count, me.CardsCount);
                // A missing note is stored as a text containing "no reason", which the last
                // assertion looks for.
                reasons.Add(note.Shown ?? $"no reason shown for {refusedWith}");
            }
            else if (me.CardsCount < count || me.Pass != pass)
                accepted++;
        }

        output.WriteLine($"moves {moves}, accepted {accepted}, reasons: {string.Join(" | ", reasons.Distinct())}");
        Assert.True(f.Room.GameIsOver, "the game did not end");
        Assert.True(accepted > 3, $"the room took only {accepted} of {moves} key moves");
        // A refusal is tried on a one in ten roll, so each seed must yield at least one during its
        // game.
        Assert.NotEmpty(reasons);
        Assert.All(reasons, r => Assert.DoesNotContain("no reason", r));
    }

    /// <summary>
    /// The note is built first because the keyboard component receives it in SetScene.
    /// </summary>
    private static (KeyboardCardInput Keys, RefusalNote Note) AddKeyboard(InputFixture f)
    {
        var panel = Ui.Rect(f.Canvas, "RefusalNote", 0, 0, 600, 72);
        var label = Ui.Label(panel, "Text", 0, 0, 600, 72, "", 36);
        var root = f.Scene.Find("Table")!;
        var note = new SceneObject("Note", root).AddComponent<RefusalNote>();
        note.SetScene(panel.Rect!, label);
        note.Construct(f.Room, f.Table, f.Human, f.Input, f.Settings);
        var keys = new SceneObject("Keys", root).AddComponent<KeyboardCardInput>();
        keys.SetScene(note);
        keys.Construct(f.Room, f.Table, f.Human.Hand, f.Human, f.Input, f.Click);
        return (keys, note);
    }

    // One move by keys if it is the human's to make; now and then a card the rules refuse.
    private static bool Act(InputFixture f, KeyboardCardInput keys, Room room, Random random, out Card? refused)
    {
        // Stays null for an ordinary move; the caller takes any other value to mean that the room
        // must refuse the card.
        refused = null;
        var me = room.Players[0];
        var cards = me.Cards.ToList();
        var trump = room.Deck.Trump.Suit;
        if (room.Defender == me && room.Table.NotDefendedCount > 0 && !me.Pass)
        {
            var beaters = room.Table.GetValidDefences(cards, trump).ToList();
            // Cards that could pass the attack on are left out even when no transfer is offered,
            // so only cards that neither beat nor transfer are tried as refusals.
            var useless = cards.Except(beaters).Except(room.Table.GetValidTransfers(cards)).ToList();
            if (useless.Count > 0 && random.NextDouble() < 0.1)
            {
                Focus(f, keys, useless[random.Next(useless.Count)]);
                refused = keys.Focused!.Value;
                Press(f, Key.Enter);
                return true;
            }

            var transfers = room.Table.GetValidTransfers(cards).ToList();
            if (f.Room.TransferAvaliable && transfers.Count > 0 && random.NextDouble() < 0.4)
            {
                Focus(f, keys, transfers[random.Next(transfers.Count)]);
                Press(f, Key.T);
                return true;
            }

            var pairs = room.Table.GetValidDefendPairs(cards, trump);
            // The other 15 percent, and a hand with nothing that beats, fall through to Space
            // below.
            if (pairs.Count > 0 && random.NextDouble() < 0.85)
            {
                var (defence, attack) = pairs[random.Next(pairs.Count)];
                Focus(f, keys, defence);
                // Half the time the attack card is chosen by Up and Down, else Enter finds the best one.
                if (random.NextDouble() < 0.5)
                {
                    // Only Down is pressed, and it stops as soon as the wanted attack card is the
                    // target. Six presses without reaching it fail the next assertion.
                    for (var i = 0; i < 6 && keys.Target?.Value != attack; i++)
                        Press(f, Key.Down);
                    Assert.Equal(attack, keys.Target?.Value);
                }

                Press(f, Key.Enter);
                return true;
            }

            return PressSpace(f);
        }

        if (room.Attacker != me || me.Pass)
            return false;
        var defender = room.Defender;
        // A full table empties valid but not the check for invalid, so a card stopped only by the
        // limit is never tried as a refusal.
        var valid = defender is null || room.Table.IsFull(defender.CardsCount) ? [] : room.Table.GetValidAttack(cards).ToList();
        var invalid = cards.Except(room.Table.GetValidAttack(cards)).ToList();
        if (invalid.Count > 0 && random.NextDouble() < 0.1)
        {
            Focus(f, keys, invalid[random.Next(invalid.Count)]);
            refused = keys.Focused!.Value;
            Press(f, Key.Enter);
            return true;
        }

        // On an empty table a valid card is always played; later it is an even chance between
        // adding a card and Space.
        if (valid.Count > 0 && (room.Table.IsEmpty || random.NextDouble() < 0.5))
        {
            Focus(f, keys, valid[random.Next(valid.Count)]);
            Press(f, Key.Enter);
            return true;
        }

        return PressSpace(f);
    }

    // By digit for the first nine cards, by the arrows from the left end for the rest.
    private static void Focus(InputFixture f, KeyboardCardInput keys, Card card)
    {
        // The index comes from the displayed hand, since its order is what the keys follow.
        var index = f.Human.Hand.UICards.ToList().FindIndex(c => c.Value == card);
        Assert.True(index >= 0, $"{card} is not in the hand");
        if (index < Digits.Length)
            Press(f, Digits[index]);
        else
        {
            // For index 9, the tenth card, this presses Digit1 and then Right nine times.
            Press(f, Digits[0]);
            for (var i = 0; i < index; i++)
                Press(f, Key.Right);
        }

        Assert.Equal(card, keys.Focused?.Value);
    }

    /// <summary>
    /// False means no pass button was shown, so the caller counts no move and tries again after the
    /// next 100 ms.
    /// </summary>
    private static bool PressSpace(InputFixture f)
    {
        if (f.PassButtons.Shown is null)
            return false;
        Press(f, Key.Space);
        return true;
    }

    /// <summary>
    /// The frame runs at once, so callers can read the focus or target right after the press.
    /// </summary>
    private static void Press(InputFixture f, Key key)
    {
        f.Scripted.PressKey(key);
        f.Loop.RunFrame();
    }
}
