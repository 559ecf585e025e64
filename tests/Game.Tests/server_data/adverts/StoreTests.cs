/*
 * Follows crystal packs from the store dialog to the player's balance on a test server.
 * PurchaseManager.Buy asks the dialog, and once the store has completed the purchase it has the
 * server credit the pack; TryPurchase returns just the store's status. A paid pack stays in the
 * dialog's Unconfirmed list, and in the settings, until its credit succeeds, so that a later start
 * or TryInitialize can credit it. Each test begins with an account of 5 crystals and must advance
 * the fixture's loop for requests to finish.
 */
using System.Text.Json.Nodes;
using Durak.Backend;
using Data.Shop;
using Durak.Engine.Input;
using Durak.Engine.Scenes;
using Durak.Engine.Settings;
using Durak.Engine.UI;
using Durak.Engine.UI.Events;
using Durak.Game.ServerData;
using Durak.Game.Tests.Common;
using Durak.Game.Tests.ServerData.Support;

namespace Durak.Game.Tests.ServerData.Adverts;

public sealed class StoreTests : IDisposable
{
    private readonly ServerFixture _f = ServerFixture.Create();
    private readonly Account _account;
    private readonly ShopData _shop;
    private readonly StoreDialog _dialog;

    public StoreTests()
    {
        _shop = new ShopData(_f.Server);
        _account = Account.Create(_f, crystals: 5);
        // The catalogue has to arrive before the dialog is built and before Pack can find
        // anything, hence the Settle between loading and launching.
        _shop.Load();
        _f.Settle();
        var scene = new Scene(_f.Loop.Loop) { RethrowFailures = true };
        _dialog = Launch(scene);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>The store dialog as a launch builds it, served with the catalogue and the device's settings.</summary>
    private StoreDialog Launch(Scene scene)
    {
        var dialog = StoreDialog.Create(Canvas.Create(scene, "Canvas").Object);
        new TestWorld(scene).Fake(_shop).Fake<IStoredSettings>(_f.Settings).Fake(new PointerInput(scene, new ScriptedInput())).Serve(dialog.Object);
        return dialog;
    }

    /// <summary>
    /// Single throws when the id is missing or listed twice, so a broken catalogue fails at once.
    /// </summary>
    private ShopItem Pack(string id) => _shop.ShopItems.Single(i => i.RealStoreId == id);

    /// <summary>Lets a purchase run to its end, the crediting's one-second hold included.</summary>
    private T Finish<T>(Task<T> task)
    {
        // The work waits on the virtual clock, so time must be pushed on while the task is open:
        // at most 200 steps of 100 ms, which is 20 s. The limit keeps a stuck purchase from
        // looping forever.
        for (var i = 0; i < 200 && !task.IsCompleted; i++)
            _f.Advance(100);
        return _f.Await(task);
    }

    /// <summary>
    /// The balance starts at 5 and pack_1 holds 10, so 15 means credited once and 25 would mean
    /// twice. A null credit means that crediting was not tried, because the store did not complete.
    /// </summary>
    [Theory]
    [InlineData("confirm", PurchaseStatus.Complete, RequestResult.Ok, 15, false, 0)]
    [InlineData("cancel", PurchaseStatus.UserCancelled, null, 5, false, 0)]
    [InlineData("confirm offline", PurchaseStatus.Complete, RequestResult.ConnectionFail, 5, true, 1)]
    [InlineData("store down", PurchaseStatus.Fail, null, 5, true, 0)]
    [InlineData("dialog hidden", PurchaseStatus.UserCancelled, null, 5, false, 0)]
    public void A_pack_is_credited_once_and_only_after_the_store_completed_it(
        string action, PurchaseStatus status, RequestResult? credit, int crystals, bool showFailure, int leftPending)
    {
        var manager = new PurchaseManager(_dialog, _f.Tasks, _f.Server);
        var pack = Pack("pack_1");

        // Set before Buy, since the purchase fails without the dialog being shown.
        if (action == "store down")
            _dialog.Available = false;
        var buy = manager.Buy(pack);
        switch (action)
        {
            case "confirm":
            case "confirm offline":
                Assert.Equal(("pack_1", "Горсть кристаллов", "Кристаллов в наборе: 10", "75 RUB"),
                    (_dialog.PendingProduct, _dialog.TitleText, _dialog.AmountText, _dialog.PriceText));
                // The connection drops only after the dialog has opened, so the store completes
                // the purchase and just the crediting fails.
                _f.Backend.Offline = action == "confirm offline";
                Assert.True(_dialog.BuyButton!.Press());
                // A second press of the same button must be refused, or one purchase could be
                // confirmed twice.
                Assert.False(_dialog.BuyButton.Press());
                break;
            case "cancel":
                Assert.True(_dialog.CancelButton!.Press());
                break;
            case "dialog hidden":
                // Hides the canvas, not the dialog itself; the open purchase must then end as
                // cancelled and not hang.
                _dialog.Object.Parent!.SetActive(false);
                break;
        }

        var outcome = Finish(buy);
        // Two seconds online again before the balance is read: a failed credit still stands at 5,
        // so it is not retried without a new start or TryInitialize.
        _f.Backend.Offline = false;
        _f.Advance(2000);

        Assert.Equal(new CrystalPackOutcome(status, credit), outcome);
        Assert.Equal(showFailure, outcome.ShowFailure);
        Assert.False(_dialog.IsShown);
        Assert.Equal(crystals, _f.ServerInt("users/{me}/hard_currency"));
        Assert.Equal(leftPending, _dialog.Unconfirmed.Count);
        Assert.Equal(leftPending, manager.Uncredited.Count);
    }

    /// <summary>A new start of the game on the same device and account: a new store and manager.</summary>
    private (StoreDialog Dialog, PurchaseManager Manager) Relaunch()
    {
        var scene = new Scene(_f.Loop.Loop) { RethrowFailures = true };
        var dialog = Launch(scene);
        var manager = new PurchaseManager(dialog, _f.Tasks, _f.Server);
        // Gives the new manager time to credit what the previous run left pending in the settings.
        _f.Advance(500);
        return (dialog, manager);
    }

    [Fact]
    public void A_pack_paid_while_offline_stays_pending_and_is_credited_once_on_the_next_launch()
    {
        var manager = new PurchaseManager(_dialog, _f.Tasks, _f.Server);
        var buy = manager.Buy(Pack("pack_1"));
        // Offline from before the confirmation, so the store takes the payment but the credit
        // cannot reach the server.
        _f.Backend.Offline = true;
        _dialog.Confirm();
        Assert.True(Finish(buy).ShowFailure);
        Assert.Single(_dialog.Unconfirmed);
        _f.Backend.Offline = false;

        var (dialog, _) = Relaunch();
        // 5 crystals at the start and 10 from pack_1; the new launch has credited it without any
        // call to Buy.
        Assert.Equal(15, _f.ServerInt("users/{me}/hard_currency"));
        Assert.Empty(dialog.Unconfirmed);

        // Credited and confirmed: a third start pays nothing more.
        Relaunch();
        Assert.Equal(15, _f.ServerInt("users/{me}/hard_currency"));
    }

    [Fact]
    public void A_failed_credit_is_tried_again_when_the_shop_opens_again()
    {
        var manager = new PurchaseManager(_dialog, _f.Tasks, _f.Server);
        var buy = manager.Buy(Pack("pack_2"));
        _f.Backend.Offline = true;
        _dialog.Confirm();
        Assert.True(Finish(buy).ShowFailure);

        _f.Backend.Offline = false;
        // The same manager is used again, with no relaunch: TryInitialize alone must pick up the
        // uncredited pack.
        manager.TryInitialize();
        _f.Advance(500);

        Assert.Equal(5 + Pack("pack_2").Value, _f.ServerInt("users/{me}/hard_currency"));
        Assert.Empty(manager.Uncredited);
        Assert.Empty(_dialog.Unconfirmed);
    }

    [Fact]
    public void A_purchase_credited_before_the_game_stopped_is_not_credited_again()
    {
        // The backend took the first credit, but the game stopped before the store heard so.
        _f.Settings.SetString(StoreDialog.PENDING_KEY, "t1:pack_1;t2:pack_3");
        // The pending setting lists transaction:product pairs split by semicolons. The server
        // already has a record for t1, so that transaction counts as credited, while t2 does not.
        _f.SetServer("server/store_purchases/{me}/t1", new JsonObject { ["Product"] = "pack_1", ["Crystals"] = 10 });

        var (dialog, manager) = Relaunch();

        // Only pack_3 is added, yet both transactions leave the pending list; a refused repeat has
        // to be confirmed too, or it would come back on each start.
        Assert.Equal(5 + Pack("pack_3").Value, _f.ServerInt("users/{me}/hard_currency"));
        Assert.Empty(dialog.Unconfirmed);
        Assert.Empty(manager.Uncredited);
        // With nothing pending, the key is removed and not left with an empty value.
        Assert.False(_f.Settings.HasKey(StoreDialog.PENDING_KEY));
    }

    [Theory]
    [InlineData("pack_9")] // not a product of the store
    [InlineData("pack_6")] // a product, but not on sale in the catalogue
    public void A_product_the_store_cannot_sell_fails_without_asking(string id)
    {
        // Writing null takes pack_6 off the catalogue, and Settle lets the shop data follow before
        // the purchase is tried.
        _f.SetServer("shop_data/paid/pack_6", null);
        _f.Settle();
        var manager = new PurchaseManager(_dialog, _f.Tasks, _f.Server);

        var status = manager.TryPurchase(id);

        Assert.Equal(PurchaseStatus.Fail, _f.Await(status));
        Assert.False(_dialog.IsShown);
    }

    [Fact]
    public void A_store_that_failed_to_start_fails_purchases_until_started_again()
    {
        // The store has to be unavailable before the manager is created, so that its start fails.
        _dialog.Available = false;
        var manager = new PurchaseManager(_dialog, _f.Tasks, _f.Server);
        var button = new SceneObject("Retry", _dialog.Object.Parent).AddComponent<PurchaseButton>();
        new TestWorld(_dialog.Object.Scene!).Fake(manager).Serve(button.Object);

        Assert.Equal(PurchaseStatus.Fail, _f.Await(manager.TryPurchase("pack_2")));
        Assert.False(_dialog.IsShown);

        _dialog.Available = true;
        // The button reaches the manager it was served with and starts the store again, after
        // which the dialog opens with a price.
        button.Initialize();
        var buy = manager.TryPurchase("pack_2");
        Assert.Equal("149 RUB", _dialog.PriceText);
        _dialog.Confirm();
        Assert.Equal(PurchaseStatus.Complete, _f.Await(buy));
    }

    [Fact]
    public void A_second_purchase_while_one_is_asked_starts_nothing_and_the_first_is_credited_once()
    {
        var manager = new PurchaseManager(_dialog, _f.Tasks, _f.Server);

        var first = manager.Buy(Pack("pack_3"));
        var second = manager.Buy(Pack("pack_1"));
        // The second call ends with InProcess and no credit, and the dialog still asks for pack_3.
        Assert.Equal(new CrystalPackOutcome(PurchaseStatus.InProcess, null), Finish(second));
        Assert.Equal("pack_3", _dialog.PendingProduct);
        _dialog.Confirm();

        Assert.True(Finish(first).Credited);
        _f.Advance(2000);
        // The 5 crystals and the 50 of pack_3; pack_1 would have made it 65.
        Assert.Equal(55, _f.ServerInt("users/{me}/hard_currency"));
        // The balance alone could hide a repeated request that the server turned down, so the
        // calls are counted as well.
        Assert.Single(_f.Recorder.Calls, c => c.StartsWith(FunctionResults.CREDIT_PURCHASE, StringComparison.Ordinal));
    }
}
