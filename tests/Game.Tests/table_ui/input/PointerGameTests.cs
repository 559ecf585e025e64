/*
 * Plays seeded games to their end in virtual time, alternating 100 ms of the loop with one
 * possible move by PointerPlayer, and collects differences between the picture and the room.
 */
using BaseDurak;
using Xunit.Abstractions;

namespace Durak.Game.Tests.TableUi.Input;

/// <summary>Whole games with the real presenter and computer opponents, the human played through the pointer only.</summary>
public sealed class PointerGameTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(2, 1, DeckType.Short24)]
    [InlineData(2, 2, DeckType.Medium36)]
    [InlineData(3, 3, DeckType.Short24)]
    [InlineData(3, 4, DeckType.Medium36)]
    public void A_game_played_with_the_pointer_agrees_with_the_room_to_its_end(int players, int seed, DeckType deck)
    {
        using var f = new InputFixture(players).StartWithPresenter(seed, deckType: deck);
        var human = new PointerPlayer(seed);
        var faults = new List<string>();
        // Thirty minutes of game time in milliseconds; a game that gets stuck leaves the loop and
        // fails the first assertion.
        var limit = f.Loop.Now + 1_800_000;
        while (!(f.Room.GameIsOver && f.Room.IsSettled) && f.Loop.Now < limit)
        {
            f.Loop.Advance(100);
            human.Act(f);
            // Compared only when settled, since cards in flight may not match the room yet.
            if (f.Room.IsSettled)
                faults.AddRange(f.Room.FindPictureFaults().Select(fault => $"{f.Loop.Now:0} ms: {fault}"));
        }

        output.WriteLine($"moves {human.Moves}, accepted {human.Accepted}, refused {human.Refused}, game time {f.Loop.Now / 1000:0} s");
        Assert.True(f.Room.GameIsOver, "the game did not end");
        // Keeps a game in which hardly any pointer move got through from passing.
        Assert.True(human.Accepted > 3, $"the room took only {human.Accepted} of the human's {human.Moves} moves");
        Assert.Empty(human.Faults);
        Assert.Empty(faults.Distinct().Take(10));
    }
}
