using BaseDurak;

namespace Durak.Game.Tests.Rules.AI;

public class AIRoomShutdownTests
{
    public static TheoryData<string, string[], string[]> PendingMoves => new()
    {
        // Seat 1 opens: a pending attack.
        { "attack", ["AC", "KC"], ["7C", "8S"] },
        // Seat 0 attacks the Seven of Clubs: seat 1 plans a defence with the Eight of Clubs...
        { "defence", ["7C", "QS"], ["8C", "9D"] },
        // ...a take, holding nothing that beats it...
        { "take", ["7C", "QS"], ["6S", "9D"] },
        // ...or a transfer with the Seven of Spades.
        { "transfer", ["7C", "QS", "JS"], ["7S", "9D"] },
    };

    [Theory]
    [MemberData(nameof(PendingMoves))]
    public void A_loop_that_shuts_down_mid_thought_gets_no_move(string pending, string[] human, string[] own)
    {
        using var f = new AIFixture(transferOn: pending == "transfer").Deal(CardSuit.Heart, human, own);
        if (pending == "attack")
        {
            f.Opponent.OnChangeRoles(1, 0);
        }
        else
        {
            f.Opponent.OnChangeRoles(0, 1);
            f.Opponent.OnAttack(0, Cards.Parse("7C"));
        }

        f.RunFor(400);
        Assert.NotNull(f.Loop.Tasks.NextDueMs);
        // Shutting down ends every wait as cancelled; the room, shutting down too, refuses whatever comes.
        f.Room.RefuseAll = true;
        f.Loop.Dispose();

        Assert.Empty(f.Calls);
    }
}
