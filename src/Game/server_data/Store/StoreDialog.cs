using System.Globalization;
using Data.Shop;
using Durak.Backend;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.Settings;
using Durak.Engine.UI;
using Durak.Game.Common;
using Durak.Game.Menus;

namespace Durak.Game.ServerData;

/// <summary>
/// The game's own in-app store: a dialog that shows the crystal pack and its rouble price and confirms or
/// cancels the purchase. Titles and prices come from the shop catalogue; a product not on sale there fails.
/// A paid purchase the game leaves pending is kept in the stored settings and delivered again at the next
/// start, until the game confirms it, as a platform store keeps its unfinished transactions.
/// </summary>
public sealed class StoreDialog : Component, IStore, IStoreController
{
    public const string HEADER = "Покупка";
    public const string AMOUNT = "Кристаллов в наборе: {0}";
    public const string PRICE_SUFFIX = " RUB";
    public const string NOTE = "Проверочный магазин: деньги не списываются";
    public const string BUY = "Оплатить";
    public const string CANCEL = "Отмена";

    /// <summary>Stored setting: the paid purchases not yet confirmed, "id:product" joined by ";".</summary>
    public const string PENDING_KEY = "store_pending";

    private static readonly Color Shade = new(0, 0, 0, 0.65f);
    private static readonly Color CardColor = new(0.12f, 0.15f, 0.21f);
    private static readonly Color PriceColor = new(0.98f, 0.82f, 0.3f);
    private static readonly Color Muted = new(0.65f, 0.7f, 0.78f);
    private static readonly Color BuyColor = new(0.25f, 0.62f, 0.35f);
    private static readonly Color CancelColor = new(0.42f, 0.45f, 0.52f);

    private Func<string, ShopItem?> _catalogue = _ => null;
    private Func<string?> _account = () => null;
    private IStoreListener? _listener;
    private IReadOnlyList<ProductDefinition> _products = [];
    private ProductDefinition? _pending;
    private IStoredSettings _settings = null!;
    private bool _redelivered;
    private Text? _title;
    private Text? _amount;
    private Text? _price;
    private Button? _buy;
    private Button? _cancel;

    /// <summary>Whether the store works at all; when off it neither starts nor sells.</summary>
    public bool Available { get; set; } = true;

    public IReadOnlyList<ProductDefinition> Products => _products;

    public bool IsShown => Object.ActiveSelf;

    /// <summary>The product the dialog asks about, if any.</summary>
    public string? PendingProduct => _pending?.Id;

    public string TitleText => _title?.Content ?? "";

    public string AmountText => _amount?.Content ?? "";

    public string PriceText => _price?.Content ?? "";

    public Button? BuyButton => _buy;

    public Button? CancelButton => _cancel;

    /// <summary>Builds the hidden dialog under <paramref name="canvas"/>.</summary>
    public static StoreDialog Create(SceneObject canvas, IFont? font = null, IFont? boldFont = null)
    {
        var root = new SceneObject("StoreDialog", canvas);
        root.AddComponent<RectTransform>();
        PanelParts.Backdrop(root, Shade);
        var dialog = root.AddComponent<StoreDialog>();
        dialog.Build(root, font, boldFont ?? font);
        root.SetActive(false);
        return dialog;
    }

    public void Construct(ShopData shopData, IStoredSettings settings)
    {
        _catalogue = id => shopData.ShopItems.FirstOrDefault(i => i.Type == ShopItemType.Crystal && i.RealStoreId == id);
        _account = () => shopData.Server.UserId;
        _settings = settings;
        Redeliver();
    }

    /// <summary>Paid purchases the game has not confirmed.</summary>
    public IReadOnlyList<StorePurchase> Unconfirmed => ReadUnconfirmed();

    /// <summary>Where a look at the dialog without a backend finds its packs.</summary>
    internal void UseCatalogue(Func<string, ShopItem?> find, IStoredSettings settings)
    {
        _catalogue = find;
        _settings = settings;
    }

    /// <summary>The price as the shop writes a real-money price.</summary>
    public static string FormatPrice(int cost) => GameNumbers.Price(cost) + PRICE_SUFFIX;

