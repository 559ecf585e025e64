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

        if (item.Type == ShopItemType.Coin)
            return giveFree ? await GiveCoinPack(item) : await BuyCoinPack(item);

        return await _server.Call(giveFree ? FunctionResults.GIVE_ITEM : FunctionResults.ITEM_PURCHASE, item.Id);
    }

    // A gift is free: its coins are credited and no crystal is taken.
    private Task<RequestResult> GiveCoinPack(ShopItem item) => _server.TryAdd(_server.UserNode(ServerPaths.COINS), item.Value);

    private async Task<RequestResult> BuyCoinPack(ShopItem item)
    {
        if (item.Cost > _userData.HardCurrency.Value)
            return RequestResult.NotEnoughCoins;

        // The crystals first: the backend refuses to take more than there are, whatever the mirror said.
        var crystalNode = _server.UserNode(ServerPaths.HARD_CURRENCY);
        var paid = await _server.TryAdd(crystalNode, -item.Cost);
        if (paid != RequestResult.Ok)
            return paid;
        if (await _server.TryAdd(_server.UserNode(ServerPaths.COINS), item.Value) == RequestResult.Ok)
            return RequestResult.Ok;

        // Crystals taken for no coins must not stand.
        await _server.TryAdd(crystalNode, item.Cost);
        return RequestResult.ConnectionFail;
    }
}
