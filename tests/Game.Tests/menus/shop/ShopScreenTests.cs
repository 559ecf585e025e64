/*
 * Checks the shop screen from the player's side: the listed items, prices, scrolling,
 * confirmations, purchases and failures. Each test builds its own ShopKit, opens the shop, acts
 * through the real buttons or keys, lets simulated time pass, and then compares the cells, the
 * popup and the balances on the server. Connection loss is produced by switching the backend's
 * Offline flag at a chosen moment, so the place of that line within a test decides which step
 * fails. Expected balances follow from the catalogue prices and the 30 crystals and 1000 coins
 * that the kit starts with.
 */
using Data.Shop;
using Durak.Engine.Input;
using Durak.Engine.UI;
using Durak.Game.ServerData;

namespace Durak.Game.Tests.Menus.Shop;

public sealed class ShopScreenTests
{
    private const string SHOP_ERROR = "Ошибка";
    /// <summary>
    /// Title, text and button label, in the order of ShopKit.Told, so a popup can be compared in
    /// one assertion.
    /// </summary>
    private static readonly (string, string, string) NoConnection = (SHOP_ERROR, "Нет подключения", "ОК");
    private static readonly (string, string, string) NotEnough = (SHOP_ERROR, "Недостаточно монет", "ОК");

    [Fact]
    public void Opening_lists_each_type_in_catalogue_order_with_prices_pictures_and_the_owned_look()
    {
        // The balance of 30 separates the prices below: avatar_4 at 20 can be pressed, avatar_101
        // at 40 and coin_2 at 45 cannot. Packs priced in roubles do not depend on it.
        using var kit = new ShopKit(crystals: 30, owned: ["avatar_5", "emoji_7"]);
        kit.Open();

        Assert.False(kit.Menu.WaitPanel.IsShown);
        Assert.Null(kit.Told);
        Assert.Equal(1, kit.Audio.PlayCount("menuAppear"));
        var catalogue = kit.Services.Resolve<ShopData>().ShopItems;
        foreach (var group in kit.Shop.Groups)
        {
            // The catalogue is filtered by type without sorting, so the cells must keep its order
            // as well as its contents.
            Assert.Equal(catalogue.Where(i => i.Type == group.Type).Select(i => i.Id), group.ShownItems.Select(c => c.Item!.Id));
            Assert.True(group.Object.Find("Caption")!.ActiveSelf);
        }

        // (id, name, price, button shown and pressable, owned look, picture key)
        var expected = new (string Id, string Name, string Price, bool Pressable, bool Owned, string Picture)[]
        {
            ("avatar_4", "Аватар", "20", true, false, "avatar_4"),
            ("avatar_5", "Аватар", "", false, true, "avatar_5"),
            ("avatar_101", "Аватар", "40", false, false, "avatar_101"),
            ("emoji_7", "Эмоция", "", false, true, "emoji_7"),
            ("phrase_101", "Хорошая попытка!", "10", true, false, "phrase"),
            ("coin_2", "Кошель монет", "45", false, false, "coins_2"),
            ("pack_1", "Горсть кристаллов", "75 RUB", true, false, "crystals_1"),
            ("pack_5", "Сундук кристаллов", "1 490 RUB", true, false, "crystals_5"),
        };
        foreach (var e in expected)
        {
            var cell = kit.Cell(e.Id);
            var button = cell.PriceButton!;
            // For an owned item the price text is left out of the comparison; what counts is that
            // its button cannot be pressed and that the purchased look is on.
            var shown = (cell.Caption, e.Owned ? "" : button.PriceText, button.Object.ActiveSelf && button.Button.IsInteractable(), cell.ShowsPurchased, cell.PictureKey);
            Assert.Equal((e.Name, e.Price, e.Pressable, e.Owned, e.Picture), shown);
        }

        // A pack says how many coins or crystals it gives; other items show no amount.
        Assert.Equal(("25 000", "10", ""), (kit.Cell("coin_2").Amount, kit.Cell("pack_1").Amount, kit.Cell("avatar_4").Amount));
    }

