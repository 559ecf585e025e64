/*
 * Shows an item's price and decides by its currency what a press does. UIShopItem calls Set for an
 * item not yet purchased, which redraws the price and replaces the click handler. A rouble price
 * then leads to BuyInStore and the purchase manager, any other currency to the shared dialog; on
 * success both paths end in the updater's UpdateGroups. Construct has to run before the first
 * press.
 */
using Data.Shop;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.UI;
using Durak.Engine.UI.Layout;
using Durak.Game.ServerData;

namespace Durak.Game.Menus;

/// <summary>
/// The price button of a shop cell: a crystal price opens the confirmation dialog, a rouble price buys the
/// pack through the store and credits its crystals.
/// </summary>
public sealed class UIShopItemButton : Component
{
    private SceneObject? _coinsRoot;
    private SceneObject? _coin;
    private SceneObject? _crystal;
    private Text? _text;
    private SceneObject? _contentTransform;
    private Button? _button;
    private UIShopDialog _shopDialog = null!;
    private UIShopUpdater _shopUpdater = null!;
    private PurchaseManager _purchaseManager = null!;
    private WaitPanel _waitPanel = null!;
    private UIDisconnectPopup _disconnectPopup = null!;
    private Action? _onClick;

    /// <summary>Scene data: the price icons, the price label and the content to lay out again.</summary>
    public void SetScene(SceneObject coinsRoot, SceneObject coin, SceneObject crystal, Text text, SceneObject contentTransform)
    {
        _coinsRoot = coinsRoot;
        _coin = coin;
        _crystal = crystal;
        _text = text;
        _contentTransform = contentTransform;
    }

    public void Construct(UIShopDialog shopDialog, UIShopUpdater shopUpdater, PurchaseManager purchaseManager,
        WaitPanel waitPanel, UIDisconnectPopup disconnectPopup)
    {
        _shopDialog = shopDialog;
        _shopUpdater = shopUpdater;
        _purchaseManager = purchaseManager;
        _waitPanel = waitPanel;
        _disconnectPopup = disconnectPopup;
    }

    /// <summary>
    /// Looked up on first use and then cached. UIShopItem reaches it through its own refresh before
    /// calling Set, so a missing button throws there already.
    /// </summary>
    public Button Button => _button ??= GetComponent<Button>() ?? throw new InvalidOperationException($"{this} has no button.");

    public string PriceText => _text?.Content ?? "";

    /// <summary>Shows <paramref name="item"/>'s price and what a press does.</summary>
    public void Set(ShopItem item)
    {
        // A cell can be refilled with another item, so all icons go off first; only coin and
        // crystal prices turn them on again.
        _coin?.SetActive(false);
        _crystal?.SetActive(false);
        _coinsRoot?.SetActive(false);
        switch (item.CurrencyType)
        {
            case CurrencyType.Hard or CurrencyType.Coin:
                _coinsRoot?.SetActive(true);
                (item.CurrencyType == CurrencyType.Hard ? _crystal : _coin)?.SetActive(true);
                SetText(ShopPrices.Amount(item.Cost));
                break;
            case CurrencyType.Ruble:
                SetText(ShopPrices.Rubles(item.Cost));
                break;
            default:
                SetText(ShopPrices.Plain(item.Cost));
                break;
        }

        // Runs after the icons and label are set, because their new sizes decide the layout.
        if (_contentTransform is not null)
            LayoutRebuilder.ForceRebuild(_contentTransform);

        // Set runs again whenever the group refills its cells. Without this removal, a cell filled
        // three times would react three times to one press.
        if (_onClick is not null)
            Button.Click -= _onClick;
        _onClick = item.CurrencyType == CurrencyType.Ruble
            ? () => BuyInStore(item).Forget(Scene?.Logger)
            : () => _shopDialog.Show(item, ok =>
            {
                if (ok)
                    _shopUpdater.UpdateGroups();
            });
        Button.Click += _onClick;
    }

    private void SetText(string value)
    {
        if (_text is not null)
            _text.Content = value;
    }

    private async Task BuyInStore(ShopItem item)
    {
        _waitPanel.Show();
        var outcome = await _purchaseManager.Buy(item);
        _waitPanel.Hide();
        // An outcome with neither flag set ends quietly, with no refresh and no popup.
        if (outcome.Credited)
            _shopUpdater.UpdateGroups();
        else if (outcome.ShowFailure)
            _disconnectPopup.ShowShopFailed();
    }

    protected override void OnDestroy()
    {
        // Reads the field, not the property, so that destruction neither looks up the button nor
        // throws when there is none.
        if (_onClick is not null && _button is not null)
            _button.Click -= _onClick;
        _onClick = null;
    }
}
