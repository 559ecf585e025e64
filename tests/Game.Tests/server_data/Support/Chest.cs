using Data.Shop;
using Durak.Engine.Settings;
using Durak.Game.ServerData;

namespace Durak.Game.Tests.ServerData.Support;

/// <summary>The daily chest with every collaborator, on a fixture's backend and a fake day clock.</summary>
public sealed class Chest
{
    public Chest(ServerFixture f, DayClock clock, IStoredSettings? settings = null, Random? random = null)
    {
        Fixture = f;
        Clock = clock;
        User = UserData.Load(f.Context);
        Shop = new ShopData(f.Server);
        Shop.Load();
        Coins = new AddCoinsRequest(f.Server, User, f.Tasks);
        Data = new DailyChestRewardsData(f.Server, User, Shop, new BuyItemRequest(f.Server, User), clock.Control, Coins, settings ?? f.Settings, f.Tasks, random ?? new Random(7));
        f.Pump(() => Data.IsReady && Data.RewardsStates.Length > 0 && Shop.DataIsReady);
    }

    public ServerFixture Fixture { get; }

    public DayClock Clock { get; }

    public UserData User { get; }

    public ShopData Shop { get; }

    public AddCoinsRequest Coins { get; }

    public DailyChestRewardsData Data { get; }

    /// <summary>The states as digits: 0 available, 1 received, 2 locked.</summary>
    public string States => string.Concat(Data.RewardsStates.Select(s => (int)s));

    public string StoredStates => Fixture.Settings.GetString(DailyChestRewardsData.STATES_KEY);

    /// <summary>Claims every available day and lets the credit and the gifts finish.</summary>
    public (ShopItem[]? Items, List<(int Index, int Coins)> Days) ClaimAll()
    {
        var claimed = Data.GetAllRewards();
        Fixture.Advance(1100);
        return claimed;
    }
}