    /// <summary>
    /// Feeds one price button a made-up item per currency. Hard and Coin show an icon beside the
    /// number, Ruble writes RUB after it, and None shows the bare number. The 1234567 case checks
    /// that digits are grouped in threes more than once.
    /// </summary>
    [Theory]
    [InlineData(CurrencyType.Hard, 1500, "1 500", "Crystal")]
    [InlineData(CurrencyType.Coin, 1500, "1 500", "Coin")]
    [InlineData(CurrencyType.Ruble, 1500, "1 500 RUB", null)]
    [InlineData(CurrencyType.None, 1500, "1 500", null)]
    [InlineData(CurrencyType.Hard, 1234567, "1 234 567", "Crystal")]
    public void A_price_reads_in_its_currency(CurrencyType currency, int cost, string text, string? icon)
    {
        using var kit = new ShopKit();
        kit.Open();
        var button = kit.Cell("avatar_4").PriceButton!;

        button.Set(new ShopItem { Id = "x", Type = ShopItemType.Avatar, Cost = cost, CurrencyType = currency });

        // Without an icon the whole currency root is off, and both children are still expected to
        // be off too, so a reused button cannot keep the icon of its former currency.
        var currencyRoot = button.Object.Find("Content/Currency")!;
        Assert.Equal(text, button.PriceText);
        Assert.Equal(icon is not null, currencyRoot.ActiveSelf);
        Assert.Equal(icon == "Crystal", currencyRoot.Find("Crystal")!.ActiveSelf);
        Assert.Equal(icon == "Coin", currencyRoot.Find("Coin")!.ActiveSelf);
    }

    /// <summary>
    /// Moves the balance around the price of 40 to pin the boundary: 30 is too little, exactly 40
    /// is enough, and 39 is too little again.
    /// </summary>
    [Fact]
    public void Affordability_follows_the_balance_while_the_shop_is_open()
    {
        using var kit = new ShopKit(crystals: 30);
        kit.Open();
        // The same button object is kept throughout, so the test proves that the open shop updates
        // its cells in place, without being reopened.
        var dear = kit.Cell("avatar_101").PriceButton!.Button;
        Assert.False(dear.IsInteractable());

        kit.F.SetServer("users/{me}/hard_currency", 40);
        kit.Run(100);
        Assert.True(dear.IsInteractable());

        kit.F.SetServer("users/{me}/hard_currency", 39);
        kit.Run(100);
        Assert.False(dear.IsInteractable());
    }

    /// <summary>
    /// Refills one cell with names of different length. At 16 characters a line, a name of 20 wraps
    /// and one of 12 stays whole. In the longest, the first two words take 15 and fit, but the last
    /// two take 21 together and would need a third line, so the font shrinks.
    /// </summary>
    [Fact]
    public void A_long_name_wraps_onto_two_lines_at_the_cells_size_and_shrinks_only_when_two_lines_overflow()
    {
        using var kit = new ShopKit();
        kit.Open();
        var cell = kit.Cell("pack_1");
        var name = cell.Object.Find("Name")!.GetComponent<Text>()!;
        // The reference size comes from another cell, which is not refilled here, so it stays
        // valid while the tested cell changes.
        var normal = kit.Cell("pack_5").Object.Find("Name")!.GetComponent<Text>()!.DrawnFontSize;

        // The headless font is half the size wide per character; a name label holds 16 characters at the
        // cell's size. The same cell is refilled in turn, so a shrunk name must not leave the next one small.
        var cases = new (string Text, bool Smaller, string Lines)[]
        {
            ("Пригоршня кристаллов", false, "Пригоршня|кристаллов"),
            ("Кошель монет", false, "Кошель монет"),
            ("Огромный сундук сверкающих кристаллов", true, "Огромный сундук|сверкающих кристаллов"),
            ("Мешочек кристаллов", false, "Мешочек|кристаллов"),
        };
        foreach (var c in cases)
        {
            // Copies the item with only its text changed, so the refill goes through the normal
            // SetItem path.
            cell.SetItem(cell.Item! with { text = c.Text });
            var lines = string.Join("|", name.DrawnLines.Select(l => string.Concat(l.Select(r => r.Text))));
            Assert.Equal((c.Text, c.Smaller, c.Lines), (cell.Caption, name.DrawnFontSize < normal, lines));
            // Whatever size was chosen, the text has to fit the label's height.
            Assert.True(name.PreferredHeight <= name.RectTransform.Height, c.Text);
        }
    }