    public void Initialize(IStoreListener listener, IReadOnlyList<ProductDefinition> products)
    {
        _listener = listener;
        _products = products;
        if (Available)
        {
            listener.OnInitialized(this);
            Redeliver();
        }
        else
            listener.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable);
    }

    public void ConfirmPendingPurchase(StorePurchase purchase) =>
        WriteUnconfirmed(ReadUnconfirmed().Where(p => p.TransactionId != purchase.TransactionId));

    public void InitiatePurchase(string productId)
    {
        if (_listener is null)
            return;
        var product = _products.FirstOrDefault(p => p.Id == productId);
        var item = _catalogue(productId);
        if (product is null || item is null)
        {
            _listener.OnPurchaseFailed(product ?? new ProductDefinition(productId, ProductType.Consumable), PurchaseFailureReason.ProductUnavailable);
            return;
        }

        if (!Available)
        {
            _listener.OnPurchaseFailed(product, PurchaseFailureReason.PurchasingUnavailable);
            return;
        }

        if (_pending is not null)
        {
            _listener.OnPurchaseFailed(product, PurchaseFailureReason.ExistingPurchasePending);
            return;
        }

        _pending = product;
        if (_title is not null)
            _title.Content = item.text;
        if (_amount is not null)
            _amount.Content = string.Format(CultureInfo.InvariantCulture, AMOUNT, GameNumbers.Group(item.Value));
        if (_price is not null)
            _price.Content = FormatPrice(item.Cost);
        Object.SetAsLastSibling();
        Object.SetActive(true);
    }

    /// <summary>The pay button: the purchase goes through.</summary>
    public void Confirm()
    {
        var product = Take(hide: true);
        if (product is null || _listener is null)
            return;
        var purchase = Signed(product, Guid.NewGuid().ToString("N"));
        // Kept before the listener hears of it, so a purchase paid for survives a crash in the middle.
        WriteUnconfirmed(ReadUnconfirmed().Append(purchase));
        if (_listener.ProcessPurchase(purchase) == PurchaseProcessingResult.Complete)
            ConfirmPendingPurchase(purchase);
    }

    // Once per start, when both the listener and the stored settings are there.
    private void Redeliver()
    {
        if (_redelivered || _listener is null || !Constructed || !Available)
            return;
        _redelivered = true;
        foreach (var purchase in ReadUnconfirmed())
        {
            if (_listener.ProcessPurchase(purchase) == PurchaseProcessingResult.Complete)
                ConfirmPendingPurchase(purchase);
        }
    }

    private List<StorePurchase> ReadUnconfirmed()
    {
        var purchases = new List<StorePurchase>();
        var stored = _settings.GetString(PENDING_KEY) ?? "";
        foreach (var entry in stored.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split(':');
            if (parts.Length == 2 && parts[0].Length > 0 && ProductIds(parts[1]) is { } product)
                purchases.Add(Signed(product, parts[0]));
        }

        return purchases;
    }

    // As a platform store signs what it delivers: for the account signed in now.
    private StorePurchase Signed(ProductDefinition product, string id) =>
        new(product, id, _account() is { } account ? StoreReceipts.SignAsStandIn(product.Id, id, account) : "");

    private ProductDefinition? ProductIds(string id) =>
        _products.FirstOrDefault(p => p.Id == id) ?? (PurchaseManager.ProductIds.Contains(id) ? new ProductDefinition(id, ProductType.Consumable) : null);

    private void WriteUnconfirmed(IEnumerable<StorePurchase> purchases)
    {
        if (!Constructed)
            return;
        var text = string.Join(';', purchases.Select(p => p.TransactionId + ":" + p.Product.Id));
        if (text.Length == 0)
            _settings.DeleteKey(PENDING_KEY);
        else
            _settings.SetString(PENDING_KEY, text);
    }

    /// <summary>The cancel button: the user called the purchase off.</summary>
    public void Cancel() => Cancelled(hide: true);

    // Hidden by other means while asking: that is a cancellation, or the buyer would wait forever. The
    // dialog hides itself too, after the pass, so it does not come back with a stale product.
    protected override void OnDisable()
    {
        if (_pending is null)
            return;
        Cancelled(hide: false);
        Scene?.RunLate(this, () =>
        {
            if (_pending is null && !Object.IsDestroyed)
                Object.SetActive(false);
        });
    }

    private void Cancelled(bool hide)
    {
        var product = Take(hide);
        if (product is not null)
            _listener?.OnPurchaseFailed(product, PurchaseFailureReason.UserCancelled);
    }

    private ProductDefinition? Take(bool hide)
    {
        var product = _pending;
        _pending = null;
        if (hide && product is not null)
            Object.SetActive(false);
        return product;
    }

    private void Build(SceneObject root, IFont? font, IFont? boldFont)
    {
        const float width = 820, height = 520;
        var size = root.Rect!.Size;
        var card = PanelParts.Box(root, "Card", (size.X - width) / 2, (size.Y - height) / 2, width, height, CardColor).Object;
        PanelParts.Label(card, "Header", 40, 24, width - 80, 50, HEADER, 32, Muted, font);
        _title = PanelParts.Label(card, "Title", 40, 80, width - 80, 70, "", 48, Color.White, boldFont);
        _amount = PanelParts.Label(card, "Amount", 40, 160, width - 80, 50, "", 34, Color.White, font);
        _price = PanelParts.Label(card, "Price", 40, 220, width - 80, 80, "", 60, PriceColor, boldFont);
        PanelParts.Label(card, "Note", 40, 305, width - 80, 40, NOTE, 24, Muted, font);
        _buy = PanelParts.Button(card, "Buy", width / 2 - 320, 380, 290, 90, BuyColor, BUY, 36, boldFont);
        _cancel = PanelParts.Button(card, "Cancel", width / 2 + 30, 380, 290, 90, CancelColor, CANCEL, 36, boldFont);
        _buy.Click += Confirm;
        _cancel.Click += Cancel;
        var keys = root.AddComponent<PopupKeys>();
        keys.CloseAction = Cancel;
        keys.DefaultButton = _buy;
        keys.SetFocusables(_buy, _cancel);
    }

    protected override void OnDestroy()
    {
        if (_buy is not null)
            _buy.Click -= Confirm;
        if (_cancel is not null)
            _cancel.Click -= Cancel;
    }
}
