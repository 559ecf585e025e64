namespace Durak.Game.ServerData;

public enum ProductType
{
    Consumable,
}

public sealed record ProductDefinition(string Id, ProductType Type);

public enum InitializationFailureReason
{
    PurchasingUnavailable,
    NoProductsAvailable,
}

public enum PurchaseFailureReason
{
    UserCancelled,
    PurchasingUnavailable,
    ProductUnavailable,
    ExistingPurchasePending,
    PaymentDeclined,
    Unknown,
}

/// <summary>What the listener tells the store about a processed purchase.</summary>
public enum PurchaseProcessingResult
{
    /// <summary>Done with: a consumable is consumed.</summary>
    Complete,

    /// <summary>The store keeps it and delivers it again later.</summary>
    Pending,
}

/// <summary>The in-app store: sells products by id and reports to one listener.</summary>
public interface IStore
{
    /// <summary>Starts the store with <paramref name="products"/>; the outcome reaches <paramref name="listener"/>.</summary>
    void Initialize(IStoreListener listener, IReadOnlyList<ProductDefinition> products);
}

/// <summary>The initialised store.</summary>
public interface IStoreController
{
    IReadOnlyList<ProductDefinition> Products { get; }

    /// <summary>Asks the user to buy <paramref name="productId"/>; the outcome reaches the listener.</summary>
    void InitiatePurchase(string productId);
}

/// <summary>The store's callbacks, all delivered on the loop thread.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller);

    void OnInitializeFailed(InitializationFailureReason error);

    PurchaseProcessingResult ProcessPurchase(ProductDefinition product);

    void OnPurchaseFailed(ProductDefinition product, PurchaseFailureReason reason);
}