    [Fact]
    public void A_tab_scrolls_its_group_to_the_top_and_the_tab_of_the_group_reached_looks_selected()
    {
        using var kit = new ShopKit();
        kit.Open();
        var tabs = kit.Shop.TabList;
        var content = kit.Shop.Scroll.Content!.Object;

        // Select works out the current tab from the scroll position; the test calls it by hand
        // after each movement instead of waiting for frames.
        kit.Shop.Tabs.Select();
        Assert.Same(tabs[0], kit.Shop.Tabs.Current);
        // Starts at 1 because tab 0 is already current and the current tab's button is not
        // interactable. Ending with 0 covers the way back up from the last group.
        foreach (var i in new[] { 1, 2, 3, 4, 0 })
        {
            Assert.True(tabs[i].Button!.Press());
            kit.Shop.Tabs.Select();
            Assert.Same(tabs[i], kit.Shop.Tabs.Current);
            Assert.Equal(0, tabs[i].DistanceToScroll, 3);
            // The selected look is the disabled button: the current tab alone is not interactable.
            Assert.Equal(tabs.Select(t => t != tabs[i]), tabs.Select(t => t.Button!.Interactable));
        }

        // Back from the crystals: an anchor 10 units or more below the top is not reached yet.
        kit.Shop.Tabs.MoveToCoins();
        var atCoins = content.LocalPosition.Y;
        // A larger Y means the list is scrolled further down, so taking 10 away leaves the coins'
        // anchor 10 units below the top. That still belongs to tab 2; at 9.5 units tab 3 takes
        // over, so the limit of 10 is exclusive.
        content.LocalPosition = content.LocalPosition with { Y = atCoins - 10 };
        kit.Shop.Tabs.Select();
        Assert.Same(tabs[2], kit.Shop.Tabs.Current);
        content.LocalPosition = content.LocalPosition with { Y = atCoins - 9.5f };
        kit.Shop.Tabs.Select();
        Assert.Same(tabs[3], kit.Shop.Tabs.Current);

        kit.Shop.Tabs.MoveToHard();
        kit.Shop.Tabs.Select();
        Assert.Same(tabs[4], kit.Shop.Tabs.Current);
    }

    /// <summary>
    /// Scrolls past both ends. A step of -500 from the top must leave the position untouched, 400
    /// must move it by exactly that much, and 100 000 must stop at the end of the list.
    /// </summary>
    [Fact]
    public void The_wheel_scrolls_the_list_within_its_limits()
    {
        using var kit = new ShopKit();
        kit.Open();
        var content = kit.Shop.Scroll.Content!.Object;
        var top = content.LocalPosition.Y;

        kit.Shop.Scroll.ScrollBy(-500);
        Assert.Equal(top, content.LocalPosition.Y);
        kit.Shop.Scroll.ScrollBy(400);
        Assert.Equal(top + 400, content.LocalPosition.Y);
        kit.Shop.Scroll.ScrollBy(100_000);
        kit.Shop.Tabs.Select();
        // The far end brings the last group to the top.
        Assert.Same(kit.Shop.TabList[^1], kit.Shop.Tabs.Current);
    }

