/*
 * Measures the first deal on the virtual clock and checks that short stocks are dealt out fully.
 * Times count from the first frame with a card in a hand, which stands for the first step of the
 * deal. Dealt sums the cards held by the seats, so progress is read from the views and not from
 * the logic.
 */
using BaseDurak;
using BaseDurak.UI;

namespace Durak.Game.Tests.TableUi.Presenter;

/// <summary>The first deal: its pace, its order round the table, the trump, and stocks too small for every seat.</summary>
public sealed class DealTests
{
    /// <summary>
    /// Six cards go to each seat, and the step is about 600 ms divided by the total, rounded: 24
    /// cards give 25 ms, 36 give 17.
    /// </summary>
    [Theory]
    [InlineData(2, DeckType.Medium36, 12, 50)]
    [InlineData(3, DeckType.Medium36, 18, 33)]
    [InlineData(4, DeckType.Medium36, 24, 25)]
    [InlineData(5, DeckType.Full52, 30, 20)]
    [InlineData(6, DeckType.Medium36, 36, 17)]
    public void The_first_deal_goes_round_the_table_at_a_pace_set_by_its_size(int players, DeckType deck, int total, int step)
    {
        using var f = new TableFixture(players, deck, aiOpponents: false);
        f.Room.StartGame();
        Assert.True(f.RunUntil(() => Dealt(f) > 0));
        var start = f.Loop.Now;
        // One card goes out per step, so the last seat gets its first card players - 1 steps after
        // the start: 75 ms for four seats.
        var firstRound = start + (players - 1) * step;

        Assert.True(f.RunUntil(() => f.Loop.Now >= firstRound));
        Assert.All(f.Room.Players.Take(players), s => Assert.Equal(1, s.CardsCount));
        // Stops on the last frame before the final card is due, where the deal must still be
        // incomplete.
        Assert.True(f.RunUntil(() => f.Loop.Now + f.Loop.FrameMs >= start + (total - 1) * step));
        Assert.True(Dealt(f) < total);
        Assert.True(f.RunUntil(() => f.EventTexts.Contains("PlayerStart")));

        Assert.Equal(total, Dealt(f));
        // The start follows one step after the last card plus the trump delay, within a frame: for
        // four seats 600 ms plus TRUMP_SET_DELAY.
        Assert.InRange(f.Loop.Now - start, total * step + UIRoom.TRUMP_SET_DELAY, total * step + UIRoom.TRUMP_SET_DELAY + f.Loop.FrameMs);
        // A deal that empties the stock has dealt the trump itself, face up, and there is none to turn.
        Assert.Equal(f.Logic.Deck.Count > 0 ? f.Logic.Deck.Trump : null, f.Deck.Trump?.Value);
        Assert.True(f.RunUntil(() => f.Room.Attacker is not null && f.Room.IsSettled));
        f.Run(600);
        Assert.All(f.Human.Hand.UICards, c => Assert.False(c.FaceDown));
        Assert.All(f.Seat(1).Hand.UICards, c => Assert.True(c.FaceDown));
        f.AssertPicture();
    }

    [Theory]
    [InlineData(6, DeckType.Short24)]
    [InlineData(5, DeckType.Short24)]
    public void A_stock_too_small_for_every_seat_still_deals_every_card_then_raises_PlayerStart(int players, DeckType deck)
    {
        // Full hands would need 36 or 30 cards and the stock has 24, so the deal must end when the
        // stock does and not wait for six each.
        using var f = new TableFixture(players, deck, aiOpponents: false);

        f.Start();

        Assert.Equal(24, Dealt(f));
        Assert.Equal(0, f.Deck.Count);
        Assert.Contains("PlayerStart", f.EventTexts);
        Assert.Null(f.Deck.Trump);
        f.AssertPicture();
    }

    [Theory]
    [InlineData(6, DeckType.Short24, 3)]
    [InlineData(5, DeckType.Short24, 4)]
    public void A_game_dealt_from_a_short_stock_plays_to_its_end(int players, DeckType deck, int seed)
    {
        using var f = new TableFixture(players, deck, seed: seed);
        f.Start();

        // The seed fixes both the game and the scripted human, so a failing run can be repeated.
        Assert.True(f.PlayToEnd(new ScriptedHuman(seed)));
        Assert.Empty(f.Faults);
    }

    private static int Dealt(TableFixture f) => f.Room.Players.Sum(s => s.CardsCount);
}
