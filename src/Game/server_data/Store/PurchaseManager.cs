using Durak.Backend;
using Durak.Engine.Timing;
using Microsoft.Extensions.Logging;

namespace Durak.Game.ServerData;

/// <summary>
/// Sells the six crystal packs through the in-app store, one purchase at a time. A paid purchase stays
/// pending in the store until the backend has confirmed its crystals, and the backend credits each purchase
/// id once, so a purchase whose credit failed is credited again later (when the shop opens, or when the
/// store delivers it again on the next launch) and never twice.
/// </summary>
public sealed class PurchaseManager : IStoreListener
{
    public static readonly IReadOnlyList<string> ProductIds = ["pack_1", "pack_2", "pack_3", "pack_4", "pack_5", "pack_6"];

    private readonly IStore _store;
    private readonly TaskService _tasks;
    private readonly Server _server;
    private readonly ILogger? _logger;
    private readonly IReadOnlyList<ProductDefinition> _builder = ProductIds.Select(id => new ProductDefinition(id, ProductType.Consumable)).ToList();
    private readonly List<StorePurchase> _uncredited = [];
    private readonly HashSet<string> _crediting = new(StringComparer.Ordinal);
    private IStoreController? _controller;
    private bool _initializeOk;
    private bool _purchasing;
    private PurchaseStatus _status;
    private StorePurchase? _completed;

    public PurchaseManager(IStore store, TaskService tasks, Server server, ILogger? logger = null)
    {
        _store = store;
        _tasks = tasks;
        _server = server;
        _logger = logger;
        TryInitialize();
    }

    public bool IsInitialized => _initializeOk;

    /// <summary>Paid purchases whose crystals the backend has not confirmed yet.</summary>
    public IReadOnlyList<StorePurchase> Uncredited => _uncredited;

    /// <summary>
    /// Starts the store unless it is running; after a failed start the next call tries again. With the store
    /// running, it credits again whatever is still uncredited.
    /// </summary>
    public void TryInitialize()
    {
        if (_initializeOk)
        {
            foreach (var purchase in _uncredited.ToList())
                CreditInBackground(purchase);
            return;
        }

        _logger?.LogInformation("start initialize purchases");
        _store.Initialize(this, _builder);
    }

    /// <summary>
    /// Buys <paramref name="id"/> and yields how it ended. While another purchase is under way nothing is
    /// started and <see cref="PurchaseStatus.InProcess"/> comes back at once: sharing the first purchase's
    /// outcome would let two callers credit one payment. After <see cref="PurchaseStatus.Complete"/> the
    /// paid purchase is <see cref="LastCompleted"/>, to be credited with <see cref="Credit"/>.
    /// </summary>
    public async Task<PurchaseStatus> TryPurchase(string id)
    {
        if (!_initializeOk || _controller is null)
            return PurchaseStatus.Fail;
        if (_purchasing)
            return PurchaseStatus.InProcess;
        _purchasing = true;
        _status = PurchaseStatus.InProcess;
        _completed = null;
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

    /// <summary>The purchase that completed the last <see cref="TryPurchase"/>.</summary>
    public StorePurchase? LastCompleted => _completed;

    /// <summary>
    /// Credits <paramref name="purchase"/>'s crystals on the backend, once per purchase id; on success the store
    /// consumes it, otherwise it stays pending and is tried again.
    /// </summary>
    public async Task<RequestResult> Credit(StorePurchase purchase)
    {
        if (!_crediting.Add(purchase.TransactionId))
            return RequestResult.Other;
        try
        {
            var result = await _server.IsConnected()
                ? await _server.Call(FunctionResults.CREDIT_PURCHASE, new Dictionary<string, object?>
                {
                    ["id"] = new Dictionary<string, object?>
                    {
                        ["purchase"] = purchase.TransactionId,
                        ["product"] = purchase.Product.Id,
                        ["receipt"] = purchase.Receipt,
                    },
                })
                : RequestResult.ConnectionFail;
            _uncredited.RemoveAll(p => p.TransactionId == purchase.TransactionId);
            if (result == RequestResult.Ok)
                _controller?.ConfirmPendingPurchase(purchase);
            else
            {
                _logger?.LogWarning("Crystals of purchase {Id} ({Product}) not credited: {Result}; kept for later", purchase.TransactionId, purchase.Product.Id, result);
                _uncredited.Add(purchase);
            }

            return result;
        }
        finally
        {
            _crediting.Remove(purchase.TransactionId);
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

    public PurchaseProcessingResult ProcessPurchase(StorePurchase purchase)
    {
        if (_purchasing && _status == PurchaseStatus.InProcess && _completed is null)
        {
            // The purchase being asked for: its buyer credits it.
            _completed = purchase;
            _status = PurchaseStatus.Complete;
        }
        else
        {
            // Paid earlier and never confirmed (the game stopped before the credit went through).
            CreditInBackground(purchase);
        }

        // Pending until the backend has the crystals; consuming it now would lose them on a failed credit.
        return PurchaseProcessingResult.Pending;
    }

    public void OnPurchaseFailed(ProductDefinition product, PurchaseFailureReason reason) =>
        _status = reason == PurchaseFailureReason.UserCancelled ? PurchaseStatus.UserCancelled : PurchaseStatus.Fail;

    private void CreditInBackground(StorePurchase purchase)
    {
        if (!_uncredited.Any(p => p.TransactionId == purchase.TransactionId))
            _uncredited.Add(purchase);
        Credit(purchase).Forget(_logger);
    }
}
