using Data.Shop;

namespace Durak.Game.ServerData;

/// <summary>How a crystal-pack purchase ended: the store's answer and, after a completed one, the crediting.</summary>
public readonly record struct CrystalPackOutcome(PurchaseStatus Status, RequestResult? Credit)
{
    /// <summary>The pack was paid for and its crystals are on the account.</summary>
    public bool Credited => Status == PurchaseStatus.Complete && Credit == RequestResult.Ok;

    /// <summary>The player must be told: the store failed, or the crystals of a paid pack did not arrive (yet).</summary>
    public bool ShowFailure => Status == PurchaseStatus.Fail || (Status == PurchaseStatus.Complete && Credit != RequestResult.Ok);
}

/// <summary>The shop's real-money purchase: buy the pack in the store, then credit its crystals once.</summary>
public static class CrystalPackPurchase
{
    public static async Task<CrystalPackOutcome> Buy(this PurchaseManager store, ShopItem item)
    {
        var status = await store.TryPurchase(item.RealStoreId);
        if (status != PurchaseStatus.Complete || store.LastCompleted is not { } purchase)
            return new CrystalPackOutcome(status, null);
        // A failed credit stays pending in the store and is credited later, by the purchase's id.
        return new CrystalPackOutcome(status, await store.Credit(purchase));
    }
}
