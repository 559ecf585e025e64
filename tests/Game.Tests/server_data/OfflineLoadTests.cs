/*
 * Checks that services loaded without a connection show saved or default values first and pick up
 * the server's values once the connection returns, with no second load call. The same objects are
 * used before and after the switch.
 */
using Durak.Game.ServerData;
using Durak.Game.Tests.ServerData.Support;

namespace Durak.Game.Tests.ServerData;

public sealed class OfflineLoadTests
{
    [Fact]
    public void Loaded_offline_every_service_keeps_its_default_until_the_connection_brings_the_values()
    {
        using var f = ServerFixture.Create();
        // The server's 4321 differs from the saved 77, so the value read shows which source it
        // came from.
        f.SetServer("users/{me}/coins", 4321);
        var stored = new UserData { Name = "Лена" };
        stored.Coins.Value = 77;
        f.Settings.SetString(UserData.SAVE_KEY, stored.ToJson());
        f.Backend.Offline = true;

        var user = UserData.Load(f.Context);
        var leagues = new LeagueSettings(f.Server);
        leagues.LoadFromServer();
        var rewards = new WinRewardsData(f.Server, leagues);
        var configs = new SimpleConfigs(f.Server);
        configs.LoadFromServer();
        f.Settle();

        Assert.Equal(("Лена", 77), (user.Name, user.Coins.Value));
        Assert.Equal(League.None, leagues.CurrentLeague.Value);
        Assert.Equal((0, 0, false), (configs.VideoReward.Value, rewards.GetBankLeft(4, 0), rewards.IsLoaded));

        f.Backend.Offline = false;
        // The values arrive independently and in no fixed order, so the test waits for all four
        // conditions before it checks the bank.
        f.Pump(() => user.Coins.Value == 4321 && rewards.IsLoaded && configs.VideoReward.Value > 0 && leagues.CurrentLeague.Value.Id == 0);

        Assert.Equal(4 * 3000, rewards.GetBankLeft(4, 0));
        Assert.Equal("Лена", user.Name);
    }
}