    [Theory]
    [InlineData("avatar_4", "Вы действительно хотите купить <color=yellow>аватар</color> за <color=yellow>20</color> кристаллов?", "20", "Avatar")]
    [InlineData("emoji_8", "Вы действительно хотите купить <color=yellow>эмоцию</color> за <color=yellow>15</color> кристаллов?", "15", "Icon")]
    [InlineData("phrase_102", "Вы действительно хотите купить <color=yellow>фразу</color> за <color=yellow>10</color> кристаллов?", "10", "Icon")]
    [InlineData("coin", "Вы действительно хотите обменять <color=yellow>10</color> кристаллов на <color=yellow>5 000</color> монет?", "10", "SpecialCoin")]
    public void The_confirmation_asks_in_the_words_of_the_item_type(string id, string text, string cost, string picture)
    {
        using var kit = new ShopKit(crystals: 30);
        kit.Open();

        // Pressed directly, with no time run afterwards: the dialog has to be up as soon as the
        // click returns.
        Assert.True(kit.Cell(id).PriceButton!.Button.Press());

        var dialog = kit.Shop.Dialog;
        var panel = dialog.Object.Find("Panel")!;
        Assert.True(dialog.IsShown);
        Assert.Equal((text, cost), (dialog.Text, dialog.CostText));
        // Only the coin pack states a count, the coins received; its cost in crystals is a
        // separate text.
        Assert.Equal(picture == "SpecialCoin" ? "5 000" : "", dialog.CountText);
        string[] pictures = ["Avatar", "Icon", "SpecialCoin"];
        // Compares all three pictures at once, so the one wanted must be on and the other two off.
        Assert.Equal(pictures.Select(n => n == picture), pictures.Select(n => panel.Find(n)!.ActiveSelf));
        var coinPack = picture == "SpecialCoin";
        Assert.Equal((!coinPack, coinPack), (panel.Find("ConfirmButton/CoinImage")!.ActiveSelf, panel.Find("ConfirmButton/CrystalImage")!.ActiveSelf));
        Assert.Null(kit.Told);

        // Closing the dialog is a refusal: nothing is bought and the balance stays at 30.
        Assert.True(dialog.CloseButton!.Press());
        Assert.False(dialog.IsShown);
        Assert.Equal(30, kit.Crystals);
    }

    /// <summary>
    /// What happens between opening the confirmation and pressing its button.
    /// </summary>
    public enum Turn { None, BalanceDropsMeanwhile, Offline }

    /// <summary>
    /// The numbers are the balances left on the server. avatar_4 costs 20, so 30 becomes 10; the
    /// coin pack costs 10 and gives 5 000, so 30 and 1000 become 20 and 6000. A refused purchase
    /// changes neither: the 5 crystals are those the test itself set. A coin pack is not kept as
    /// owned, even when bought.
    /// </summary>
    [Theory]
    [InlineData("avatar_4", Turn.None, 10, 1000, true, null)]
    [InlineData("coin", Turn.None, 20, 6000, false, null)]
    [InlineData("avatar_4", Turn.BalanceDropsMeanwhile, 5, 1000, false, "not enough")]
    [InlineData("coin", Turn.BalanceDropsMeanwhile, 5, 1000, false, "not enough")]
    [InlineData("avatar_4", Turn.Offline, 30, 1000, false, "offline")]
    [InlineData("coin", Turn.Offline, 30, 1000, false, "offline")]
    public void A_confirmed_purchase_for_crystals_ends_owned_or_tells_why_not(string id, Turn turn, int crystals, int coins, bool owned, string? told)
    {
        using var kit = new ShopKit(crystals: 30);
        kit.Open();
        Assert.True(kit.Cell(id).PriceButton!.Button.Press());
        // The balance drops with the dialog already open, so the cell's own price check has been
        // passed and the refusal must come from the confirmed purchase. Five crystals are too few
        // for either item.
        if (turn == Turn.BalanceDropsMeanwhile)
            kit.F.SetServer("users/{me}/hard_currency", 5);
        kit.F.Backend.Offline = turn == Turn.Offline;

        kit.Press(kit.Shop.Dialog.ConfirmButton!);
        // The connection returns before anything is read, and a little more time passes, so a
        // failed purchase that went through late would show in the balances.
        kit.F.Backend.Offline = false;
        kit.Run(200);

        Assert.False(kit.Shop.Dialog.IsShown);
        Assert.False(kit.Menu.WaitPanel.IsShown);
        Assert.Equal(told switch { "not enough" => NotEnough, "offline" => NoConnection, _ => ((string, string, string)?)null }, kit.Told);
        // A failed purchase leaves only the popup's main button, unlike the missing catalogue,
        // which shows the close button too.
        if (told is not null)
            Assert.False(kit.Popup.CloseButtonShown);
        Assert.Equal((crystals, coins), (kit.Crystals, kit.Coins));
        // Refilled after a purchase: the avatar now shows the owned look.
        Assert.Equal(owned, kit.Cell(id).ShowsPurchased);
    }

