using BaseDurak;

namespace Durak.Game.Tests.TableUi.Presenter;

/// <summary>Whole games against the computer opponents: at every settled moment the table shows what the room holds.</summary>
public sealed class WholeGameTests
{
    [Theory]
    [InlineData(2, DeckType.Short24, true, true, 1)]
    [InlineData(2, DeckType.Medium36, false, false, 2)]
    [InlineData(3, DeckType.Medium36, true, true, 3)]
    [InlineData(4, DeckType.Short24, true, false, 4)]
    [InlineData(4, DeckType.Full52, false, true, 5)]
    [InlineData(5, DeckType.Medium36, true, true, 6)]
    [InlineData(6, DeckType.Medium36, true, true, 7)]
    [InlineData(6, DeckType.Full52, true, true, 8)]
    public void The_picture_agrees_with_the_room_from_the_deal_to_the_sweep(int players, DeckType deck, bool transfer, bool throwIn, int seed)
    {
        using var f = new TableFixture(players, deck, transfer, throwIn, seed: seed);
        var human = new ScriptedHuman(seed);
        f.Start();

        Assert.True(f.PlayToEnd(human), "the game did not end");

        Assert.Empty(f.Faults);
        Assert.True(human.Moves > 0);
        Assert.Empty(f.Table.GetAll());
        // The sweep took the loser's hand: no card view is left but the stock's own.
        Assert.Equal(0, f.LiveCardViews());
        Assert.Equal(1, f.Audio.PlayCount("firstDealOfCards"));
        Assert.Equal(1, f.Audio.PlayCount("end_game_discard"));
        Assert.Equal(1, f.EventTexts.Count(e => e == "PlayerStart"));

        // Every seat gets one place, 1 to n in finishing order; only the last place can be the loser's.
        var places = f.Events.Select(e => e.Text).Where(e => e.StartsWith("PlayerWin(", StringComparison.Ordinal))
            .Select(e => e["PlayerWin(".Length..^1].Split(", ")).ToList();
        Assert.Equal(Enumerable.Range(1, places.Count), places.Select(p => int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(places.Count, places.Select(p => p[0]).Distinct().Count());
        Assert.InRange(places.Count, players - 1, players);
        Assert.All(places.SkipLast(1), p => Assert.Equal("False", p[2]));
        Assert.Equal(places.Count == players && places[^1][2] == "True", f.Room.Players.Take(players).Count(s => !s.Win) == 1);
    }
}
