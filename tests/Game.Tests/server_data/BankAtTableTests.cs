/*
 * Plays whole games at a table fixture, for two to six seats, and checks what the bank pays. The
 * bank object is assembled by hand and served its dependencies through the test world before the
 * game starts. While the scripted human plays to the end, a handler on the room's win event
 * records each group that goes out with its place. The recorded groups are then compared with the
 * rewards left on the seats and with the emptied pot.
 */
using BaseDurak;
using BaseDurak.UI;
using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Game.ServerData;
using Durak.Game.Tests.Common;
using Durak.Game.Tests.TableUi.Presenter;

namespace Durak.Game.Tests.ServerData;

/// <summary>The bank beside the real presenter, through whole games against the computer opponents.</summary>
public sealed class BankAtTableTests
{
    /// <summary>
    /// Percent of one stake paid to each place, first place first. Each row adds up to 95 per seat,
    /// for example 180 + 105 + 0 = 285 of 300.
    /// </summary>
    private static readonly Dictionary<string, int[]> Shipped = new(StringComparer.Ordinal)
    {
        ["2_players"] = [190, 0],
        ["3_players"] = [180, 105, 0],
        ["4_players"] = [170, 130, 80, 0],
        ["5_players"] = [170, 140, 100, 65, 0],
        ["6_players"] = [165, 140, 115, 80, 70, 0],
    };

    [Theory]
    [InlineData(2, DeckType.Short24, 11)]
    [InlineData(3, DeckType.Medium36, 12)]
    [InlineData(4, DeckType.Medium36, 13)]
    [InlineData(5, DeckType.Full52, 14)]
    [InlineData(6, DeckType.Medium36, 15)]
    public void Every_seat_is_paid_once_by_its_place_and_the_pot_runs_out_with_the_game(int players, DeckType deck, int seed)
    {
        using var f = new TableFixture(players, deck, seed: seed);
        var rewards = new WinRewardsData(Server.Offline, f.Leagues);
        rewards.SetRewards(Shipped);
        var profile = new UserData();
        var bankObject = new SceneObject("Bank", f.Scene.Find("Seats"));
        bankObject.AddComponent<RectTransform>();
        var label = bankObject.AddComponent<Text>();
        var coin = new SceneObject("Coin", bankObject).AddComponent<Image>();
        coin.Object.AddComponent<RectTransform>();
        var bank = bankObject.AddComponent<Bank>();
        bank.SetScene(label, coin);
        new TestWorld(f.Scene)
            .Fake(f.Leagues).Fake(f.Room).Fake(f.Seats.View.Settings).Fake(rewards).Fake(profile).Fake(Server.Offline)
            .Fake(f.Room.Object.GetComponentInChildren<Durak.Game.Common.SoundsPlayer>()!)
            .Serve(bankObject);

        // Seats are copied at the moment of the event, so the record does not depend on what later
        // happens to the announced list.
        var groups = new List<(List<UIPlayer> Seats, int Place)>();
        f.Room.PlayersWin += (seats, place, _) => groups.Add((seats.ToList(), place));
        // A gain can be zero or negative, so an impossible reward marks the seats that were not
        // paid.
        foreach (var seat in f.Room.Players)
            seat.Reward = int.MinValue;
        f.Start();
        f.Loop.Advance(2000);
        Assert.Equal(players * f.Leagues.CurrentLeague.Value.Bet, bank.ShownBank);

        Assert.True(f.PlayToEnd(new ScriptedHuman(seed)), "the game did not end");
        f.Loop.Advance(3000);

        var bet = f.Leagues.CurrentLeague.Value.Bet;
        var paid = groups.SelectMany(g => g.Seats).ToList();
        Assert.Equal(paid.Count, paid.Distinct().Count());
        foreach (var (seats, place) in groups)
        {
            // A lone finisher's amount comes from the table; a group's split is only checked to be
            // equal among its members.
            if (seats.Count == 1)
                Assert.Equal(rewards.GetReward(players, place) - bet, seats[0].Reward);
            else
                Assert.Single(seats.Select(s => s.Reward).Distinct());
        }

        // Nobody is paid who has not gone out, and the whole pot is handed out or left to nobody.
        Assert.All(f.Room.Players.Except(paid), s => Assert.Equal(int.MinValue, s.Reward));
        // Reward is the net gain, so the stake is added back to get the payout; long arithmetic
        // keeps the sum from overflowing.
        Assert.InRange(paid.Sum(s => (long)s.Reward + bet), 0, players * bet);
        Assert.Equal(0, bank.ShownBank);
        Assert.Equal(0, bank.FlyingCoins);
    }
}