    /// <summary>
    /// Pack_1 adds 10 crystals, so a confirmed payment takes 30 to 40. That is exactly the price of
    /// avatar_101, whose button must then become pressable; the other cases stay at 30 and leave it
    /// disabled.
    /// </summary>
    [Theory]
    [InlineData("confirm", 40, null)]
    [InlineData("cancel", 30, null)]
    [InlineData("confirm offline", 30, "offline")]
    [InlineData("store down", 30, "offline")]
    public void A_crystal_pack_goes_through_the_store_and_its_crystals_are_credited(string action, int crystals, string? told)
    {
        using var kit = new ShopKit(crystals: 30);
        kit.Store.Available = action != "store down";
        kit.Open();
        var dear = kit.Cell("avatar_101").PriceButton!.Button;

        Assert.True(kit.Cell("pack_1").PriceButton!.Button.Press());
        kit.Run(50);
        // With the store unavailable there is no payment dialog to answer, and the error has to
        // come by itself.
        if (action != "store down")
        {
            Assert.True(kit.Menu.WaitPanel.IsShown);
            Assert.Equal(("pack_1", "75 RUB"), (kit.Store.PendingProduct, kit.Store.PriceText));
            // Cut off only once the payment dialog is up: the purchase can be paid, but crediting
            // it meets no connection.
            kit.F.Backend.Offline = action == "confirm offline";
            Assert.True((action == "cancel" ? kit.Store.CancelButton : kit.Store.BuyButton)!.Press());
        }

        kit.Run();
        kit.F.Backend.Offline = false;
        kit.Run(200);

        Assert.False(kit.Menu.WaitPanel.IsShown);
        Assert.Equal(told is null ? null : NoConnection, kit.Told);
        Assert.Equal(crystals, kit.Crystals);
        Assert.Equal(crystals >= 40, dear.IsInteractable());
    }

    /// <summary>
    /// Covers a payment that succeeds while the credit fails. The purchase stays unconfirmed in the
    /// store and is credited at the next opening: 30 plus the 22 of pack_2 makes 52.
    /// </summary>
    [Fact]
    public void Paid_crystals_that_could_not_be_credited_arrive_when_the_shop_opens_again()
    {
        using var kit = new ShopKit(crystals: 30);
        kit.Open();
        Assert.True(kit.Cell("pack_2").PriceButton!.Button.Press());
        kit.Run(50);
        kit.F.Backend.Offline = true;
        kit.Press(kit.Store.BuyButton!);
        Assert.Equal(NoConnection, kit.Told);
        kit.F.Backend.Offline = false;
        kit.Press(kit.Menu.PopupButton);
        // Being online again and dismissing the popup is not enough; the credit waits for the shop
        // to open.
        Assert.Equal(30, kit.Crystals);

        kit.Press(kit.Shop.BackButton);
        kit.Open();
        kit.Run();

        Assert.Equal(52, kit.Crystals);
        Assert.Empty(kit.Store.Unconfirmed);
        // A second reopening must not credit the same purchase again.
        kit.Press(kit.Shop.BackButton);
        kit.Open();
        kit.Run();
        Assert.Equal(52, kit.Crystals);
    }

