using Data.Shop;
using Durak.Backend;

namespace Durak.Game.ServerData;

/// <summary>Buys a shop item, or receives it free as a chest's gift: the backend's functions charge, credit and record it.</summary>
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

        if (item.Type == ShopItemType.Coin && !giveFree && item.Cost > _userData.HardCurrency.Value)
            return RequestResult.NotEnoughCoins;

        // A coin pack is paid and credited by the backend too: bought for crystals, or given as a chest's gift.
        return await _server.Call(giveFree ? FunctionResults.GIVE_ITEM : FunctionResults.ITEM_PURCHASE, item.Id);
    }
}
