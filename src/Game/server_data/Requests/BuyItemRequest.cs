using System.Text.Json.Nodes;
using Data.Shop;
using Durak.Backend;

namespace Durak.Game.ServerData;

/// <summary>Buys a shop item, or receives it free. Coin packs are paid here; everything else by the backend's functions.</summary>
public sealed class BuyItemRequest
{
    private readonly UserData _userData;

    public BuyItemRequest(UserData userData) => _userData = userData;

    public async Task<RequestResult> Buy(ShopItem item, bool giveFree)
    {
        if (!await Server.IsConnected())
            return RequestResult.ConnectionFail;

        // A coin pack costs crystals even when given away; the catalogue's price decides.
        if (item.Type == ShopItemType.Coin)
            return await BuyCoinPack(item);

        return await Server.Call(giveFree ? FunctionResults.GIVE_ITEM : FunctionResults.ITEM_PURCHASE, item.Id);
    }

    private async Task<RequestResult> BuyCoinPack(ShopItem item)
    {
        var coins = _userData.Coins.Value;
        var crystals = _userData.HardCurrency.Value;
        if (item.Cost > crystals)
            return RequestResult.NotEnoughCoins;

        var coinNode = Server.UserNode(ServerPaths.COINS);
        var crystalNode = Server.UserNode(ServerPaths.HARD_CURRENCY);
        var coinWrite = Server.TryWrite(coinNode, JsonValue.Create(coins + item.Value));
        var crystalWrite = Server.TryWrite(crystalNode, JsonValue.Create(crystals - item.Cost));
        var coinsDone = await coinWrite;
        var crystalsDone = await crystalWrite;
        if (coinsDone && crystalsDone)
            return RequestResult.Ok;

        // Half a purchase must not stand: crystals taken for no coins, or coins given for no crystals.
        if (coinsDone)
            await Server.TryWrite(coinNode, JsonValue.Create(coins));
        if (crystalsDone)
            await Server.TryWrite(crystalNode, JsonValue.Create(crystals));
        return RequestResult.ConnectionFail;
    }
}
