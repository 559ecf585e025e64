/*
 * Opens the shop screen and keeps its item groups current. Enabling it collects the groups below
 * this object, starts the purchase manager, shows the wait panel and waits up to READY_TIMEOUT_MS
 * for the shop data. If the data is not ready in time, a popup appears whose two callbacks both
 * press the back button. Disabling or destroying the component cancels the wait.
 */
using Data.Shop;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.UI;
using Durak.Game.ServerData;

namespace Durak.Game.Menus;

/// <summary>
/// The shop screen's opening: starts the store, waits for the catalogue behind the wait panel and leaves the
/// shop when it does not come; refills every group after a purchase.
/// </summary>
public sealed class UIShopUpdater : Component
{
    public const double READY_TIMEOUT_MS = 3000;

    private readonly List<UIShopItemGroup> _groups = [];
    private Button? _backButton;
    private CancellationTokenSource? _timeoutController;
    private PurchaseManager _purchaseManager = null!;
    private UIDisconnectPopup _uIDisconnectPopup = null!;
    private ShopData _shopData = null!;
    private WaitPanel _waitPanel = null!;
    /// <summary>
    /// Set by the first collection, so the groups are gathered once and a later call can't add the
    /// same ones again.
    /// </summary>
    private bool _started;

    /// <summary>Scene data: the shop's back button.</summary>
    public void SetScene(Button backButton) => _backButton = backButton;

    public void Construct(PurchaseManager purchaseManager, UIDisconnectPopup uIDisconnectPopup, ShopData shopData, WaitPanel waitPanel)
    {
        _purchaseManager = purchaseManager;
        _uIDisconnectPopup = uIDisconnectPopup;
        _shopData = shopData;
        _waitPanel = waitPanel;
    }

    public IReadOnlyList<UIShopItemGroup> Groups => _groups;

    public Button? BackButton => _backButton;

    protected override void OnEnable()
    {
        CollectGroups();
        // Enabling can come before Construct; the groups are collected by then, but the services
        // used below are still unset.
        if (!Constructed)
            return;
        _purchaseManager.TryInitialize();
        _waitPanel.Show();
        WaitForCatalogue(Restart(ref _timeoutController)).Forget(Scene?.Logger);
    }

    protected override void OnDisable() => Cancel(ref _timeoutController);

    protected override void OnDestroy() => Cancel(ref _timeoutController);

    /// <summary>Refills every group, so owned items and affordability are current.</summary>
    public void UpdateGroups()
    {
        CollectGroups();
        foreach (var group in _groups)
            group.UpdateGroup();
    }

    private void CollectGroups()
    {
        if (_started)
            return;
        _started = true;
        Collect(Object);

        void Collect(SceneObject node)
        {
            foreach (var child in node.Children)
            {
                // An inactive child is skipped with its whole subtree, so groups under it stay out
                // of the list even if it is activated later.
                if (!child.ActiveSelf)
                    continue;
                if (child.GetComponent<UIShopItemGroup>() is { } group)
                    _groups.Add(group);
                Collect(child);
            }
        }
    }

    private async Task WaitForCatalogue(CancellationToken token)
    {
        // Without a loop there is no waiting: the panel shown by OnEnable is hidden at once, and
        // no failure popup follows.
        if (!HasLoop)
        {
            _waitPanel.Hide();
            return;
        }

        bool ready;
        try
        {
            ready = await Tasks.WithTimeout(Tasks.WaitUntil(() => _shopData.DataIsReady, token), READY_TIMEOUT_MS, token);
        }
        finally
        {
            // In a finally block, so the panel doesn't stay over the shop when the wait throws.
            _waitPanel.Hide();
        }

        if (!ready)
            _uIDisconnectPopup.ShowShopFailed(Leave, Leave);
    }

    private void Leave() => _backButton?.Press();
}
