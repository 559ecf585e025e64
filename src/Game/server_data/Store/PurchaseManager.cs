using Durak.Engine.Timing;
using Microsoft.Extensions.Logging;

namespace Durak.Game.ServerData;

/// <summary>
/// Sells the six crystal packs through the in-app store, one purchase at a time. It credits nothing: the
/// caller adds the crystals once a purchase is <see cref="PurchaseStatus.Complete"/>.
/// </summary>
public sealed class PurchaseManager : IStoreListener
{
    public static readonly IReadOnlyList<string> ProductIds = ["pack_1", "pack_2", "pack_3", "pack_4", "pack_5", "pack_6"];

    private readonly IStore _store;
    private readonly TaskService _tasks;
    private readonly ILogger? _logger;
    private readonly IReadOnlyList<ProductDefinition> _builder = ProductIds.Select(id => new ProductDefinition(id, ProductType.Consumable)).ToList();
    private IStoreController? _controller;
    private bool _initializeOk;
    private bool _purchasing;
    private PurchaseStatus _status;

    public PurchaseManager(IStore store, TaskService tasks, ILogger? logger = null)
    {
        _store = store;
        _tasks = tasks;
        _logger = logger;
        TryInitialize();
    }

    public bool IsInitialized => _initializeOk;

    /// <summary>Starts the store unless it is running; after a failed start the next call tries again.</summary>
    public void TryInitialize()
    {
        if (_initializeOk)
            return;
        _logger?.LogInformation("start initialize purchases");
        _store.Initialize(this, _builder);
    }

    /// <summary>
    /// Buys <paramref name="id"/> and yields how it ended. While another purchase is under way nothing is
    /// started and <see cref="PurchaseStatus.InProcess"/> comes back at once: sharing the first purchase's
    /// outcome would let two callers credit one payment.
    /// </summary>
    public async Task<PurchaseStatus> TryPurchase(string id)
    {
        if (!_initializeOk || _controller is null)
            return PurchaseStatus.Fail;
        if (_purchasing)
            return PurchaseStatus.InProcess;
        _purchasing = true;
        _status = PurchaseStatus.InProcess;
        try
        {
            _controller.InitiatePurchase(id);
            await _tasks.WaitUntil(() => _status != PurchaseStatus.InProcess);
            return _status;
        }
        finally
        {
            _purchasing = false;
        }
    }

    public void OnInitialized(IStoreController controller)
    {
        _controller = controller;
        _initializeOk = true;
    }

    public void OnInitializeFailed(InitializationFailureReason error)
    {
        _logger?.LogWarning("OnInitializeFailed");
        _initializeOk = false;
    }

    public PurchaseProcessingResult ProcessPurchase(ProductDefinition product)
    {
        _status = PurchaseStatus.Complete;
        // Consumed at once: the crystals are the caller's to credit.
        return PurchaseProcessingResult.Complete;
    }

    public void OnPurchaseFailed(ProductDefinition product, PurchaseFailureReason reason) =>
        _status = reason == PurchaseFailureReason.UserCancelled ? PurchaseStatus.UserCancelled : PurchaseStatus.Fail;
}
