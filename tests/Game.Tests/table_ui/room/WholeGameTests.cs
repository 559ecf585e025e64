/*
 * Plays seeded games with a scripted human against the computer opponents until they end, over
 * several table sizes, decks and rule settings, and checks that nothing faulted and the table was
 * cleared.
 */
using BaseDurak;

namespace Durak.Game.Tests.table_ui.room;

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
        // The same seed goes to the table and to the scripted human, so a row stands for one
        // pairing of both.
        using var f = new TableFixture(players, deck, transfer, throwIn, seed: seed);
        var human = new ScriptedHuman(seed);
        f.Start();

        Assert.True(f.PlayToEnd(human), "the game did not end");

        Assert.Empty(f.Faults);
        // Guards against a game that reaches its end without the human having played at all.
        Assert.True(human.Moves > 0);
        Assert.Empty(f.Table.GetAll());
    }
}
