namespace Durak.Game.ServerData;

public enum ProductType
{
    Consumable,
}

public sealed record ProductDefinition(string Id, ProductType Type);

/// <summary>
/// One paid purchase of <paramref name="Product"/>; <paramref name="TransactionId"/> names it for good. <paramref name="Receipt"/>
/// is the store's signature of the product, the purchase and the account, which the backend checks before crediting.
/// </summary>
public sealed record StorePurchase(ProductDefinition Product, string TransactionId, string Receipt = "");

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

    /// <summary>The store keeps it and delivers it again at its next start, until it is confirmed.</summary>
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

    /// <summary>Ends a purchase left <see cref="PurchaseProcessingResult.Pending"/>: it is consumed and not delivered again.</summary>
    void ConfirmPendingPurchase(StorePurchase purchase);
}

/// <summary>The store's callbacks, all delivered on the loop thread.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller);

    void OnInitializeFailed(InitializationFailureReason error);

    /// <summary>A paid purchase, new or delivered again because it was left pending.</summary>
    PurchaseProcessingResult ProcessPurchase(StorePurchase purchase);

    void OnPurchaseFailed(ProductDefinition product, PurchaseFailureReason reason);
}
