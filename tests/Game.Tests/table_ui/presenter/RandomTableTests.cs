using BaseDurak;

namespace Durak.Game.Tests.TableUi.Presenter;

/// <summary>
/// Games of random size, deck and variants, some of them tutorials and some cleared at a random
/// moment: the picture agrees with the room at every settled step, and a cleared table is empty.
/// </summary>
public sealed class RandomTableTests
{
    [Theory]
    [InlineData(101)]
    [InlineData(104)]
    [InlineData(109)]
    [InlineData(117)]
    [InlineData(122)]
    [InlineData(133)]
    [InlineData(141)]
    [InlineData(158)]
    public void A_random_table_agrees_with_its_room_to_the_end_or_to_its_clearing(int seed)
    {
        var random = new Random(seed);
        var players = random.Next(2, 7);
        var decks = new[] { DeckType.Short24, DeckType.Medium36, DeckType.Full52 }.Where(d => d != DeckType.Short24 || players <= 4).ToArray();
        var deck = decks[random.Next(decks.Length)];
        using var f = new TableFixture(players, deck, random.Next(2) == 0, random.Next(2) == 0, seed: seed, firstGame: random.Next(4) == 0);
        f.Start();
        var clearAt = random.Next(3) == 0 ? f.Loop.Now + random.Next(1, 60_000) : double.MaxValue;

        var ended = f.PlayToEnd(new ScriptedHuman(seed, idleChance: 0.1), afterStep: () =>
        {
            if (f.Loop.Now >= clearAt && f.Room.LogicRoom is not null)
                f.Room.Clear();
        });

        var where = $"{players} players, {deck}, tutorial {f.Room.IsFirstGame}";
        Assert.True(ended, where);
        Assert.True(f.Faults.Count == 0, where + ": " + string.Join("; ", f.Faults.Take(3)));
        f.Run(10_000);
        Assert.Equal(0, f.LiveCardViews());
    }
}
