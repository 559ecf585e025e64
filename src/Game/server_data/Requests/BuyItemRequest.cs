using System.Text.Json.Nodes;
using Data.Shop;
using Durak.Backend;

namespace Durak.Game.ServerData;

/// <summary>Buys a shop item, or receives it free. Coin packs are paid here; everything else by the backend's functions.</summary>
public sealed class BuyItemRequest
{
    private readonly Server _server;
    private readonly UserData _userData;

    public BuyItemRequest(Server server, UserData userData)
    {
        _server = server;
        _userData = userData;
    }

    public async Task<RequestResult> Buy(ShopItem item, bool giveFree)
    {
        if (!await _server.IsConnected())
            return RequestResult.ConnectionFail;

        // A coin pack costs crystals even when given away; the catalogue's price decides.
        if (item.Type == ShopItemType.Coin)
            return await BuyCoinPack(item);

        return await _server.Call(giveFree ? FunctionResults.GIVE_ITEM : FunctionResults.ITEM_PURCHASE, item.Id);
    }

    private async Task<RequestResult> BuyCoinPack(ShopItem item)
    {
        var coins = _userData.Coins.Value;
        var crystals = _userData.HardCurrency.Value;
        if (item.Cost > crystals)
            return RequestResult.NotEnoughCoins;

        var coinNode = _server.UserNode(ServerPaths.COINS);
        var crystalNode = _server.UserNode(ServerPaths.HARD_CURRENCY);
        var coinWrite = _server.TryWrite(coinNode, JsonValue.Create(coins + item.Value));
        var crystalWrite = _server.TryWrite(crystalNode, JsonValue.Create(crystals - item.Cost));
        var coinsDone = await coinWrite;
        var crystalsDone = await crystalWrite;
        if (coinsDone && crystalsDone)
            return RequestResult.Ok;

        // Half a purchase must not stand: crystals taken for no coins, or coins given for no crystals.
        if (coinsDone)
            await _server.TryWrite(coinNode, JsonValue.Create(coins));
        if (crystalsDone)
            await _server.TryWrite(crystalNode, JsonValue.Create(crystals));
        return RequestResult.ConnectionFail;
    }
}