    [Fact]
    public void A_catalogue_that_does_not_arrive_in_three_seconds_is_reported_and_the_shop_is_left()
    {
        using var kit = new ShopKit(offline: true);
        kit.Shop.Object.SetActive(true);
        // 2900 ms and then 200 more put the checks at 2.9 and 3.1 seconds, on either side of the
        // three-second limit. Open is not used, as its own 200 ms would shift them.
        kit.Run(2900);
        Assert.True(kit.Menu.WaitPanel.IsShown);
        Assert.Null(kit.Told);

        kit.Run(200);

        Assert.False(kit.Menu.WaitPanel.IsShown);
        Assert.Equal(NoConnection, kit.Told);
        Assert.True(kit.Popup.CloseButtonShown);
        Assert.All(kit.Shop.Groups, g => Assert.Empty(g.ShownItems));
        // Dismissing this popup hides the shop as well, because there is nothing to show in it.
        kit.Press(kit.Menu.PopupButton);
        Assert.False(kit.Shop.Object.ActiveSelf);
        Assert.False(kit.Popup.IsShown);
    }

    [Fact]
    public void A_group_whose_list_shrinks_hides_its_surplus_cells_and_shows_them_again_when_it_grows()
    {
        using var kit = new ShopKit();
        kit.Open();
        var group = kit.Group(ShopItemType.Coin);
        // A copy, so the record can be put back after its removal from the server.
        var record = kit.F.GetServer("shop_data/paid/coin_4")!.DeepClone();

        kit.F.SetServer("shop_data/paid/coin_4", null);
        kit.F.SetServer("shop_data/paid/coin_3", null);
        kit.Shop.Updater.UpdateGroups();
        Assert.Equal(["coin", "coin_2"], group.ShownItems.Select(c => c.Item!.Id));
        // Counts hidden cells as well as shown ones. If surplus cells were destroyed, the list
        // growing from two to three would need a new one and the count would change.
        var cells = group.Items.Count;

        kit.F.SetServer("shop_data/paid/coin_4", record);
        kit.Shop.Updater.UpdateGroups();
        Assert.Equal(["coin", "coin_2", "coin_4"], group.ShownItems.Select(c => c.Item!.Id));
        Assert.Equal(cells, group.Items.Count);
    }

    /// <summary>
    /// Walks the keys through their order of precedence: with the dialog open Esc closes only that,
    /// and with nothing above the shop it leaves the shop. Enter stands for the confirm button.
    /// </summary>
    [Fact]
    public void Esc_closes_the_topmost_popup_then_leaves_the_shop_and_Enter_confirms()
    {
        using var kit = new ShopKit(crystals: 30);
        kit.Open();
        var dialog = kit.Shop.Dialog;

        Assert.True(kit.Cell("avatar_4").PriceButton!.Button.Press());
        kit.Key(Key.Escape);
        Assert.False(dialog.IsShown);
        Assert.True(kit.Shop.Object.ActiveSelf);

        Assert.True(kit.Cell("avatar_4").PriceButton!.Button.Press());
        kit.Key(Key.Enter);
        // Key advances just 20 ms, so the purchase needs this longer run to finish before the
        // crystals, 30 less 20, are read.
        kit.Run();
        Assert.True(kit.Cell("avatar_4").ShowsPurchased);
        Assert.Equal(10, kit.Crystals);

        kit.Key(Key.Escape);
        Assert.False(kit.Shop.Object.ActiveSelf);
    }
}
